using Engine.UI;
using Tabrel;

/// <summary>The menu: its start button switches the game to the run.</summary>
public class MenuUiScreen : UIScreen
{
    public Button? tapTSBtn;

    public override void Subscribe() => RequireButton(tapTSBtn, nameof(tapTSBtn)).OnClick.AddListener(OnClick);

    private static void OnClick() => Bootstrap.ChangeGameState(EGamestate.Game);
}
