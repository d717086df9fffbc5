using Engine.Core;
using Engine.Hosting;
using Engine.Storage;

namespace Tabrel;

/// <summary>
/// The player's settings beside the volumes and the mute the audio keeps: the frame overlay, and which first-run cards
/// were shown. All in the preferences store, applied the moment they change. The one way settings touch progress is
/// <see cref="ResetProgress"/>. Main thread only.
/// </summary>
public static class GameSettings
{
    /// <summary>1 while the frame overlay is shown.</summary>
    public const string OverlayKey = "frameOverlay";

    /// <summary>The first-run cards already shown, one bit each (<see cref="FirstRunCard"/>).</summary>
    public const string CardsKey = "firstRunCards";

    public static bool Overlay => PlayerPrefs.GetInt(OverlayKey, 0) != 0;

    /// <summary>Brings the kept settings into the host at a scene's start (the volumes reach the audio when it opens).</summary>
    public static void Apply() => HostWindow.FrameOverlay = Overlay;

    public static void SetOverlay(bool shown)
    {
        PlayerPrefs.SetInt(OverlayKey, shown ? 1 : 0);
        PlayerPrefs.Save();
        HostWindow.FrameOverlay = shown;
    }

    /// <summary>Fullscreen or windowed now; the window keeps the choice with its size and place.</summary>
    public static void SetFullscreen(bool fullscreen) => HostWindow.SetFullscreen(fullscreen);

    public static bool CardShown(FirstRunCard card) => (PlayerPrefs.GetInt(CardsKey, 0) & (1 << (int)card)) != 0;

    public static void MarkCardShown(FirstRunCard card)
    {
        PlayerPrefs.SetInt(CardsKey, PlayerPrefs.GetInt(CardsKey, 0) | (1 << (int)card));
        PlayerPrefs.Save();
    }

    /// <summary>
    /// Sets the saved level back to 0 and brings the first-run cards back, then restarts the scene on level 1 (the
    /// restart writes the record, now at 0).
    /// </summary>
    public static void ResetProgress()
    {
        PlayerData? player = Bootstrap.CurrentPlayer;
        int was = player?.earnedLevel ?? 0;
        if (player != null) player.earnedLevel = 0;
        SaveExtension.Save(player ?? new PlayerData(), PlayerDataInstaller.saveKey);
        PlayerPrefs.DeleteKey(CardsKey);
        PlayerPrefs.Save();
        Log.Info($"Progress reset by the player (was {was} levels won).");
        Bootstrap.GameRestart(0);
    }
}
