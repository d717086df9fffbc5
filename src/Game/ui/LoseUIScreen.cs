using Engine.UI;
using Tabrel;

/// <summary>The lose screen: its retry button saves and reloads the scene for the same level.</summary>
public class LoseUIScreen : UIScreen
{
    public Button? retryBtn;

    public override void Subscribe() => RequireButton(retryBtn, nameof(retryBtn)).OnClick.AddListener(OnClick);

    private static void OnClick() => Bootstrap.GameRestart(0);
}
