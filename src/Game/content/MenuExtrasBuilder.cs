using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Tabrel.Content;

/// <summary>
/// What the menu shows beside START: the level START plays, one line of what to do, SETTINGS, and the frames that
/// show which button the keys or the pad have chosen.
/// </summary>
public static class MenuExtrasBuilder
{
    /// <summary>The one line of what to do.</summary>
    public const string HowToPlay = "DODGE THE HAMMERS AS THE COUNT RUNS OUT, GATHER A CROWD, WIN THE BATTLE AT THE FINISH";

    public static void Add(Transform panel, MenuUiScreen screen, Image startFrame)
    {
        Text level = UIFactory.Text(panel, "NextLevelText", "LEVEL 1", 100f, Palette.Title)
            .Place(Anchors.TopCenter, new Vector2(0f, 920f), new Vector2(1000f, 120f));
        level.Wrap = false;
        level.OutlineWidth = 6f;
        panel.GameObject.AddComponent<NextLevelLabel>().label = level;

        Text line = UIFactory.Text(panel, "HowToPlayText", HowToPlay, 46f, Palette.Text)
            .Place(Anchors.TopCenter, new Vector2(0f, 1050f), new Vector2(980f, 170f));
        line.RaycastTarget = false;
        level.RaycastTarget = false;
        line.OutlineWidth = 4f;

        Button start = screen.tapTSBtn!;
        // Top right, where the race has its RETRY: clear of the title and of START.
        var at = new Vector2(-40f, 52f);
        var size = new Vector2(330f, 110f);
        Image settingsFrame = UIFactory.Image(panel, "SettingsChosen", Color.White)
            .Place(Anchors.TopRight, at + new Vector2(FrameMargin, -FrameMargin), size + new Vector2(2f * FrameMargin, 2f * FrameMargin));
        settingsFrame.CornerRadius = 40f;
        settingsFrame.RaycastTarget = false;
        settingsFrame.GameObject.SetActive(false);
        Button settings = UIFactory.Button(panel, "SettingsButton", "SETTINGS", Palette.Tie, 54f)
            .Place(Anchors.TopRight, at, size);
        ((Image)settings.TargetGraphic!).CornerRadius = 30f;
        settings.OnClick.AddListener(static () => Engine.Core.Object.FindObjectOfType<PauseMenu>()?.OpenSettings());
        screen.settingsBtn = settings;

        // Top left, opposite SETTINGS: the last runs, to watch again.
        var runsAt = new Vector2(40f, 52f);
        Image runsFrame = UIFactory.Image(panel, "RunsChosen", Color.White)
            .Place(Anchors.TopLeft, runsAt + new Vector2(-FrameMargin, -FrameMargin), size + new Vector2(2f * FrameMargin, 2f * FrameMargin));
        runsFrame.CornerRadius = 40f;
        runsFrame.RaycastTarget = false;
        runsFrame.GameObject.SetActive(false);
        Button runs = UIFactory.Button(panel, "RunsButton", "RUNS", Palette.Tie, 54f)
            .Place(Anchors.TopLeft, runsAt, size);
        ((Image)runs.TargetGraphic!).CornerRadius = 30f;
        RunsList list = RunsListBuilder.Build();
        runs.OnClick.AddListener(list.Open);

        var choices = panel.GameObject.AddComponent<MenuChoices>();
        // Up from START wraps to SETTINGS, as before RUNS came.
        choices.buttons = new Button?[] { start, runs, settings };
        choices.selectionFrames = new GameObject?[] { startFrame.GameObject, runsFrame.GameObject, settingsFrame.GameObject };
    }

    private const float FrameMargin = 22f;

    /// <summary>A white frame round a button whose bottom edge is fromBottom up the bottom centre, hidden until chosen.</summary>
    public static Image Frame(Transform panel, string name, float fromBottom, Vector2 size)
    {
        Image f = UIFactory.Image(panel, name, Color.White)
            .Place(Anchors.BottomCenter, new Vector2(0f, -fromBottom + FrameMargin), size + new Vector2(2f * FrameMargin, 2f * FrameMargin));
        f.CornerRadius = 58f;
        f.RaycastTarget = false;
        f.GameObject.SetActive(false);
        return f;
    }
}
