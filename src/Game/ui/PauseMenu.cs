using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;

namespace Tabrel;

/// <summary>
/// The pause, outside the state machine: in a race or a battle, Esc, P, the gamepad's Start or the window losing the
/// focus stop the game's clock (<see cref="GamePause"/>) and open this screen over whatever the state shows. Resume,
/// Restart, Settings and Quit take a click, their keys (<see cref="GameControls"/>) or a choice with Up / Down
/// (D-pad) and Enter (A); B resumes too. Quit, and Esc on the menu, ask first (<see cref="QuitPrompt"/>); loading and
/// the outcome screens do not pause. While the settings or the question are open, they have the keys.
/// </summary>
public sealed class PauseMenu : Component
{
    /// <summary>Shown while paused, hidden otherwise.</summary>
    public GameObject? panel;
    public Button? resumeBtn;
    public Button? restartBtn;
    public Button? settingsBtn;
    public Button? quitBtn;

    /// <summary>Opened by SETTINGS.</summary>
    public SettingsMenu? settings;

    /// <summary>Asked by QUIT and by Esc on the menu; without one they quit at once.</summary>
    public QuitPrompt? quitPrompt;

    /// <summary>One frame per button, in the same order, drawn round the button the keys and the gamepad have chosen.</summary>
    public GameObject?[] selectionFrames = Array.Empty<GameObject?>();

    private Button?[] _buttons = Array.Empty<Button?>();
    private Action? _whilePaused;
    private bool _pausedHere;
    private int _selected;

    /// <summary>Index of the chosen button: 0 resume, 1 restart, 2 settings, 3 quit.</summary>
    public int Selected => _selected;

    protected override void Awake()
    {
        _buttons = new[] { resumeBtn, restartBtn, settingsBtn, quitBtn };
        resumeBtn?.OnClick.AddListener(Resume);
        restartBtn?.OnClick.AddListener(Restart);
        settingsBtn?.OnClick.AddListener(OpenSettings);
        quitBtn?.OnClick.AddListener(Quit);
        if (panel == null) Log.Error($"PauseMenu '{Name}': no panel is set; the pause shows nothing.");
        panel?.SetActive(false);
    }

    protected override void OnEnable()
    {
        _whilePaused ??= WhilePaused;
        GamePause.WhilePaused += _whilePaused;
    }

    protected override void OnDisable()
    {
        if (_whilePaused != null) GamePause.WhilePaused -= _whilePaused;
        // A scene that goes while paused must not leave the next one frozen.
        if (_pausedHere) GamePause.Set(false);
        _pausedHere = false;
    }

    protected override void Update()
    {
        EGamestate? state = Bootstrap.currentState?.Type;
        if (state is EGamestate.Game or EGamestate.Battle)
        {
            if (InputState.FocusLost || (!ModalPanel.AnyOpen && GameControls.Pause.Pressed())) Pause();
        }
        else if (state == EGamestate.Menu && !ModalPanel.AnyOpen && GameControls.QuitFromMenu.Pressed())
        {
            Quit();
        }
    }

    /// <summary>Stops the game's clock from the next frame on and opens the screen, Resume chosen.</summary>
    public void Pause()
    {
        if (GamePause.IsPaused) return;
        Select(0);
        panel?.SetActive(true);
        _pausedHere = true;
        GamePause.Set(true);
    }

    /// <summary>Closes the screen; the game goes on in the next frame exactly where it stood.</summary>
    public void Resume()
    {
        panel?.SetActive(false);
        _pausedHere = false;
        GamePause.Set(false);
    }

    /// <summary>Resumes and restarts the level as the retry button does (progress saved, scene reloaded).</summary>
    public void Restart()
    {
        Resume();
        Bootstrap.GameRestart(0);
    }

    /// <summary>Asks "Quit?"; the game closes after the frame the player says yes in, still paused.</summary>
    public void Quit()
    {
        if (quitPrompt != null) quitPrompt.Ask();
        else Application.Quit();
    }

    /// <summary>Opens the settings over the pause (or the menu).</summary>
    public void OpenSettings() => settings?.Open();

    private void WhilePaused()
    {
        if (!_pausedHere || ModalPanel.AnyOpen) return;
        if (GameControls.Resume.Pressed()) Resume();
        else if (GameControls.Restart.Pressed()) Restart();
        else if (GameControls.QuitFromPause.Pressed()) Quit();
        else if (GameControls.Up.Pressed()) Select(_selected - 1);
        else if (GameControls.Down.Pressed()) Select(_selected + 1);
        else if (GameControls.Press.Pressed()) Press(_selected);
    }

    private void Select(int index)
    {
        int n = _buttons.Length;
        if (n == 0) return;
        _selected = ((index % n) + n) % n;
        for (int i = 0; i < selectionFrames.Length; i++) selectionFrames[i]?.SetActive(i == _selected);
    }

    private void Press(int index)
    {
        switch (index)
        {
            case 0: Resume(); break;
            case 1: Restart(); break;
            case 2: OpenSettings(); break;
            case 3: Quit(); break;
        }
    }
}
