using Engine.UI;
using Tabrel;

/// <summary>The in-game screen: its retry button saves and reloads the scene at any time.</summary>
public class GameUiScreen : UIScreen
{
    public Button? retryBtn;

    public override void Subscribe() => RequireButton(retryBtn, nameof(retryBtn)).OnClick.AddListener(OnClick);

    private static void OnClick() => Bootstrap.GameRestart(0);
}
