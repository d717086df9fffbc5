using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;

namespace Tabrel;

/// <summary>
/// The pause, outside the state machine: in a race or a battle, Esc, P, the gamepad's Start or the window losing the
/// focus stop the game's clock (<see cref="GamePause"/>) and open this screen over whatever the state shows. Resume,
/// Restart and Quit take a click, their keys (Esc / P / Start, R, Q) or a choice with Up / Down (D-pad) and Enter (A);
/// B resumes too. On the menu Esc quits; loading and the outcome screens do not pause.
/// </summary>
public sealed class PauseMenu : Component
{
    /// <summary>Shown while paused, hidden otherwise.</summary>
    public GameObject? panel;
    public Button? resumeBtn;
    public Button? restartBtn;
    public Button? quitBtn;

    /// <summary>One frame per button, in the same order, drawn round the button the keys and the gamepad have chosen.</summary>
    public GameObject?[] selectionFrames = Array.Empty<GameObject?>();

    private Button?[] _buttons = Array.Empty<Button?>();
    private Action? _whilePaused;
    private bool _pausedHere;
    private int _selected;

    /// <summary>Index of the chosen button: 0 resume, 1 restart, 2 quit.</summary>
    public int Selected => _selected;

    protected override void Awake()
    {
        _buttons = new[] { resumeBtn, restartBtn, quitBtn };
        resumeBtn?.OnClick.AddListener(Resume);
        restartBtn?.OnClick.AddListener(Restart);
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
            if (PausePressed() || InputState.FocusLost) Pause();
        }
        else if (state == EGamestate.Menu && InputState.WasPressed(Key.Escape))
        {
            Application.Quit();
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

    /// <summary>Closes the game after this frame, still paused.</summary>
    public void Quit() => Application.Quit();

    private static bool PausePressed() =>
        InputState.WasPressed(Key.Escape) || InputState.WasPressed(Key.P) || InputState.WasPressed(Key.GamepadStart);

    private void WhilePaused()
    {
        if (!_pausedHere) return;
        if (PausePressed() || InputState.WasPressed(Key.GamepadB)) Resume();
        else if (InputState.WasPressed(Key.R)) Restart();
        else if (InputState.WasPressed(Key.Q)) Quit();
        else if (InputState.WasPressed(Key.Up) || InputState.WasPressed(Key.W) || InputState.WasPressed(Key.GamepadUp)) Select(_selected - 1);
        else if (InputState.WasPressed(Key.Down) || InputState.WasPressed(Key.S) || InputState.WasPressed(Key.GamepadDown)) Select(_selected + 1);
        else if (InputState.WasPressed(Key.Enter) || InputState.WasPressed(Key.Space) || InputState.WasPressed(Key.GamepadA)) Press(_selected);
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
            case 2: Quit(); break;
        }
    }
}
