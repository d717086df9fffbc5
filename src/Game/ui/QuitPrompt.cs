using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;

namespace Tabrel;

/// <summary>
/// "Quit?" with YES and NO, asked before the game closes from the menu's Esc or the pause's QUIT. Esc again, or Enter
/// (A) on YES, quits; Left / Right (A / D, the D-pad's) choose between the two, NO chosen first; any other key or
/// button goes back, as do NO and Enter on NO. Closing the window by its frame does not ask.
/// </summary>
public sealed class QuitPrompt : ModalPanel
{
    public Button? yesBtn;
    public Button? noBtn;

    /// <summary>One frame per button (YES, NO), drawn round the chosen one.</summary>
    public GameObject?[] selectionFrames = Array.Empty<GameObject?>();

    private static readonly Key[] _anyKey = Enum.GetValues<Key>();
    private bool _yes;

    /// <summary>True while YES is chosen.</summary>
    public bool YesChosen => _yes;

    protected override void Awake()
    {
        base.Awake();
        yesBtn?.OnClick.AddListener(Quit);
        noBtn?.OnClick.AddListener(Hide);
    }

    /// <summary>Asks the question, NO chosen.</summary>
    public void Ask()
    {
        Choose(false);
        Show();
    }

    private void Quit()
    {
        Hide();
        Log.Info("Quit from the game's question.");
        Application.Quit();
    }

    protected override void HandleKeys()
    {
        if (GameControls.QuitAgain.Pressed()) Quit();
        else if (GameControls.Press.Pressed())
        {
            if (_yes) Quit();
            else Hide();
        }
        else if (GameControls.QuitChoose.Pressed()) Choose(!_yes);
        else if (AnyOtherKey()) Hide();
    }

    private static bool AnyOtherKey()
    {
        for (int i = 0; i < _anyKey.Length; i++)
            if (_anyKey[i] != Key.None && InputState.WasPressed(_anyKey[i])) return true;
        return false;
    }

    private void Choose(bool yes)
    {
        _yes = yes;
        if (selectionFrames.Length > 0) selectionFrames[0]?.SetActive(yes);
        if (selectionFrames.Length > 1) selectionFrames[1]?.SetActive(!yes);
    }
}
