using Engine.UI;
using Tabrel;

/// <summary>The tie screen: its retry button saves and reloads the scene.</summary>
public class TieUIScreen : UIScreen
{
    public Button? retryBtn;

    public override void Subscribe() => RequireButton(retryBtn, nameof(retryBtn)).OnClick.AddListener(OnClick);

    private static void OnClick() => Bootstrap.GameRestart(0);
}
