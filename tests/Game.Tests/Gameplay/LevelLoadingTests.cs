/*
 * Checks how a saved progress becomes a running level: which template is picked, what the run's
 * data and labels then hold, and what happens when a template or level file is missing or broken.
 * A test first saves the progress and prepares templates or files, then starts the scene and runs
 * a few frames for the loading to happen, so anything that loading reads must be set before those
 * frames. Dispose undoes the changes to the static level folder and the log file after each test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Storage;
using Engine.UI;
using Game.Tests.Support;
using Source.Scripts;
using Tabrel;
using Tabrel.Analytics;
using Tabrel.Content.Levels;

namespace Game.Tests.Gameplay;

public class LevelLoadingTests : RaceFixture
{
    /// <summary>
    /// Taken when the test object is made, before BreakLevelFile can change the static setting, so
    /// Dispose can restore it.
    /// </summary>
    private readonly string _shippedLevels = LevelLibrary.Directory;
    /// <summary>
    /// Stays null unless BreakLevelFile ran, which tells Dispose whether there is a folder to
    /// delete.
    /// </summary>
    private string? _levels;

    /// <summary>The shipped level files in a folder of the test's own, with the first platform of file number made far too wide.</summary>
    private void BreakLevelFile(int number)
    {
        _levels = Path.Combine(Path.GetTempPath(), "tabrel-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_levels);
        foreach (string f in Directory.GetFiles(_shippedLevels, "level*.json"))
            File.Copy(f, Path.Combine(_levels, Path.GetFileName(f)));
        string broken = Path.Combine(_levels, LevelLibrary.FileName(number));
        string json = File.ReadAllText(broken);
        // The first match belongs to the first platform. The edit keeps everything from the
        // following comma on, so "radius": 5, becomes "radius": 50, and the file stays valid JSON
        // with a value out of range. It relies on the shipped files having one space after the
        // colon and a comma after the number.
        int at = json.IndexOf("\"radius\": ", StringComparison.Ordinal);
        int end = json.IndexOf(',', at);
        File.WriteAllText(broken, json[..at] + "\"radius\": 50" + json[end..]);
        LevelLibrary.Directory = _levels;
    }

    public override void Dispose()
    {
        // The log is closed first, as one test opens a file in the data folder, and the static
        // folder is restored before the temporary one is deleted.
        Log.CloseFile();
        LevelLibrary.Directory = _shippedLevels;
        if (_levels != null) Directory.Delete(_levels, recursive: true);
        base.Dispose();
    }

    /// <summary>
    /// Each row gives the earned level, the number of templates in use, the expected template and
    /// the label. The label is the earned level plus one, without a limit, while the templates come
    /// round again: 9 earned with 6 templates gives 9 % 6 + 1 = 4. Earned 11 is pinned to template
    /// 5, which that sum does not give, and a negative progress to template 1.
    /// </summary>
    [Theory]
    [InlineData(0, 6, 1, "LEVEL 1")]
    [InlineData(0, 1, 1, "LEVEL 1")]
    [InlineData(3, 2, 2, "LEVEL 4")]
    [InlineData(5, 6, 6, "LEVEL 6")]
    [InlineData(6, 6, 1, "LEVEL 7")]
    [InlineData(9, 6, 4, "LEVEL 10")]
    [InlineData(10, 6, 5, "LEVEL 11")]
    [InlineData(11, 6, 5, "LEVEL 12")]
    [InlineData(12, 1, 1, "LEVEL 13")]
    [InlineData(13, 6, 2, "LEVEL 14")]
    [InlineData(-4, 6, 1, "LEVEL -3")]
    public void The_progress_picks_the_template_and_the_label_shows_the_level(int earned, int maxLevel, int template, string label)
    {
        // Six distinct templates, each named for its number, so the copy tells which one was used.
        SaveExtension.Save(new PlayerData { earnedLevel = earned }, PlayerDataInstaller.saveKey);
        StartScene(() =>
        {
            for (int n = 1; n <= 6; n++)
                Resources.Register(string.Format(LevelLibrary.PathFormat, n), LevelBuilder.Build("Template " + n, SmallCourse()));
            Tabrel.Content.GameScene.Build();
            // Set while the scene is being built, before the first frame lets the loader use it.
            Object.FindObjectOfType<LevelLoadingSystem>()!.maxLevel = maxLevel;
        });
        Host.RunFrames(2);

        var loader = Bootstrap.GetSystem<LevelLoadingSystem>();
        Assert.Equal("Template " + template, Game.level.Name);
        Assert.Equal(label, loader.levelTxt.Value);
        Assert.Equal(new AnalyticsEvent("design", "Level start ", earned + 1, null, null, null), Assert.Single(Analytics.Events));
        Assert.Empty(ErrorLines);
    }

    [Fact]
    public void The_run_data_is_filled_from_the_copy_and_the_description_from_the_template()
    {
        // Both flags are set the wrong way round first, so the checks below prove that loading
        // clears them.
        StaticValues.canChange = true;
        StaticValues.gameEnded = true;
        GameData g = StartMenu(SmallCourse(new[] { 7, 9 }));
        LevelScript template = Resources.Load<GameObject>("Levels/Level1")!.GetComponent<LevelScript>()!;

        Assert.False(StaticValues.canChange);
        Assert.False(StaticValues.gameEnded);
        Assert.Equal(LevelGeometry.SpawnPosition, g.level.Transform.Position);
        // The run uses the template's own array and not a copy, so writing to it during a run
        // would change the template for later runs.
        Assert.Same(template.timeArray, g.timeArray);
        // The clock starts with the first cycle length, 7 out of { 7, 9 }.
        Assert.Equal(7f, StaticValues.time);
        Assert.Equal(0, g.rouletteIndex);
        // The way points are the template's own, standing where the copy's stand.
        Assert.Same(template.platformPoints, g.points);
        Assert.Equal(g.rolls[0].GetComponent<RouletteScript>()!.platformPoints[0].Position, g.points[0].Position);
        Assert.Equal(new[] { "Roulette 1", "Roulette 2" }, g.rolls.Select(r => r.Name));
        Assert.True(g.rolls.All(r => r.Transform.IsChildOf(g.level.Transform)));
        Assert.Same(g.rolls[0].GetComponent<RouletteScript>(), g.currentRoulette);
        Assert.NotNull(g.playerRb);
        Assert.NotNull(g.botAgent);
        var loader = Bootstrap.GetSystem<LevelLoadingSystem>();
        Assert.Equal(new Vector3(0f, -12f, 10f), loader.water.Transform.Position);
        Assert.Contains(loader.enemyName.Value, StaticValues.EN_LIST.Select(n => n.ToUpper()));
    }

    [Fact]
    public void A_restart_keeps_the_last_runs_data_listed_but_lets_go_of_its_scene()
    {
        GameData first = StartMenu(SmallCourseWithDolls(2));
        // Puts something in the list, so that finding it empty after the restart proves it was
        // cleared.
        first.playerTeammates.Add(first.dolls[0]);
        Bootstrap.GameRestart(0);
        Host.RunFrames(3);

        Assert.NotSame(first, Game);
        Assert.Contains(first, Bootstrap.itemsToInject);
        // Assert.Null looks at the reference itself, so a field still pointing at a destroyed
        // object would fail here. The old data stays in the list, and any reference left in it
        // would keep the last scene in memory.
        Assert.Null(first.level);
        Assert.Null(first.playerObj);
        Assert.Null(first.rolls);
        Assert.Empty(first.playerTeammates);
        Assert.Empty(first.dolls);
        Assert.NotNull(Game.level);
        Assert.NotEmpty(Game.dolls);
    }

    [Fact]
    public void Every_opponent_name_can_stand_on_the_label_as_it_is_drawn()
    {
        Assert.NotEmpty(StaticValues.EN_LIST);
        foreach (string name in StaticValues.EN_LIST)
        {
            string shown = name.ToUpperInvariant();
            Assert.False(string.IsNullOrWhiteSpace(name), "an empty opponent name");
            // A name with spaces at either end is refused too, because the label would show it off
            // centre or with a gap.
            Assert.Equal(shown.Trim(), shown);
            // The label's font holds printable ASCII: anything else would show as a gap.
            Assert.True(shown.All(c => c is >= ' ' and <= '~'), $"'{name}' has a character the label cannot draw");
        }
    }

    [Fact]
    public void The_opponent_name_is_an_entry_drawn_uniformly_and_upper_cased()
    {
        string[] names = { "Ann", "bob", "Ann" };
        // A fixed seed makes the 3000 draws repeat, so the count below cannot fail by chance in
        // one run and pass in the next.
        Engine.Core.Random.InitState(7);
        var drawn = Enumerable.Range(0, 3000).Select(_ => LevelLoadingSystem.OpponentName(names)).ToList();
        Assert.Equal(new[] { "ANN", "BOB" }, drawn.Distinct().Order());
        // Listed twice, drawn about twice as often.
        Assert.InRange(drawn.Count(n => n == "ANN"), 1850, 2150);
    }

    [Fact]
    public void A_broken_template_gives_one_error_and_the_first_template_stands_in()
    {
        // Two levels earned ask for template 3, the one registered below without a LevelScript.
        SaveExtension.Save(new PlayerData { earnedLevel = 2 }, PlayerDataInstaller.saveKey);
        StartScene(() =>
        {
            Resources.Register(string.Format(LevelLibrary.PathFormat, 1), LevelBuilder.Build("Template 1", SmallCourse()));
            Resources.Register(string.Format(LevelLibrary.PathFormat, 3), GameObject.CreateTemplate("No description"));
            Tabrel.Content.GameScene.Build();
        });
        Host.RunFrames(2);
        string error = Assert.Single(ErrorLines);
        Assert.Contains("no LevelScript", error);
        Assert.Contains("'Levels/Level3'", error);
        Assert.Contains("playing template 1 instead", error);
        Assert.Equal("Template 1", Game.level.Name);
        // The label follows the progress and not the template that stands in.
        Assert.Equal("LEVEL 3", Bootstrap.GetSystem<LevelLoadingSystem>().levelTxt.Value);
        Bootstrap.ChangeGameState(EGamestate.Game);
        Host.RunFrames(30);
        Assert.Single(ErrorLines);
    }

    /// <summary>
    /// The path is a format that receives the template's number. One row has an unknown folder, the
    /// other a known folder with an unknown name; as nothing was earned, both ask for number 1.
    /// </summary>
    [Theory]
    [InlineData("Nowhere/Level{0}", "'Nowhere/Level1'")]
    [InlineData("Levels/Stage{0}", "'Levels/Stage1'")]
    public void A_missing_template_stops_the_set_up_with_one_error_naming_the_path(string levelsPath, string named)
    {
        StartScene(() =>
        {
            Tabrel.Content.GameScene.Build();
            Object.FindObjectOfType<LevelLoadingSystem>()!.levelsPath = levelsPath;
        });
        Host.RunFrames(2);
        string error = Assert.Single(ErrorLines);
        Assert.Contains(named, error);
        // The set-up stops before the level start is reported, and the game stays on the menu.
        Assert.Empty(Analytics.Events);
        Assert.Equal(EGamestate.Menu, Bootstrap.GetCurrentGamestate());
    }

    [Fact]
    public void A_broken_level_file_gives_one_error_line_naming_the_file_and_the_member_and_the_first_level_stands_in()
    {
        BreakLevelFile(2);
        SaveExtension.Save(new PlayerData { earnedLevel = 1 }, PlayerDataInstaller.saveKey);
        StartScene(Tabrel.Content.GameScene.Build);
        Host.RunFrames(2);

        string error = Assert.Single(ErrorLines);
        Assert.StartsWith("Level file 'level2.json': platforms[0].radius: 50", error);
        // The progress asks for level 2, whose file is refused, so the copy comes from level 1
        // while the label still reads 2.
        Assert.Equal("Level 1", Game.level.Name);
        Assert.Equal("LEVEL 2", Bootstrap.GetSystem<LevelLoadingSystem>().levelTxt.Value);
        Bootstrap.ChangeGameState(EGamestate.Game);
        Host.RunFrames(30);
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        Assert.Single(ErrorLines);
    }

    [Fact]
    public void A_broken_first_level_file_is_told_on_the_menu_and_start_begins_nothing()
    {
        BreakLevelFile(1);
        // The menu's message is expected to name this log file, so it is opened before the scene
        // starts.
        Log.OpenFile(Path.Combine(DataFolder.Path, "game.log"));
        StartScene(Tabrel.Content.GameScene.Build);
        Host.RunFrames(2);
        string error = Assert.Single(ErrorLines);
        Assert.StartsWith("Level file 'level1.json': platforms[0].radius: 50", error);
        Assert.Equal(EGamestate.Menu, Bootstrap.GetCurrentGamestate());

        MenuUiScreen menu = Object.FindObjectOfType<MenuUiScreen>()!;
        Button start = menu.tapTSBtn!;
        // Press and release fall in separate frames, so the interface can see both halves of a
        // click.
        Host.SetPointer(start.RectTransform!.ScreenRect.Center, down: true);
        Host.RunFrames(1);
        Host.SetPointer(start.RectTransform!.ScreenRect.Center, down: false);
        Host.RunFrames(1);
        // However the handler is reached.
        start.OnClick.Invoke();
        Host.RunFrames(30);

        Assert.Equal(EGamestate.Menu, Bootstrap.GetCurrentGamestate());
        Assert.Single(ErrorLines);
        Assert.False(start.GameObject.ActiveInHierarchy, "no START to press");
        // The notice takes the place of the button, and it names the log as the place to read the
        // details.
        Assert.True(menu.levelsBroken!.GameObject.ActiveInHierarchy);
        Assert.Contains("LEVEL FILES ARE BROKEN", menu.levelsBroken.Value);
        Assert.Contains("game.log", menu.levelsBroken.Value);
    }
}
