/*
 * Drives the settings screen with simulated keys and clicks, then checks audio, window, pause and
 * saved-progress state against what the screen shows. A test first builds the scene with StartMenu
 * or StartRace, because the screen is looked up in the running scene, and then opens the settings
 * by keys, by mouse or through PauseMenu.OpenSettings. Press and Click each run one frame down and
 * one frame up, so an assertion sees the state after the input was handled. Restart loads the
 * scene again on the same data folder, which separates what was stored from what was only held in
 * memory.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Storage;
using Game.Tests.Support;
using Tabrel;

namespace Game.Tests.Screens;

public class SettingsMenuTests : RaceFixture
{
    /// <summary>
    /// Keeps the last fullscreen request, so a test can read what the settings row asked for
    /// without a real window.
    /// </summary>
    private sealed class FakeWindow : IHostWindow
    {
        public bool Fullscreen { get; private set; }

        public void SetFullscreen(bool fullscreen) => Fullscreen = fullscreen;
    }

    /// <summary>
    /// Looked up afresh on each access, so after Restart it gives the new scene's screen and not a
    /// reference to the old one.
    /// </summary>
    private static SettingsMenu Settings => Engine.Core.Object.FindObjectOfType<SettingsMenu>()!;

    /// <summary>Runs a fresh scene on the same data folder, as the next start of the game does.</summary>
    private void Restart()
    {
        // The loaded preferences are dropped before the scene restarts, so the next read has to
        // come from the file. In the other order the new scene could start on values still in
        // memory.
        PlayerPrefs.Unload();
        Bootstrap.GameRestart(0);
        Host.RunFrames(3);
    }

    [Fact]
    public void From_the_menu_by_keys_every_setting_changes_at_once_is_kept_and_survives_a_restart()
    {
        var window = new FakeWindow();
        // Set before the scene starts, so the fullscreen row has a window to act on.
        HostWindow.Window = window;
        StartMenu();
        Press(Key.Up, Key.Enter); // SETTINGS is above START
        Assert.True(Settings.IsOpen);
        Press(Key.Left, Key.Left, Key.Left); // sound 100 % → 70 %
        Press(Key.Down, Key.Right, Key.Right); // music 60 % → 80 %
        Press(Key.Down, Key.Enter); // mute
        Press(Key.Down, Key.Right); // fullscreen
        Press(Key.Down, Key.Enter); // frame overlay
        // Compared to three decimals, since repeated float steps of a tenth need not land exactly
        // on 0.7.
        Assert.Equal(0.7f, Audio.Volume, 3);
        Assert.Equal(0.8f, Audio.MusicVolume, 3);
        Assert.True(Audio.Muted);
        Assert.True(window.Fullscreen);
        Assert.True(HostWindow.FrameOverlay);
        Assert.Contains("(MUTED)", Settings.rowLabels[0]!.Value);
        Assert.Equal(0.7f, Settings.soundBar!.FillAmount, 3);

        Press(Key.Escape);
        Assert.False(Settings.IsOpen);
        Assert.Equal(EGamestate.Menu, Bootstrap.currentState?.Type);
        Assert.False(Application.QuitRequested); // Esc closed the settings only

        // The overlay flag is static and outlives the scene. Turning it off by hand means that the
        // true read after Restart can only have come from the stored preferences.
        HostWindow.FrameOverlay = false;
        Restart();
        Assert.Equal((0.7f, 0.8f, true), (Audio.Volume, Audio.MusicVolume, Audio.Muted));
        Assert.True(HostWindow.FrameOverlay);
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void From_the_pause_by_mouse_the_sliders_step_by_tenths_within_0_and_100_and_back_returns_to_the_pause()
    {
        StartRace();
        var pause = Engine.Core.Object.FindObjectOfType<PauseMenu>()!;
        Press(Key.P);
        Click(pause.settingsBtn!);
        Assert.True(Settings.IsOpen);
        // Music starts at 60 %, so six clicks reach 0 and the other six press against the lower
        // bound. The value must then be exactly 0, and one step up gives 0.1.
        for (int i = 0; i < 12; i++) Click(Settings.musicLess!);
        Assert.Equal(0f, Audio.MusicVolume);
        Click(Settings.musicMore!);
        Assert.Equal(0.1f, Audio.MusicVolume, 4);
        // Sound is already at 100 %, so this click tests the upper bound and must leave exactly 1.
        Click(Settings.soundMore!);
        Assert.Equal(1f, Audio.Volume);
        Click(Settings.rowButtons[(int)SettingsMenu.Row.Back]!);
        Assert.False(Settings.IsOpen);
        Assert.True(GamePause.IsPaused);
        Assert.True(pause.panel!.ActiveInHierarchy);
        // The pause has the keys again: Esc resumes.
        Press(Key.Escape);
        Assert.False(GamePause.IsPaused);
    }

    [Theory]
    [InlineData(new[] { Key.Enter }, false)] // NO is chosen first
    [InlineData(new[] { Key.Escape }, false)]
    [InlineData(new[] { Key.GamepadB }, false)]
    [InlineData(new[] { Key.Left, Key.Enter }, true)]
    [InlineData(new[] { Key.GamepadRight, Key.GamepadA }, true)]
    public void Reset_progress_asks_and_only_yes_sets_the_level_back_and_brings_the_cards_back(Key[] answer, bool resets)
    {
        StartMenu(earnedLevel: 4);
        // Marked as shown beforehand, so that a reset has a card to bring back and a refusal has a
        // mark to keep.
        GameSettings.MarkCardShown(FirstRunCard.Hammer);
        Engine.Core.Object.FindObjectOfType<PauseMenu>()!.OpenSettings();
        Host.RunFrames(1);
        // From the first row, Up wraps round to BACK, and the second Up reaches RESET PROGRESS.
        Press(Key.Up, Key.Up, Key.Enter); // RESET PROGRESS, second from the bottom
        Assert.Equal(SettingsMenu.View.ConfirmReset, Settings.Showing);
        // Opening the question alone must not change the level; only the answer may.
        Assert.Equal(4, Player.earnedLevel);
        Press(answer);
        Host.RunFrames(3);
        // Read from the store as well as from the live record below, since a reset that changed
        // just one of them would come undone or show up late.
        int saved = SaveExtension.Load(PlayerDataInstaller.saveKey, new PlayerData()).earnedLevel;
        Assert.Equal(resets ? 0 : 4, saved);
        Assert.Equal(resets ? 0 : 4, Player.earnedLevel);
        Assert.Equal(!resets, GameSettings.CardShown(FirstRunCard.Hammer));
        if (resets) Assert.Equal(EGamestate.Menu, Bootstrap.currentState?.Type);
        else Assert.Equal(SettingsMenu.View.Rows, Settings.Showing);
    }

    [Fact]
    public void Nothing_else_on_the_screen_touches_progress()
    {
        StartMenu(earnedLevel: 2);
        Engine.Core.Object.FindObjectOfType<PauseMenu>()!.OpenSettings();
        Host.RunFrames(1);
        // Every row but RESET PROGRESS and BACK, pressed and changed both ways.
        for (int row = 0; row < (int)SettingsMenu.Row.Reset; row++)
        {
            // Enter on the controls row opens another page, which would take the following keys
            // and put the selection out of step with the counter.
            if (row != (int)SettingsMenu.Row.Controls) Press(Key.Enter, Key.Left, Key.Right);
            Press(Key.Down);
        }
        Press(Key.Escape);
        // After a restart the level comes from the store, so a change to the saved record would
        // show here too.
        Restart();
        Assert.Equal(2, Player.earnedLevel);
    }

    [Fact]
    public void A_broken_preferences_file_gives_one_line_and_the_defaults()
    {
        Directory.CreateDirectory(DataFolder.Path);
        // The text breaks off before the value of frameOverlay. The volume of 0.3 ahead of the
        // break looks complete, yet the test expects 1, so a damaged file counts as a whole and is
        // not used in part.
        File.WriteAllText(PlayerPrefs.FilePath, "{ \"volume\": {\"f\": 0.3 }, \"frameOverlay\": ");
        // Makes the scene read the damaged file instead of preferences already loaded.
        PlayerPrefs.Unload();
        StartMenu();
        Assert.Equal((1f, Audio.DefaultMusicVolume, false, false), (Audio.Volume, Audio.MusicVolume, Audio.Muted, HostWindow.FrameOverlay));
        // Exactly one line of warning level or above may name the file; a second one fails the
        // test just as silence does.
        Assert.Single(Log.Captured, e => e.Level >= LogLevel.Warning && e.Message.Contains(PlayerPrefs.FileName));
    }

    [Theory]
    [InlineData(Key.M, "SOUND OFF")]
    [InlineData(Key.Minus, "VOLUME 90%")]
    public void The_keys_that_work_anywhere_show_their_notice_and_a_volume_change_while_muted_says_so(Key key, string notice)
    {
        StartRace();
        var hotkeys = Engine.Core.Object.FindObjectOfType<GameHotkeys>()!;
        Press(key);
        Assert.Equal(notice, hotkeys.Notice);
        Press(Key.P); // paused, they still work
        // In the M case the sound is already off, and a second M would turn it on again. The Minus
        // case still has to be muted here.
        if (key != Key.M) Press(Key.M);
        // Both cases end on the same notice: after Minus the volume goes from 90 % to 100 %, and
        // after M it is at 100 % already and stays there.
        Press(Key.Equal);
        Assert.Equal("VOLUME 100% \u2022 SOUND IS OFF (M)", hotkeys.Notice);
    }

    [Fact]
    public void Muting_from_the_settings_row_shows_the_same_notice_as_M()
    {
        StartMenu();
        var hotkeys = Engine.Core.Object.FindObjectOfType<GameHotkeys>()!;
        Engine.Core.Object.FindObjectOfType<PauseMenu>()!.OpenSettings();
        Host.RunFrames(1);
        Press(Key.Down, Key.Down, Key.Enter); // SOUND: ON / OFF
        Assert.True(Audio.Muted);
        Assert.Equal("SOUND OFF", hotkeys.Notice);
        Assert.True(hotkeys.noticeBox!.ActiveInHierarchy);
        Press(Key.Right); // Left / Right flip it too
        Assert.False(Audio.Muted);
        Assert.Equal("SOUND ON", hotkeys.Notice);
        Click(Settings.rowButtons[(int)SettingsMenu.Row.Mute]!);
        Assert.Equal("SOUND OFF", hotkeys.Notice);
    }

    private static Engine.UI.Rect Rect(Engine.Core.Component c) => c.GetComponent<Engine.UI.RectTransform>()!.ScreenRect;

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: spans 0 to
    /// 10 and 10 to 20 give 10 &gt; 10, which is false.
    /// </summary>
    private static bool Overlap(Engine.UI.Rect a, Engine.UI.Rect b) =>
        MathF.Min(a.Right, b.Right) > MathF.Max(a.X, b.X) && MathF.Min(a.Bottom, b.Bottom) > MathF.Max(a.Y, b.Y);

    /// <summary>The list of controls: titled as what it is, on a solid page, in rows of mixed case large enough to read, at every window shape.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(2560, 1080)]
    public void The_controls_page_is_titled_controls_solid_and_laid_out_in_readable_rows(int width, int height)
    {
        // The size is set before the scene is built, so the page is laid out for this window from
        // the start.
        Engine.Rendering.Screen.SetSize(width, height);
        StartMenu();
        Engine.Core.Object.FindObjectOfType<PauseMenu>()!.OpenSettings();
        Host.RunFrames(1);
        Assert.Equal(SettingsMenu.RowsTitle, Settings.title!.Value);
        // The selection starts on row 0, so the row's number is also the count of Down presses
        // needed to reach it.
        for (int i = 0; i < (int)SettingsMenu.Row.Controls; i++) Press(Key.Down);
        Press(Key.Enter);
        Assert.Equal(SettingsMenu.View.Controls, Settings.Showing);
        Assert.Equal(SettingsMenu.ControlsTitle, Settings.title.Value);

        var window = new Engine.UI.Rect(0f, 0f, width, height);
        // Relies on the page's backing image being the first child of the panel; another child put
        // before it would be tested in its place.
        Engine.UI.Image veil = Settings.panel!.Transform.GetChild(0).GameObject.GetComponent<Engine.UI.Image>()!;
        Assert.Equal(1f, veil.Color.A);
        Engine.UI.Rect v = Rect(veil);
        Assert.True(v.X <= 0f && v.Y <= 0f && v.Right >= width && v.Bottom >= height, $"the page {v} leaves part of the window uncovered");

        ControlsList list = Settings.controlsList!;
        float scale = Settings.panel.GetComponentInParent<Engine.UI.Canvas>()!.Scale;
        // The font size is in canvas units, and the canvas scale turns it into window pixels: size
        // 28 at scale 0.5 gives 14 px and just passes.
        Assert.True(list.FontSize * scale >= 14f, $"{width}x{height}: the list's type is {list.FontSize * scale:0.0} px");
        Engine.UI.Rect title = Rect(Settings.title), back = Rect(Settings.controlsBack!);
        var cells = list.actions.Concat(list.keys).Select(t => (t!.Value, Rect: Rect(t))).ToArray();
        foreach (var (text, r) in cells)
        {
            Assert.True(r.X >= window.X && r.Right <= window.Right && r.Y > title.Bottom && r.Bottom < back.Y, $"{width}x{height}: \"{text}\" at {r} leaves the page between the title {title} and BACK {back}");
        }
        // Starting j at i + 1 compares each pair once and never a cell with itself.
        for (int i = 0; i < cells.Length; i++)
            for (int j = i + 1; j < cells.Length; j++)
                Assert.False(Overlap(cells[i].Rect, cells[j].Rect), $"{width}x{height}: \"{cells[i].Value}\" and \"{cells[j].Value}\" overlap");
        // Not a wall of capitals.
        Assert.All(list.actions, a => Assert.True(a!.Value.Skip(1).Any(char.IsLower), $"\"{a.Value}\" is all capitals"));
        // The tall 540x960 window is exempt and may use a single column.
        if (width > height) Assert.True(list.Columns >= 2, $"{width}x{height}: one column of small type in a wide window");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(2560, 1080)]
    public void The_reset_question_is_clear_of_the_titles_on_a_solid_page(int width, int height)
    {
        Engine.Rendering.Screen.SetSize(width, height);
        StartMenu();
        Engine.Core.Object.FindObjectOfType<PauseMenu>()!.OpenSettings();
        Host.RunFrames(1);
        Press(Key.Up, Key.Up, Key.Enter);
        Assert.Equal(SettingsMenu.View.ConfirmReset, Settings.Showing);
        Assert.Equal(SettingsMenu.ResetTitle, Settings.title!.Value);
        // Takes the first text under the confirm view as the question, so the question must come
        // before the button captions there.
        Engine.UI.Text question = Settings.confirmView!.GetComponentInChildren<Engine.UI.Text>()!;
        Engine.UI.Rect q = Rect(question);
        Assert.False(Overlap(q, Rect(Settings.title)), $"the question {q} lies over the title {Rect(Settings.title)}");
        Assert.False(Overlap(q, Rect(Settings.confirmYes!)) || Overlap(q, Rect(Settings.confirmNo!)), "the question lies over YES or NO");
        // The menu's own title is under the page, which hides it whole.
        Engine.UI.Image veil = Settings.panel!.Transform.GetChild(0).GameObject.GetComponent<Engine.UI.Image>()!;
        Assert.Equal(1f, veil.Color.A);
        // Found by its object name; First throws if no text bears it, so renaming the object fails
        // the test.
        Engine.UI.Text menuTitle = Engine.Core.Object.FindObjectsOfType<Engine.UI.Text>().First(t => t.Name == "TitleBottom");
        Assert.True(Overlap(Rect(menuTitle), Rect(veil)));
    }
}
