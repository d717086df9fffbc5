using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Tabrel.Content;

/// <summary>
/// Builds the screens of the game in code on one portrait canvas (1080 × 1920 reference units): a shared background
/// image first, so it draws under every screen, then one screen object per state, each with its panel as first child,
/// and the screen manager. Every panel starts closed; the first state's activation opens its screen.
/// </summary>
public static class GameScreensBuilder
{
    private const float ButtonWidth = 760f;
    private const float ButtonHeight = 220f;
    private const float ButtonFont = 104f;
    private const float BannerFont = 150f;
    private const float TagWidth = 300f;
    private const float TagFont = 46f;

    public static GameScreens Build()
    {
        Canvas canvas = UIFactory.Canvas("UI");

        Image background = UIFactory.Image(canvas.Transform, "Background", Palette.Night);
        background.RectTransform!.Stretch();
        background.RaycastTarget = false;

        var (loading, loadingBar) = Loading(canvas.Transform);
        MenuUiScreen menu = Menu(canvas.Transform);
        var hud = Game(canvas.Transform);
        BattleUIScreen battle = NewScreen<BattleUIScreen>(canvas.Transform, EGamestate.Battle, useBackground: false, default, out RectTransform battlePanel);
        Banner(battlePanel, "BATTLE!", null, Palette.Battle);

        WinUIScreen win = Outcome<WinUIScreen>(canvas.Transform, EGamestate.Win, "YOU WIN!", "NICE RUN!", Palette.Win, "NextButton", "NEXT", Palette.Go, out Button next);
        win.nextBtn = next;
        LoseUIScreen lose = Outcome<LoseUIScreen>(canvas.Transform, EGamestate.Lose, "YOU LOSE", "BETTER LUCK NEXT TIME", Palette.Lose, "RetryButton", "RETRY", Palette.Retry, out Button loseRetry);
        lose.retryBtn = loseRetry;
        TieUIScreen tie = Outcome<TieUIScreen>(canvas.Transform, EGamestate.Tie, "TIE!", "NOBODY WINS THIS TIME", Palette.Tie, "RetryButton", "RETRY", Palette.Retry, out Button tieRetry);
        tie.retryBtn = tieRetry;

        var managerObject = new GameObject("UIManager", canvas.Transform);
        var manager = managerObject.AddComponent<UIManager>();
        manager.backgroundScreen = background;
        manager.previewScreen = EGamestate.Menu;
        managerObject.AddComponent<ScreenPreviewKey>().manager = manager;

        return new GameScreens
        {
            canvas = canvas,
            manager = manager,
            background = background,
            loading = loading,
            menu = menu,
            game = hud.Screen,
            battle = battle,
            win = win,
            lose = lose,
            tie = tie,
            loadingBar = loadingBar,
            levelLabel = hud.Level,
            enemyName = hud.EnemyName,
            playerBar = hud.PlayerBar,
            botBar = hud.BotBar,
            playerCount = hud.PlayerCount,
            botCount = hud.BotCount,
            joystick = hud.Joystick,
            youLabel = hud.You,
            botLabel = hud.Bot,
            botLabelText = hud.BotName,
            finishNotice = hud.FinishNotice,
        };
    }

    /// <summary>
    /// The bar is returned beside the screen because GameScreens exposes it separately, while
    /// LoadingProgress on the panel drives its fill.
    /// </summary>
    private static (LoadingUIScreen, Image) Loading(Transform canvas)
    {
        var screen = NewScreen<LoadingUIScreen>(canvas, EGamestate.Loading, useBackground: true, Palette.Night, out RectTransform panel);
        Title(panel.Transform, 520f);
        Label(panel.Transform, "Caption", "LOADING\u2026", 56f, Palette.SoftText)
            .Place(Anchors.Center, new Vector2(0f, 230f), new Vector2(800f, 80f));
        Image track = UIFactory.Image(panel.Transform, "Track", new Color(1f, 1f, 1f, 0.14f))
            .Place(Anchors.Center, new Vector2(0f, 330f), new Vector2(760f, 56f));
        // Half the track's height of 56, which gives round ends. The bar inside is inset by 6 on
        // each side, so it is 44 high and takes a radius of 22 to match.
        track.CornerRadius = 28f;
        track.RaycastTarget = false;
        Image bar = UIFactory.Image(track.Transform, "LoadingBar", Palette.Title);
        bar.RectTransform!.Stretch(6f, 6f, 6f, 6f);
        bar.CornerRadius = 22f;
        bar.RaycastTarget = false;
        bar.FillAmount = 0f;
        // The component sits on the panel rather than on the screen object, so it follows the
        // panel's opening and closing. Its OnEnable puts the elapsed time and the fill back to
        // zero, so each opening starts with an empty bar.
        panel.GameObject.AddComponent<LoadingProgress>().bar = bar;
        return (screen, bar);
    }

    private static MenuUiScreen Menu(Transform canvas)
    {
        var screen = NewScreen<MenuUiScreen>(canvas, EGamestate.Menu, useBackground: true, Palette.Night.WithAlpha(0.62f), out RectTransform panel);
        Title(panel.Transform, 480f);
        Label(panel.Transform, "Tagline", "RACE \u2022 RECRUIT \u2022 BATTLE", 58f, Palette.SoftText)
            .Place(Anchors.TopCenter, new Vector2(0f, 820f), new Vector2(1000f, 80f));
        // Drawn under START: the frame the keys' choice shows.
        Image startFrame = MenuExtrasBuilder.Frame(panel.Transform, "StartChosen", 420f, new Vector2(ButtonWidth, ButtonHeight));
        screen.tapTSBtn = BigButton(panel.Transform, "StartButton", "START", Palette.Go, 420f);
        MenuExtrasBuilder.Add(panel.Transform, screen, startFrame);
        screen.levelsBroken = Label(panel.Transform, "LevelsBrokenText", "", 50f, Palette.Text)
            .Place(Anchors.BottomCenter, new Vector2(0f, -520f), new Vector2(1000f, 420f));
        screen.levelsBroken.GameObject.SetActive(false);
        Label(panel.Transform, "Hint", "DRAG ANYWHERE TO STEER", 52f, Palette.SoftText)
            .Place(Anchors.BottomCenter, new Vector2(0f, -260f), new Vector2(1000f, 70f));
        return screen;
    }

    private static (GameUiScreen Screen, Text Level, Text EnemyName, Image PlayerBar, Image BotBar, Text PlayerCount, Text BotCount, Joystick Joystick,
        RectTransform You, RectTransform Bot, Text BotName, Text FinishNotice)
        Game(Transform canvas)
    {
        var screen = NewScreen<GameUiScreen>(canvas, EGamestate.Game, useBackground: false, default, out RectTransform panel);
        // First, so every other widget draws over its base and buttons keep their presses.
        Joystick joystick = UIFactory.Joystick(panel.Transform);
        // Next, so the bars and buttons draw over the labels that follow the runners, and the labels over their leaders.
        Leader youLeader = TagLeader(panel.Transform, "YouLeader", Palette.Player);
        Leader botLeader = TagLeader(panel.Transform, "BotLeader", Palette.Opponent);
        var (you, _) = FloatingLabel(panel.Transform, "YouText", "YOU", Palette.Player);
        var (bot, botName) = FloatingLabel(panel.Transform, "BotText", "RIVAL", Palette.Opponent);

        Text level = Label(panel.Transform, "LevelText", "LEVEL 1", 84f, Palette.Text, TextAlignment.MiddleLeft)
            .Place(Anchors.TopLeft, new Vector2(44f, 52f), new Vector2(560f, 110f));

        Button retry = UIFactory.Button(panel.Transform, "RetryButton", "RETRY", Palette.Retry, 54f)
            .Place(Anchors.TopRight, new Vector2(-40f, 52f), new Vector2(250f, 110f));
        ((Image)retry.TargetGraphic!).CornerRadius = 24f;
        screen.retryBtn = retry;

        Image board = UIFactory.Image(panel.Transform, "CrowdBoard", new Color(0.04f, 0.07f, 0.14f, 0.55f))
            .Place(Anchors.TopCenter, new Vector2(0f, 196f), new Vector2(1000f, 264f));
        board.CornerRadius = 32f;
        board.RaycastTarget = false;
        var (playerBar, botBar, playerCount, botCount, enemyName) = CrowdBar(board.Transform);
        // The rival's pill carries its name, which runs to nineteen characters: it widens to hold it.
        TextMirror mirror = botName.GameObject.AddComponent<TextMirror>();
        mirror.source = enemyName;
        mirror.fit = bot;
        mirror.minWidth = TagWidth;
        mirror.widthPerCharacter = TagFont * 0.7f;
        mirror.padding = 48f;
        // Low in the window, clear of the board and the crowds on the finish floor: the course is gone at that moment.
        Text finish = Label(panel.Transform, "FinishNotice", "", 64f, Palette.Text)
            .Place(Anchors.BottomCenter, new Vector2(0f, -300f), new Vector2(1000f, 160f));
        finish.OutlineWidth = 5f;
        finish.GameObject.SetActive(false);
        NameTagLayout tags = panel.GameObject.AddComponent<NameTagLayout>();
        tags.you = you;
        tags.bot = bot;
        tags.hud = new[] { level.RectTransform!, retry.RectTransform!, board.RectTransform!, finish.RectTransform! };
        tags.youLeader = youLeader;
        tags.botLeader = botLeader;
        HudLayout layout = panel.GameObject.AddComponent<HudLayout>();
        layout.board = board.RectTransform!;
        return (screen, level, enemyName, playerBar, botBar, playerCount, botCount, joystick, you, bot, botName, finish);
    }

    /// <summary>The line from a tag moved aside to its runner, hidden until the layout needs it.</summary>
    private static Leader TagLeader(Transform panel, string name, Color color)
    {
        var go = new GameObject(name, panel);
        Leader leader = go.AddComponent<Leader>();
        leader.Color = color;
        leader.Width = 7f;
        go.SetActive(false);
        return leader;
    }

    /// <summary>A pill in the runner's colour with its name, placed over the runner's head by the gameplay each frame.</summary>
    private static (RectTransform Rect, Text Text) FloatingLabel(Transform panel, string name, string value, Color color)
    {
        Image pill = UIFactory.Image(panel, name, color.WithAlpha(0.9f)).Place(Anchors.TopLeft, Vector2.Zero, new Vector2(TagWidth, 76f));
        pill.CornerRadius = 38f;
        pill.RaycastTarget = false;
        RectTransform rt = pill.RectTransform!;
        rt.Pivot = new Vector2(0.5f, 1f);
        Text text = Label(pill.Transform, name + "Label", value, TagFont, Palette.Text);
        text.RectTransform!.Stretch(8f, 4f, 8f, 4f);
        text.Wrap = false;
        return (rt, text);
    }

    /// <summary>
    /// Both crowds on one bar, a tug of war: the player's share of the figures gathered by both crowds fills it from
    /// the left in blue, the rival's from the right in red, so where they meet says who is ahead and by how much; a white
    /// line stands where they meet now (the fills slide to it), a faint one marks the middle. Each crowd's count and
    /// name sit over its end, and a line under the bar says what it measures.
    /// </summary>
    private static (Image PlayerBar, Image BotBar, Text PlayerCount, Text BotCount, Text EnemyName) CrowdBar(Transform board)
    {
        const float top = 18f, barTop = 92f, barHeight = 76f, width = 936f, countWidth = 130f;
        Text playerCount = Label(board, "PlayerCountText", "1", 58f, Palette.Text, TextAlignment.MiddleLeft)
            .Place(Anchors.TopLeft, new Vector2(32f, top), new Vector2(countWidth, 64f));
        Text you = Label(board, "PlayerNameText", "YOU", 50f, Palette.Text, TextAlignment.MiddleLeft)
            .Place(Anchors.TopLeft, new Vector2(32f + countWidth, top), new Vector2(220f, 64f));
        you.Wrap = false;
        Text botCount = Label(board, "BotCountText", "1", 58f, Palette.Text, TextAlignment.MiddleRight)
            .Place(Anchors.TopRight, new Vector2(-32f, top), new Vector2(countWidth, 64f));
        Text enemy = Label(board, "EnemyNameText", "RIVAL", 50f, Palette.Text, TextAlignment.MiddleRight)
            .Place(Anchors.TopRight, new Vector2(-32f - countWidth, top), new Vector2(560f, 64f));
        enemy.Wrap = false;
        Image track = UIFactory.Image(board, "CrowdBarTrack", new Color(0.04f, 0.06f, 0.12f, 0.9f))
            .Place(Anchors.TopLeft, new Vector2(32f, barTop), new Vector2(width, barHeight));
        track.CornerRadius = 24f;
        track.RaycastTarget = false;
        Image player = SideFill(track.Transform, "PlayerBar", Palette.Player, fromRight: false);
        Image bot = SideFill(track.Transform, "BotBar", Palette.Opponent, fromRight: true);
        Image middle = UIFactory.Image(track.Transform, "HalfMark", Color.White.WithAlpha(0.4f))
            .Place(Anchors.Center, Vector2.Zero, new Vector2(4f, barHeight * 0.5f));
        middle.RaycastTarget = false;
        // Where the shares meet now; the fills slide to it.
        Image split = UIFactory.Image(track.Transform, "ShareMark", Color.White)
            .Place(Anchors.Center, Vector2.Zero, new Vector2(10f, barHeight + 24f));
        split.CornerRadius = 5f;
        split.RaycastTarget = false;
        split.GameObject.SetActive(false);
        track.GameObject.AddComponent<CrowdShareMark>().mark = split.RectTransform!;
        Text caption = Label(board, "CrowdBarCaption", "SHARE OF THE FIGURES GATHERED", 36f, Palette.SoftText)
            .Place(Anchors.TopCenter, new Vector2(0f, barTop + barHeight + 16f), new Vector2(width, 48f));
        caption.Wrap = false;
        caption.OutlineWidth = 3f;
        return (player, bot, playerCount, botCount, enemy);
    }

    private static Image SideFill(Transform track, string name, Color color, bool fromRight)
    {
        Image bar = UIFactory.Image(track, name, color);
        bar.RectTransform!.Stretch();
        bar.CornerRadius = 24f;
        bar.RaycastTarget = false;
        bar.FillAmount = 0f;
        bar.FillFromRight = fromRight;
        return bar;
    }

    // The outcome's band sits higher than the battle's, so the chart fits between its line and the buttons.
    private const float OutcomeBandTop = 300f;
    private const float ChartTop = 796f;
    private const float ChartHeight = 480f;
    private const float OutcomeButtonFromBottom = 400f;
    private const float WatchFromBottom = 200f;
    private static readonly Vector2 WatchSize = new(560f, 150f);

    private static T Outcome<T>(Transform canvas, EGamestate type, string title, string subtitle, Color bannerColor,
        string buttonName, string buttonLabel, Color buttonColor, out Button button) where T : UIScreen, new()
    {
        var screen = NewScreen<T>(canvas, type, useBackground: true, new Color(0f, 0f, 0f, 0.45f), out RectTransform panel);
        Text? line = Banner(panel, title, subtitle, bannerColor, subtitleLines: 2);
        line!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, OutcomeBandTop);
        OutcomeLine outcome = panel.GameObject.AddComponent<OutcomeLine>();
        outcome.outcome = type;
        outcome.line = line!;
        OutcomeChartBuilder.Build(panel.Transform, ChartTop, ChartHeight);
        Image buttonFrame = MenuExtrasBuilder.Frame(panel.Transform, buttonName + "Chosen", OutcomeButtonFromBottom, new Vector2(ButtonWidth, ButtonHeight));
        button = BigButton(panel.Transform, buttonName, buttonLabel, buttonColor, OutcomeButtonFromBottom);
        Image watchFrame = MenuExtrasBuilder.Frame(panel.Transform, "WatchChosen", WatchFromBottom, WatchSize);
        Button watch = UIFactory.Button(panel.Transform, "WatchButton", "WATCH", Palette.Tie, 70f)
            .Place(Anchors.BottomCenter, new Vector2(0f, -WatchFromBottom), WatchSize);
        ((Image)watch.TargetGraphic!).CornerRadius = 36f;
        watch.GameObject.SetActive(false);
        Text note = Label(panel.Transform, "WatchNote", "", 40f, Palette.SoftText)
            .Place(Anchors.BottomCenter, new Vector2(0f, -60f), new Vector2(1040f, 120f));
        OutcomeButtonKey keys = panel.GameObject.AddComponent<OutcomeButtonKey>();
        keys.outcome = type;
        keys.button = button;
        keys.watch = watch;
        keys.watchNote = note;
        keys.selectionFrames = new GameObject?[] { buttonFrame.GameObject, watchFrame.GameObject };
        return screen;
    }

    /// <summary>
    /// An opaque band across the whole canvas width with a large title and an optional line under it (room for
    /// subtitleLines lines), inside the band; returns the line.
    /// </summary>
    private static Text? Banner(RectTransform panel, string title, string? subtitle, Color color, int subtitleLines = 1)
    {
        const float lineHeight = 66f;
        // Room for the lines after the first: two lines give 66, one line gives 0.
        float extra = (subtitleLines - 1) * lineHeight;
        Image band = UIFactory.Image(panel.Transform, "Banner", color);
        RectTransform rt = band.RectTransform!;
        rt.AnchorMin = new Vector2(0f, 0f);
        rt.AnchorMax = new Vector2(1f, 0f);
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.AnchoredPosition = new Vector2(0f, 480f);
        // The anchors already span the full width, so a width delta of 0 means exactly as wide as
        // the panel. The height is 280 without a subtitle, 400 with one line and 466 with two.
        rt.SizeDelta = new Vector2(0f, subtitle == null ? 280f : 400f + extra);
        band.RaycastTarget = false;
        Text text = Label(band.Transform, "Title", title, BannerFont, Palette.Text);
        // The bottom inset grows with the band, so the title keeps its place. With two lines it
        // ends at 466 - 196 = 270, just where the subtitle's top inset begins; change either
        // number and they overlap or drift apart.
        text.RectTransform!.Stretch(0f, 20f, 0f, subtitle == null ? 20f : 130f + extra);
        text.Wrap = false;
        text.OutlineWidth = 6f;
        if (subtitle == null) return null;
        Text line = Label(band.Transform, "Subtitle", subtitle, subtitleLines > 1 ? 52f : 56f, Palette.Text);
        line.RectTransform!.Stretch(40f, 270f, 40f, 40f);
        line.OutlineColor = new Color(0f, 0f, 0f, 0.6f);
        return line;
    }

    /// <summary>The game's name in two lines, the second larger and in the title colour.</summary>
    private static void Title(Transform panel, float top)
    {
        // Ends at top, since it starts 170 above and is 170 high, and the second line begins
        // there. With top at 480 the pair covers 310 to 710.
        Text first = Label(panel, "TitleTop", "ROULETTE", 150f, Palette.Text)
            .Place(Anchors.TopCenter, new Vector2(0f, top - 170f), new Vector2(1040f, 170f));
        first.Wrap = false;
        first.OutlineWidth = 6f;
        Text second = Label(panel, "TitleBottom", "RUN", 210f, Palette.Title)
            .Place(Anchors.TopCenter, new Vector2(0f, top), new Vector2(1040f, 230f));
        second.Wrap = false;
        second.OutlineWidth = 8f;
    }

    /// <summary>
    /// fromBottom is a positive distance up from the panel's bottom edge, negated for Place. At 420
    /// the button covers the strip from 420 to 640 above that edge.
    /// </summary>
    private static Button BigButton(Transform panel, string name, string label, Color color, float fromBottom)
    {
        Button button = UIFactory.Button(panel, name, label, color, ButtonFont)
            .Place(Anchors.BottomCenter, new Vector2(0f, -fromBottom), new Vector2(ButtonWidth, ButtonHeight));
        ((Image)button.TargetGraphic!).CornerRadius = 44f;
        // Relies on UIFactory.Button making the label its first child; a child placed before it
        // would break this lookup.
        Text text = button.GameObject.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        text.OutlineWidth = 4f;
        text.OutlineColor = new Color(0f, 0f, 0f, 0.35f);
        return button;
    }

    /// <summary>
    /// Gives texts made here a common outline of 4. Callers that need a heavier one, such as Title
    /// and Banner, overwrite it afterwards.
    /// </summary>
    private static Text Label(Transform parent, string name, string value, float size, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        Text text = UIFactory.Text(parent, name, value, size, color, alignment);
        text.OutlineWidth = 4f;
        return text;
    }

    /// <summary>A screen component on its own object, its panel (the first child) filling the canvas and closed.</summary>
    private static T NewScreen<T>(Transform canvas, EGamestate type, bool useBackground, Color backgroundColor, out RectTransform panel)
        where T : UIScreen, new()
    {
        var go = new GameObject(type + "Screen", canvas);
        go.AddComponent<RectTransform>().Stretch();
        panel = UIFactory.Panel(go.Transform, type + "Panel");
        // Closed before the screen component is added and before callers fill it, so widgets are
        // built under an inactive panel.
        panel.GameObject.SetActive(false);
        var screen = go.AddComponent<T>();
        // These fields are set once AddComponent has returned, so code a screen runs while being
        // added would still see their defaults.
        screen.type = type;
        screen.useBackground = useBackground;
        screen.backgroundColor = backgroundColor;
        return screen;
    }
}
