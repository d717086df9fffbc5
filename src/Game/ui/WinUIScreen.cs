using Engine.UI;
using Tabrel;

/// <summary>The win screen: its next button saves and reloads the scene; the battle has already counted the level.</summary>
public class WinUIScreen : UIScreen
{
    public Button? nextBtn;

    public override void Subscribe() => RequireButton(nextBtn, nameof(nextBtn)).OnClick.AddListener(OnClick);

    private static void OnClick() => Bootstrap.GameRestart(0);
}
