using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;

namespace Tabrel;

/// <summary>
/// The keys that work anywhere, paused or not: M mutes, − and + set the sound volume, F11 switches fullscreen, F3
/// the frame overlay; each change is kept and shown for a moment in a notice at the bottom of the window (built on
/// the key press, not per frame). The notice's time is the wall clock: it is no part of the game.
/// </summary>
public sealed class GameHotkeys : Component
{
    private const long NoticeMilliseconds = 1500;

    /// <summary>The notice's box, shown while a notice is up.</summary>
    public GameObject? noticeBox;
    public Text? noticeText;

    private Action? _whilePaused;
    private long _hideAt;

    /// <summary>The notice shown last.</summary>
    public string Notice => noticeText?.Value ?? "";

    /// <summary>The volume notice: says so when the sound is off, so a change while muted is not taken for a broken one.</summary>
    public static string VolumeNotice(string what, float volume, bool muted) =>
        $"{what} {CountText.Of((int)MathF.Round(volume * 100f))}%" + (muted ? " \u2022 SOUND IS OFF (M)" : "");

    protected override void Awake()
    {
        noticeBox?.SetActive(false);
        GameSettings.Apply();
    }

    protected override void OnEnable()
    {
        _whilePaused ??= Read;
        GamePause.WhilePaused += _whilePaused;
    }

    protected override void OnDisable()
    {
        if (_whilePaused != null) GamePause.WhilePaused -= _whilePaused;
    }

    protected override void Update() => Read();

    private void Read()
    {
        if (GameControls.Mute.Pressed()) ToggleMute();
        if (GameControls.Quieter.Pressed()) Show(VolumeNotice("VOLUME", Audio.ChangeVolume(-1), Audio.Muted));
        if (GameControls.Louder.Pressed()) Show(VolumeNotice("VOLUME", Audio.ChangeVolume(+1), Audio.Muted));
        if (GameControls.Fullscreen.Pressed())
        {
            bool full = !HostWindow.Fullscreen;
            GameSettings.SetFullscreen(full);
            Show(full ? "FULLSCREEN" : "WINDOWED");
        }
        if (GameControls.Overlay.Pressed()) GameSettings.SetOverlay(!GameSettings.Overlay);
        if (_hideAt != 0 && Environment.TickCount64 >= _hideAt)
        {
            _hideAt = 0;
            noticeBox?.SetActive(false);
        }
    }

    /// <summary>Mutes or unmutes and says which: M and the settings' row alike.</summary>
    public void ToggleMute()
    {
        Audio.ToggleMute();
        Show(Audio.Muted ? "SOUND OFF" : "SOUND ON");
    }

    /// <summary>Shows a notice for a moment (the settings screen's changes use it too).</summary>
    public void Show(string text)
    {
        if (noticeText != null) noticeText.Value = text;
        noticeBox?.SetActive(true);
        _hideAt = Environment.TickCount64 + NoticeMilliseconds;
    }
}
