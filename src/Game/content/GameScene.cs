/*
 * Assembles the race scene in code: Build sets the physics rules, creates the camera, framework
 * objects, screens, runners, water and effects, then has the state table turned into systems. The
 * objects the systems work on are gathered in one SceneRefs, and the setters in the States rows
 * copy them into system fields. Those setters are static lambdas that capture nothing, so one
 * static table serves later scene runs while the scene objects it wires are made anew. A system
 * reaches another through refs.System, even one whose row stands lower in the table.
 * StateRows.Build comes last because the setters read a finished refs.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Storage;
using Source.Scripts;
using Source.Scripts.Systems.Battle;
using Source.Scripts.Systems.Game;
using Tabrel.Content.Figures;
using Tabrel.Content.Levels;

namespace Tabrel.Content;

/// <summary>
/// Scene 0, the game scene: the main camera and its installer, the framework (states, player data, injection, pools,
/// entry component), the screens with their manager, the two runners, the water and the analytics object. Each state
/// description is an object under "GameStates", built from its row of <see cref="States"/>; its systems sit on its
/// child objects, in the row's order. The level itself is copied in by the level loader when the Loading state starts.
/// </summary>
public static class GameScene
{
    /// <summary>Where the configuration asset lives in the resources store.</summary>
    public const string ConfigPath = "GameConfig";

    /// <summary>
    /// Every state of the scene, one row each: its systems in run order with the fields the scene sets on them, the
    /// states it may change to, the states run with it, the extra screens and its start step. A restart reloads the
    /// scene, so the outcomes lead nowhere.
    /// </summary>
    internal static readonly StateRow[] States =
    {
        new(EGamestate.Loading)
        {
            // Loading has step 1 and Menu step 2; the other rows leave Start at its default.
            Start = 1,
            Allowed = new[] { EGamestate.Menu },
            // The level loader runs first of all.
            Systems = new[]
            {
                SystemRow.Of<LevelLoadingSystem>(static (s, refs) =>
                {
                    s.levelsPath = RaceSettings.LevelsPath;
                    s.maxLevel = RaceSettings.MaxLevel;
                    // Build makes both runners and the water outside the level that gets copied
                    // in, so the loader is handed the existing objects.
                    s.playerObj = refs.Player;
                    s.botObj = refs.Bot;
                    s.ga = refs.Analytics;
                    s.levelTxt = refs.Screens.levelLabel;
                    s.enemyName = refs.Screens.enemyName;
                    s.water = refs.Water;
                    s.menu = refs.Screens.menu;
                }),
            },
        },
        new(EGamestate.Menu) { Start = 2, Allowed = new[] { EGamestate.Game } },
        new(EGamestate.Game)
        {
            // Every change the race asks for from Game is allowed, so Game is never refused and re-activated.
            Allowed = new[] { EGamestate.Battle, EGamestate.Win, EGamestate.Lose },
            After = new[] { EGamestate.CurrencyShared },
            Systems = new[]
            {
                SystemRow.Of<PlayerInputSystem>(static (s, refs) =>
                {
                    s.speed = RaceSettings.PlayerSpeed;
                    s.angleRotationSpeed = RaceSettings.PlayerTurnRate;
                    s.tapSeconds = RaceSettings.TapSeconds;
                    // The JoystickAxes component made by Joystick(), which carries the steering
                    // keys; the Joystick widget in refs.Screens.joystick is a different object.
                    s.joy = refs.Joystick;
                }),
                SystemRow.Of<BotMovementSystem>(static (s, refs) => s.botText = refs.Screens.botLabel.GameObject),
                SystemRow.Of<ChangePlatformSystem>(static (s, refs) =>
                {
                    s.rotSpeed = RaceSettings.RouletteSpin;
                    s.youText = refs.Screens.youLabel.GameObject;
                }),
                SystemRow.Of<CameraMovementSystem>(static (s, refs) =>
                {
                    // The same Camera is listed in the CameraInstaller, so both work on one
                    // object.
                    s.cam = refs.Camera;
                    s.tweenDuration = RaceSettings.CameraTween;
                }),
                SystemRow.Of<DestroyPltformsSystem>(),
                SystemRow.Of<PlayerKillZoneCollisionSystem>(static (s, _) => s.killZoneTag = GameTags.KillZone),
                SystemRow.Of<BotKillZoneCollisionSystem>(static (s, _) => s.killZoneTag = GameTags.KillZone),
                SystemRow.Of<PlayerDeathZoneCollisionSystem>(static (s, _) => s.deathZoneTag = GameTags.DeathZone),
                SystemRow.Of<BotDeathZoneCollisionSystem>(static (s, _) => s.deathZoneTag = GameTags.DeathZone),
                SystemRow.Of<PLayerSectorCollisionSystem>(static (s, _) => s.sectorTag = GameTags.Sector),
                SystemRow.Of<BotSectorCollisionSystem>(static (s, _) => s.sectorTag = GameTags.Sector),
                SystemRow.Of<PlayerNewPlatformCollisionSystem>(static (s, refs) =>
                {
                    s.newPlatformTag = GameTags.NewPlatform;
                    s.cps = refs.System<ChangePlatformSystem>();
                    // KillObjectCollisionSystem has its row further down, so this lookup has to
                    // work for a system that comes later in run order. Moving rows to put it first
                    // would change the order the systems run in.
                    s.kcs = refs.System<KillObjectCollisionSystem>();
                    s.cms = refs.System<CameraMovementSystem>();
                }),
                SystemRow.Of<BotNewPlatformCollisionSystem>(static (s, refs) =>
                {
                    s.newPlatformTag = GameTags.NewPlatform;
                    s.bms = refs.System<BotMovementSystem>();
                }),
                SystemRow.Of<DollsMovementSystem>(),
                SystemRow.Of<KillObjectCollisionSystem>(static (s, refs) =>
                {
                    s.sectorTag = GameTags.Sector;
                    s.hit = refs.Effects.Slam;
                }),
                SystemRow.Of<PlayerDollCollisionSystem>(static (s, refs) =>
                {
                    s.dollTag = GameTags.Doll;
                    // The same material Player() gives the runner's body; the bot's row pairs
                    // BotBody with Bot() in the same way, so a crowd colour is changed in
                    // Materials and not here.
                    s.playerMat = Materials.PlayerBody;
                    s.teammateTag = GameTags.PlayerTeammate;
                    s.puf = refs.Effects.PlayerPuff;
                    s.plusText = refs.Effects.PlusText;
                    s.dollsCount = refs.Screens.playerCount;
                }),
                SystemRow.Of<BotDollCollisionSystem>(static (s, refs) =>
                {
                    s.dollTag = GameTags.Doll;
                    s.botMat = Materials.BotBody;
                    s.teammateTag = GameTags.BotTeammate;
                    s.puf = refs.Effects.BotPuff;
                    s.plusText = refs.Effects.PlusText;
                    s.dollsCount = refs.Screens.botCount;
                }),
                SystemRow.Of<TeammateDollCollisionSystem>(static (s, refs) =>
                {
                    // Dolls find the chain joiner by this tag.
                    s.GameObject.Tag = GameTags.TDCS;
                    // One system serves both crowds, so it takes both sides' tags, puffs and
                    // counters, where the two doll collision rows above take one side each. The
                    // counters are the same Text objects those rows receive, so a side's count has
                    // a single label however a doll joins.
                    s.playerTeammateTag = GameTags.PlayerTeammate;
                    s.botTeammateTag = GameTags.BotTeammate;
                    s.pufPlayer = refs.Effects.PlayerPuff;
                    s.pufBot = refs.Effects.BotPuff;
                    s.plusText = refs.Effects.PlusText;
                    s.dollsCountPlayer = refs.Screens.playerCount;
                    s.dollsCountBot = refs.Screens.botCount;
                }),
                SystemRow.Of<PlayerDollFCollisionSysytem>(static (s, _) => s.dollFTag = GameTags.DollFloor),
                SystemRow.Of<BotDollFCollisionSystem>(static (s, refs) =>
                {
                    s.dollFTag = GameTags.DollFloor;
                    s.bms = refs.System<BotMovementSystem>();
                }),
                SystemRow.Of<DollKillZoneCollision>(static (s, refs) =>
                {
                    // Dolls have their own kill zone tag; the runners' kill zone systems use
                    // GameTags.KillZone. Swapping the two would make this system look for the
                    // runners' zones.
                    s.killZoneTag = GameTags.DollKillZone;
                    s.splash = refs.Effects.Splash;
                }),
                SystemRow.Of<PlayerFinishCollisionSystem>(static (s, refs) =>
                {
                    s.finishTag = GameTags.WinPlatformCollider;
                    s.cms = refs.System<CameraMovementSystem>();
                    s.dps = refs.System<DestroyPltformsSystem>();
                    // The bot's finish row gets this same label, as well as the same camera and
                    // platform systems, so whichever runner finishes, one set of objects is acted
                    // on.
                    s.finishNotice = refs.Screens.finishNotice;
                }),
                SystemRow.Of<BotFinishCollisionSystem>(static (s, refs) =>
                {
                    s.finishTag = GameTags.WinPlatformCollider;
                    s.cms = refs.System<CameraMovementSystem>();
                    s.dps = refs.System<DestroyPltformsSystem>();
                    s.bms = refs.System<BotMovementSystem>();
                    s.finishNotice = refs.Screens.finishNotice;
                }),
            },
        },
        new(EGamestate.Battle)
        {
            Allowed = new[] { EGamestate.Win, EGamestate.Lose, EGamestate.Tie },
            // The crowd bars stay in view during the fight.
            After = new[] { EGamestate.CurrencyShared },
            Screens = new[] { EGamestate.Game },
            Systems = new[]
            {
                SystemRow.Of<MoveCroudSystem>(static (s, _) =>
                {
                    // Despite the field names, these are the crowd members' tags, not
                    // GameTags.Player and GameTags.Bot, which the runners carry.
                    s.playerTag = GameTags.PlayerTeammate;
                    s.botTag = GameTags.BotTeammate;
                }),
                SystemRow.Of<PlayerTeammateCollisionSystem>(static (s, refs) =>
                {
                    // The sides are crossed on purpose: the player's system looks for BotTeammate
                    // and holds the bot's counter, and the next row mirrors it. Both fields must
                    // name the same side, or a hit on one crowd would be shown on the other's
                    // count.
                    s.enemyTag = GameTags.BotTeammate;
                    s.spot = refs.Effects.Spot;
                    s.enemyCount = refs.Screens.botCount;
                }),
                SystemRow.Of<BotTeammateCollisionSystem>(static (s, refs) =>
                {
                    s.enemyTag = GameTags.PlayerTeammate;
                    s.spot = refs.Effects.Spot;
                    s.enemyCount = refs.Screens.playerCount;
                }),
            },
        },
        new(EGamestate.Win) { Systems = new[] { SystemRow.Of<CelebrateWinSystem>() } },
        new(EGamestate.Lose) { Systems = new[] { SystemRow.Of<CelebrateBotSystem>() } },
        new(EGamestate.Tie),
        // Runs with Game and with Battle (a sub-state of both), so the bars follow the fight too.
        new(EGamestate.CurrencyShared)
        {
            Systems = new[]
            {
                SystemRow.Of<StickmansBarSystem>(static (s, refs) =>
                {
                    s.playerBar = refs.Screens.playerBar;
                    s.botBar = refs.Screens.botBar;
                }),
            },
        },
    };

    /// <summary>
    /// Runs on each load of scene 0, restarts included, so it must be repeatable: scene objects are
    /// made afresh, while process-wide things such as gravity, layer rules and registered resources
    /// are set again or reused.
    /// </summary>
    public static void Build()
    {
        LevelLibrary.Register();
        Engine.Physics.Physics.Gravity = RaceSettings.Gravity;
        // Leaves a runner's reach, layer 10, paired with dolls, layer 8, alone: of layers 0 to 31
        // the other 31 are ignored, the reach's own layer among them.
        GameLayers.Apply();

        Camera camera = MainCamera();
        var cameraInstaller = new GameObject("CameraInstaller").AddComponent<CameraInstaller>();
        cameraInstaller.scaleFOV = true;
        cameraInstaller.cameras = new[] { camera };
        // A portrait reference of 9:16, or 0.5625 wide per unit of height; the installer has
        // scaleFOV on, and the watcher added next holds this installer for window size changes.
        cameraInstaller.targetResolution = new Vector2(1080f, 1920f);
        cameraInstaller.GameObject.AddComponent<ResizeWatcher>().installer = cameraInstaller;

        var framework = new GameObject("Framework");
        new GameObject("PlayerDataInstaller", framework.Transform).AddComponent<PlayerDataInstaller>();
        new GameObject("InjectionsInstaller", framework.Transform).AddComponent<InjectionsInstaller>();
        // The effects' pool descriptions for this run are registered further down, in
        // EffectTemplates.Build, so they are not yet in the store when this component is added.
        new GameObject("PoolInstaller", framework.Transform).AddComponent<PoolInstaller>().usePooling = true;
        new GameObject("Bootstrap", framework.Transform).AddComponent<Bootstrap>().config = Config();

        // Screens are built before refs because many state rows take their labels, bars and
        // counters from them.
        GameScreens screens = GameScreensBuilder.Build();
        var refs = new SceneRefs
        {
            Camera = camera,
            Screens = screens,
            Player = Player(),
            Bot = Bot(),
            Water = Water(),
            Analytics = new GameObject("GameAnalytics").AddComponent<GAInitializer>(),
            Joystick = Joystick(),
            Effects = EffectTemplates.Build(),
        };
        new GameObject("SoundCues").AddComponent<SoundCues>();
        PauseScreenBuilder.Build();
        // Needs refs filled in completely: a setter reading a member that was still null would
        // leave a system without its object.
        StateRows.Build(States, refs);
    }

    /// <summary>The one configuration asset of the process, registered on first use so every scene run shares it.</summary>
    private static GameConfig Config()
    {
        GameConfig? config = Resources.Load<GameConfig>(ConfigPath);
        if (config != null) return config;
        config = new GameConfig { Name = "GameConfig" };
        // Without this the Load above would find nothing on the next scene run and a second
        // configuration would be made. Since the object is shared, a value changed on it during
        // play is still there after a restart.
        Resources.Register(ConfigPath, config);
        return config;
    }

    private static Camera MainCamera()
    {
        var go = new GameObject("Main Camera") { Tag = GameTags.MainCamera };
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = RaceSettings.CameraFieldOfView;
        camera.BackgroundColor = Color.FromHex("#8FD3F4");
        go.Transform.Position = RaceSettings.CameraStart;
        // Must follow the position, since the direction to the target is worked out from where the
        // camera stands.
        go.Transform.LookAt(RaceSettings.CameraLookAt);
        return camera;
    }

    /// <summary>
    /// Makes the player's runner at the spawn position plus its own start offset and fills
    /// PlayerComponent from the parts the factory added. The factory must supply a NavAgent, a
    /// Rigidbody and an Animator: without the agent this method throws at once, while a null body
    /// or animator would be stored and fail only when used.
    /// </summary>
    private static GameObject Player()
    {
        GameObject go = FigureFactory.Runner("Player", GameTags.Player, Materials.PlayerBody, Materials.PlayerRing,
            LevelGeometry.SpawnPosition + RaceSettings.PlayerStart, RaceSettings.PlayerAgentSpeed, out GameObject ring);
        FigureFactory.MarkAsPlayers(go, ring);
        var agent = go.GetComponent<Engine.Navigation.NavAgent>()!;
        // The player starts with its navigation agent off, unlike the bot, whose agent stays as
        // the factory made it. Steering comes from PlayerInputSystem, and an active agent could
        // move the same body.
        agent.Enabled = false;
        PlayerComponent pc = go.AddComponent<PlayerComponent>();
        pc.agent = agent;
        pc.rb = go.GetComponent<Engine.Physics.Rigidbody>()!;
        pc.anim = go.GetComponent<Engine.Animation.Animator>()!;
        pc.circle = ring;
        pc.deathZoneTag = GameTags.DeathZone;
        pc.teammateTag = GameTags.PlayerTeammate;
        return go;
    }

    /// <summary>
    /// Mirrors Player() with the bot's tag, materials, offset and speed, but leaves the agent
    /// untouched, does not mark the figure as the player's, and sets no death zone tag on the
    /// component.
    /// </summary>
    private static GameObject Bot()
    {
        GameObject go = FigureFactory.Runner("Bot", GameTags.Bot, Materials.BotBody, Materials.BotRing,
            LevelGeometry.SpawnPosition + RaceSettings.BotStart, RaceSettings.BotSpeed, out GameObject ring);
        BotComponent bc = go.AddComponent<BotComponent>();
        bc.agent = go.GetComponent<Engine.Navigation.NavAgent>()!;
        bc.rb = go.GetComponent<Engine.Physics.Rigidbody>()!;
        bc.anim = go.GetComponent<Engine.Animation.Animator>()!;
        bc.circle = ring;
        bc.teammateTag = GameTags.BotTeammate;
        return go;
    }

    private static JoystickAxes Joystick()
    {
        var joystick = new GameObject("Input").AddComponent<JoystickAxes>();
        joystick.Keys = GameControls.SteerKeys;
        return joystick;
    }

    private static GameObject Water()
    {
        var go = new GameObject("Water");
        // Shifts the box down by half its height so that its top face, not its centre, lies at the
        // object's own height. A box 4 high would be centred at -2 and reach from -4 up to 0, so
        // changing WaterSize.Y deepens the sea without moving its surface.
        FigureFactory.Renderer(go, PrimitiveShape.Box, Materials.Water, RaceSettings.WaterSize, new Vector3(0f, -RaceSettings.WaterSize.Y * 0.5f, 0f));
        return go;
    }
}
