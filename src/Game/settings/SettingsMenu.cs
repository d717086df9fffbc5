using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;

namespace Tabrel;

/// <summary>
/// The settings, from the menu and from the pause: sound and music volume (0–100 % in tenths), mute, fullscreen,
/// the frame overlay, the list of controls, and "Reset progress" behind a question. Mouse, keys and pad alike: Up /
/// Down choose, Left / Right change, Enter (A) presses, Esc (B) goes back. Every change is kept and applied at once.
/// </summary>
public sealed class SettingsMenu : ModalPanel
{
    /// <summary>The rows of the main view, in their order on screen.</summary>
    public enum Row { Sound, Music, Mute, Fullscreen, Overlay, Controls, Reset, Back }

    /// <summary>What the panel shows: the rows, the list of controls, or the reset question.</summary>
    public enum View { Rows, Controls, ConfirmReset }

    public Button?[] rowButtons = Array.Empty<Button?>();
    public Text?[] rowLabels = Array.Empty<Text?>();
    public GameObject?[] selectionFrames = Array.Empty<GameObject?>();
    public Image? soundBar;
    public Image? musicBar;
    public Button? soundLess, soundMore, musicLess, musicMore;

    public GameObject? rowsView;
    /// <summary>The panel's title: what the view shows.</summary>
    public Text? title;

    public GameObject? controlsView;
    public ControlsList? controlsList;
    public Button? controlsBack;

    public GameObject? confirmView;
    public Button? confirmYes;
    public Button? confirmNo;
    public GameObject?[] confirmFrames = Array.Empty<GameObject?>();

    /// <summary>Shows the notices of volume changes.</summary>
    public GameHotkeys? hotkeys;

    public const string RowsTitle = "SETTINGS";
    public const string ControlsTitle = "CONTROLS";
    public const string ResetTitle = "RESET PROGRESS?";
    /// <summary>The titles' type size, in reference units.</summary>
    public const float TitleSize = 130f;
    public const float ResetTitleShare = 0.62f;

    private static readonly int RowCount = Enum.GetValues<Row>().Length;
    private Row _selected;
    private View _view;
    private bool _yes;
    private (float, float, bool, bool, bool) _shown;

    public Row Selected => _selected;
    public View Showing => _view;
    public bool YesChosen => _yes;

    protected override void Awake()
    {
        base.Awake();
        for (int i = 0; i < rowButtons.Length; i++)
        {
            var row = (Row)i;
            rowButtons[i]?.OnClick.AddListener(() => { Select(row); Activate(row); });
        }
        soundLess?.OnClick.AddListener(() => Change(Row.Sound, -1));
        soundMore?.OnClick.AddListener(() => Change(Row.Sound, +1));
        musicLess?.OnClick.AddListener(() => Change(Row.Music, -1));
        musicMore?.OnClick.AddListener(() => Change(Row.Music, +1));
        controlsBack?.OnClick.AddListener(() => ShowView(View.Rows));
        confirmYes?.OnClick.AddListener(ResetProgress);
        confirmNo?.OnClick.AddListener(() => ShowView(View.Rows));
    }

    /// <summary>Opens on the first row with the values as kept.</summary>
    public void Open()
    {
        Show();
        ShowView(View.Rows);
        Select(Row.Sound);
        Refresh();
    }

    protected override void HandleKeys()
    {
        // The keys that work anywhere (M, −, +, F11, F3) may have changed a value under the open screen.
        if (Shown() != _shown) Refresh();
        switch (_view)
        {
            case View.Rows:
                if (GameControls.Back.Pressed()) Hide();
                else if (GameControls.Up.Pressed()) Select((Row)(((int)_selected + RowCount - 1) % RowCount));
                else if (GameControls.Down.Pressed()) Select((Row)(((int)_selected + 1) % RowCount));
                else if (GameControls.Less.Pressed()) Change(_selected, -1);
                else if (GameControls.More.Pressed()) Change(_selected, +1);
                else if (GameControls.Press.Pressed()) Activate(_selected);
                break;
            case View.Controls:
                // Paused, its own update does not run: a window resized meanwhile gets its layout here.
                controlsList?.Refit();
                if (GameControls.Back.Pressed() || GameControls.Press.Pressed()) ShowView(View.Rows);
                break;
            case View.ConfirmReset:
                if (GameControls.Back.Pressed()) ShowView(View.Rows);
                else if (GameControls.Press.Pressed())
                {
                    if (_yes) ResetProgress();
                    else ShowView(View.Rows);
                }
                else if (GameControls.Less.Pressed() || GameControls.More.Pressed() || GameControls.Up.Pressed() || GameControls.Down.Pressed()) ChooseYes(!_yes);
                break;
        }
    }

    /// <summary>Left / Right on a row: a slider moves a tenth, a switch flips.</summary>
    private void Change(Row row, int steps)
    {
        switch (row)
        {
            case Row.Sound:
                float v = Audio.ChangeVolume(steps);
                hotkeys?.Show(GameHotkeys.VolumeNotice("SOUND", v, Audio.Muted));
                break;
            case Row.Music:
                float m = Audio.ChangeMusicVolume(steps);
                hotkeys?.Show(GameHotkeys.VolumeNotice("MUSIC", m, Audio.Muted));
                break;
            case Row.Mute:
            case Row.Fullscreen:
            case Row.Overlay:
                Activate(row);
                return;
            default:
                return;
        }
        Refresh();
    }

    /// <summary>Enter or a click on a row.</summary>
    private void Activate(Row row)
    {
        switch (row)
        {
            case Row.Mute:
                if (hotkeys != null) hotkeys.ToggleMute();
                else Audio.ToggleMute();
                break;
            case Row.Fullscreen: GameSettings.SetFullscreen(!HostWindow.Fullscreen); break;
            case Row.Overlay: GameSettings.SetOverlay(!GameSettings.Overlay); break;
            case Row.Controls: ShowView(View.Controls); return;
            case Row.Reset:
                ShowView(View.ConfirmReset);
                return;
            case Row.Back: Hide(); return;
            default: return;
        }
        Refresh();
    }

    private void ResetProgress()
    {
        Hide();
        GameSettings.ResetProgress();
    }

    private void ShowView(View view)
    {
        _view = view;
        rowsView?.SetActive(view == View.Rows);
        controlsView?.SetActive(view == View.Controls);
        confirmView?.SetActive(view == View.ConfirmReset);
        if (title != null)
        {
            title.Value = view switch { View.Controls => ControlsTitle, View.ConfirmReset => ResetTitle, _ => RowsTitle };
            // The question is nearly twice as long as the other titles: smaller, so it stays whole in a narrow window.
            title.FontSize = view == View.ConfirmReset ? TitleSize * ResetTitleShare : TitleSize;
        }
        if (view == View.Controls) controlsList?.Refit();
        if (view == View.ConfirmReset) ChooseYes(false);
        Engine.Input.InputState.ConsumePresses();
    }

    private void ChooseYes(bool yes)
    {
        _yes = yes;
        if (confirmFrames.Length > 0) confirmFrames[0]?.SetActive(yes);
        if (confirmFrames.Length > 1) confirmFrames[1]?.SetActive(!yes);
    }

    private void Select(Row row)
    {
        _selected = row;
        for (int i = 0; i < selectionFrames.Length; i++) selectionFrames[i]?.SetActive(i == (int)row);
    }

    /// <summary>Writes the rows' texts and bars from what is kept (after a change, not per frame).</summary>
    public void Refresh()
    {
        _shown = Shown();
        bool muted = Audio.Muted;
        SetLabel(Row.Sound, GameHotkeys.VolumeNotice("SOUND", Audio.Volume, false) + (muted ? " (MUTED)" : ""));
        SetLabel(Row.Music, GameHotkeys.VolumeNotice("MUSIC", Audio.MusicVolume, false) + (muted ? " (MUTED)" : ""));
        SetLabel(Row.Mute, muted ? "SOUND: OFF" : "SOUND: ON");
        SetLabel(Row.Fullscreen, HostWindow.Fullscreen ? "WINDOW: FULLSCREEN" : "WINDOW: WINDOWED");
        SetLabel(Row.Overlay, GameSettings.Overlay ? "FRAME OVERLAY: ON" : "FRAME OVERLAY: OFF");
        if (soundBar != null) soundBar.FillAmount = Audio.Volume;
        if (musicBar != null) musicBar.FillAmount = Audio.MusicVolume;
    }

    private static (float, float, bool, bool, bool) Shown() =>
        (Audio.Volume, Audio.MusicVolume, Audio.Muted, HostWindow.Fullscreen, GameSettings.Overlay);

    private void SetLabel(Row row, string text)
    {
        int i = (int)row;
        if (i < rowLabels.Length && rowLabels[i] != null) rowLabels[i]!.Value = text;
    }
}
