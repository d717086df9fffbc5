using Engine.Core;
using Engine.UI;
using Tabrel;

/// <summary>
/// The menu: its start button switches the game to the run. When no level could be set up, the button goes and a
/// notice says that the level files are broken and where the log is.
/// </summary>
public class MenuUiScreen : UIScreen
{
    public Button? tapTSBtn;
    /// <summary>Opens the settings (its handler is the builder's); it stays when START goes.</summary>
    public Button? settingsBtn;
    /// <summary>Hidden until the level files turn out to be broken.</summary>
    public Text? levelsBroken;

    private bool _noLevel;

    public override void Subscribe() => RequireButton(tapTSBtn, nameof(tapTSBtn)).OnClick.AddListener(OnClick);

    private void OnClick()
    {
        // The race needs a level; without one its systems would start on nothing.
        if (_noLevel) return;
        Bootstrap.ChangeGameState(EGamestate.Game);
    }

    /// <summary>Takes START away and shows why.</summary>
    public void ShowLevelsBroken()
    {
        _noLevel = true;
        tapTSBtn?.GameObject.SetActive(false);
        if (levelsBroken == null) return;
        string where = Log.FilePath ?? "the console output";
        levelsBroken.Value = "LEVEL FILES ARE BROKEN\nTHE GAME CANNOT START.\nTHE LOG SAYS WHAT IS WRONG:\n" + where;
        levelsBroken.GameObject.SetActive(true);
    }
}
