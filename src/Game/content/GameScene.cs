using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Storage;
using Source.Scripts;
using Tabrel.Content.Figures;
using Source.Scripts.Systems.Battle;
using Source.Scripts.Systems.Game;
using Tabrel.Content.Levels;

namespace Tabrel.Content;

/// <summary>
/// Scene 0, the game scene: the main camera and its installer, the framework (states, player data, injection, pools,
/// entry component), the screens with their manager, the two runners, the water and the analytics object. Each state
/// description is an object under "GameStates"; its systems sit on its child objects, in the order of
/// <see cref="StateSystems"/>. The level itself is copied in by the level loader when the Loading state starts.
/// </summary>
public static class GameScene
{
    /// <summary>Where the configuration asset lives in the resources store.</summary>
    public const string ConfigPath = "GameConfig";

    private static readonly EGamestate[] None = Array.Empty<EGamestate>();

    /// <summary>Every state with the states it may change to; a restart reloads the scene, so the outcomes lead nowhere.</summary>
    private static readonly (EGamestate Type, EGamestate[] Allowed)[] States =
    {
        (EGamestate.Loading, new[] { EGamestate.Menu }),
        (EGamestate.Menu, new[] { EGamestate.Game }),
        // Every change the race asks for from Game is allowed, so Game is never refused and re-activated.
        (EGamestate.Game, new[] { EGamestate.Battle, EGamestate.Win, EGamestate.Lose }),
        (EGamestate.Battle, new[] { EGamestate.Win, EGamestate.Lose, EGamestate.Tie }),
        (EGamestate.Win, None),
        (EGamestate.Lose, None),
        (EGamestate.Tie, None),
        (EGamestate.CurrencyShared, None),
    };

    /// <summary>Which systems each state runs, in run order. The level loader runs first of all, in Loading.</summary>
    public static readonly (EGamestate State, Type[] Systems)[] StateSystems =
    {
        (EGamestate.Loading, new[] { typeof(LevelLoadingSystem) }),
        (EGamestate.Game, new[]
        {
            typeof(PlayerInputSystem),
            typeof(BotMovementSystem),
            typeof(ChangePlatformSystem),
            typeof(CameraMovementSystem),
            typeof(DestroyPltformsSystem),
            typeof(PlayerKillZoneCollisionSystem),
            typeof(BotKillZoneCollisionSystem),
            typeof(PlayerDeathZoneCollisionSystem),
            typeof(BotDeathZoneCollisionSystem),
            typeof(PLayerSectorCollisionSystem),
            typeof(BotSectorCollisionSystem),
            typeof(PlayerNewPlatformCollisionSystem),
            typeof(BotNewPlatformCollisionSystem),
            typeof(DollsMovementSystem),
            typeof(KillObjectCollisionSystem),
            typeof(PlayerDollCollisionSystem),
            typeof(BotDollCollisionSystem),
            typeof(TeammateDollCollisionSystem),
            typeof(PlayerDollFCollisionSysytem),
            typeof(BotDollFCollisionSystem),
            typeof(DollKillZoneCollision),
            typeof(PlayerFinishCollisionSystem),
            typeof(BotFinishCollisionSystem),
        }),
        // Runs with Game and with Battle (a sub-state of both), so the bars follow the fight too.
        (EGamestate.CurrencyShared, new[] { typeof(StickmansBarSystem) }),
        (EGamestate.Battle, new[] { typeof(MoveCroudSystem), typeof(PlayerTeammateCollisionSystem), typeof(BotTeammateCollisionSystem) }),
        (EGamestate.Win, new[] { typeof(CelebrateWinSystem) }),
        (EGamestate.Lose, new[] { typeof(CelebrateBotSystem) }),
    };

    /// <summary>States that run another state's systems after their own, and states that show another's screen too.</summary>
    private static readonly (EGamestate State, EGamestate[] SubStatesAfter, EGamestate[] ExtraScreens)[] Extras =
    {
        (EGamestate.Game, new[] { EGamestate.CurrencyShared }, None),
        // The crowd bars stay in view during the fight.
        (EGamestate.Battle, new[] { EGamestate.CurrencyShared }, new[] { EGamestate.Game }),
    };

    /// <summary>The start order walked at start.</summary>
    private static readonly EGamestate[] StartOrder = { EGamestate.Loading, EGamestate.Menu };

    public static void Build()
    {
        LevelLibrary.Register();
        Engine.Physics.Physics.Gravity = RaceSettings.Gravity;

        Camera camera = MainCamera();
        var cameraInstaller = new GameObject("CameraInstaller").AddComponent<CameraInstaller>();
        cameraInstaller.scaleFOV = true;
        cameraInstaller.cameras = new[] { camera };
        cameraInstaller.targetResolution = new Vector2(1080f, 1920f);
        cameraInstaller.GameObject.AddComponent<ResizeWatcher>().installer = cameraInstaller;

        var framework = new GameObject("Framework");
        new GameObject("PlayerDataInstaller", framework.Transform).AddComponent<PlayerDataInstaller>();
        new GameObject("InjectionsInstaller", framework.Transform).AddComponent<InjectionsInstaller>();
        new GameObject("PoolInstaller", framework.Transform).AddComponent<PoolInstaller>().usePooling = true;
        new GameObject("Bootstrap", framework.Transform).AddComponent<Bootstrap>().config = Config();

        GameScreens screens = GameScreensBuilder.Build();
        var refs = new SceneRefs
        {
            Camera = camera,
            Screens = screens,
            Player = Player(),
            Bot = Bot(),
            Water = Water(),
            Analytics = new GameObject("GameAnalytics").AddComponent<GAInitializer>(),
            Joystick = new GameObject("Input").AddComponent<JoystickAxes>(),
            Effects = EffectTemplates.Build(),
        };
        refs.Screens.botLabelText.GameObject.AddComponent<TextMirror>().source = screens.enemyName;
        new GameObject("SoundCues").AddComponent<SoundCues>();
        GameStates(refs);
    }

    /// <summary>What the systems are wired to.</summary>
    private sealed class SceneRefs
    {
        public required Camera Camera;
        public required GameScreens Screens;
        public required GameObject Player;
        public required GameObject Bot;
        public required GameObject Water;
        public required GAInitializer Analytics;
        public required JoystickAxes Joystick;
        public required EffectTemplates Effects;
    }

    /// <summary>The one configuration asset of the process, registered on first use so every scene run shares it.</summary>
    private static GameConfig Config()
    {
        GameConfig? config = Resources.Load<GameConfig>(ConfigPath);
        if (config != null) return config;
        config = new GameConfig { Name = "GameConfig" };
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
        go.Transform.LookAt(RaceSettings.CameraLookAt);
        return camera;
    }

    private static GameObject Player()
    {
        GameObject go = FigureFactory.Runner("Player", GameTags.Player, Materials.PlayerBody, Materials.PlayerRing,
            LevelLoadingSystem.SpawnPosition + RaceSettings.PlayerStart, RaceSettings.PlayerAgentSpeed);
        var agent = go.GetComponent<Engine.Navigation.NavAgent>()!;
        agent.Enabled = false;
        PlayerComponent pc = go.AddComponent<PlayerComponent>();
        pc.agent = agent;
        pc.rb = go.GetComponent<Engine.Physics.Rigidbody>()!;
        pc.anim = go.GetComponent<Engine.Animation.Animator>()!;
        pc.circle = go.Transform.Find("Circle")!.GameObject;
        pc.deathZoneTag = GameTags.DeathZone;
        pc.teammateTag = GameTags.PlayerTeammate;
        return go;
    }

    private static GameObject Bot()
    {
        GameObject go = FigureFactory.Runner("Bot", GameTags.Bot, Materials.BotBody, Materials.BotRing,
            LevelLoadingSystem.SpawnPosition + RaceSettings.BotStart, RaceSettings.BotSpeed);
        BotComponent bc = go.AddComponent<BotComponent>();
        bc.agent = go.GetComponent<Engine.Navigation.NavAgent>()!;
        bc.rb = go.GetComponent<Engine.Physics.Rigidbody>()!;
        bc.anim = go.GetComponent<Engine.Animation.Animator>()!;
        bc.circle = go.Transform.Find("Circle")!.GameObject;
        bc.teammateTag = GameTags.BotTeammate;
        return go;
    }

    private static GameObject Water()
    {
        var go = new GameObject("Water");
        FigureFactory.Renderer(go, PrimitiveShape.Box, Materials.Water, RaceSettings.WaterSize, new Vector3(0f, -RaceSettings.WaterSize.Y * 0.5f, 0f));
        return go;
    }

    private static void GameStates(SceneRefs refs)
    {
        var root = new GameObject("GameStates");
        var setupers = new GameStateSetuper[States.Length];
        var made = new Dictionary<Type, GameSystem>();
        for (int i = 0; i < States.Length; i++)
        {
            EGamestate type = States[i].Type;
            var setuper = new GameObject(type + "State", root.Transform).AddComponent<GameStateSetuper>();
            setuper.type = type;
            setuper.allowedTransitions = (EGamestate[])States[i].Allowed.Clone();
            foreach (var (state, after, screens) in Extras)
            {
                if (state != type) continue;
                setuper.useAdditionalStates = after.Length > 0;
                setuper.additionalStatesInTheEnd = (EGamestate[])after.Clone();
                setuper.useAdditionalScreens = screens.Length > 0;
                setuper.additionalScreens = (EGamestate[])screens.Clone();
            }
            setupers[i] = setuper;
            foreach (var (state, systems) in StateSystems)
            {
                if (state != type) continue;
                foreach (Type system in systems)
                    made[system] = (GameSystem)new GameObject(system.Name, setuper.Transform).AddComponent(system);
            }
        }
        foreach (GameSystem system in made.Values) Configure(system, refs, made);

        var installer = root.AddComponent<GameStateInstaller>();
        installer.useArray = true;
        installer.getFromScene = false;
        installer.gameStateSetupers = setupers;
        installer.gameStatesOrder = StartOrder;
        installer.firstGameState = StartOrder[0];
    }

    /// <summary>Each system's scene-set fields.</summary>
    private static void Configure(GameSystem system, SceneRefs refs, Dictionary<Type, GameSystem> made)
    {
        T Get<T>() where T : GameSystem => (T)made[typeof(T)];
        switch (system)
        {
            case LevelLoadingSystem s:
                s.levelsPath = RaceSettings.LevelsPath;
                s.maxLevel = RaceSettings.MaxLevel;
                s.playerObj = refs.Player;
                s.botObj = refs.Bot;
                s.ga = refs.Analytics;
                s.levelTxt = refs.Screens.levelLabel;
                s.enemyName = refs.Screens.enemyName;
                s.water = refs.Water;
                s.menu = refs.Screens.menu;
                break;
            case PlayerInputSystem s:
                s.speed = RaceSettings.PlayerSpeed;
                s.angleRotationSpeed = RaceSettings.PlayerTurnRate;
                s.joy = refs.Joystick;
                break;
            case BotMovementSystem s:
                s.botText = refs.Screens.botLabel.GameObject;
                break;
            case ChangePlatformSystem s:
                s.rotSpeed = RaceSettings.RouletteSpin;
                s.youText = refs.Screens.youLabel.GameObject;
                break;
            case CameraMovementSystem s:
                s.cam = refs.Camera;
                s.tweenDuration = RaceSettings.CameraTween;
                break;
            case PlayerKillZoneCollisionSystem s: s.killZoneTag = GameTags.KillZone; break;
            case BotKillZoneCollisionSystem s: s.killZoneTag = GameTags.KillZone; break;
            case PlayerDeathZoneCollisionSystem s: s.deathZoneTag = GameTags.DeathZone; break;
            case BotDeathZoneCollisionSystem s: s.deathZoneTag = GameTags.DeathZone; break;
            case PLayerSectorCollisionSystem s: s.sectorTag = GameTags.Sector; break;
            case BotSectorCollisionSystem s: s.sectorTag = GameTags.Sector; break;
            case PlayerNewPlatformCollisionSystem s:
                s.newPlatformTag = GameTags.NewPlatform;
                s.cps = Get<ChangePlatformSystem>();
                s.kcs = Get<KillObjectCollisionSystem>();
                s.cms = Get<CameraMovementSystem>();
                break;
            case BotNewPlatformCollisionSystem s:
                s.newPlatformTag = GameTags.NewPlatform;
                s.bms = Get<BotMovementSystem>();
                break;
            case KillObjectCollisionSystem s: s.sectorTag = GameTags.Sector; break;
            case PlayerDollCollisionSystem s:
                s.dollTag = GameTags.Doll;
                s.playerMat = Materials.PlayerBody;
                s.teammateTag = GameTags.PlayerTeammate;
                s.puf = refs.Effects.PlayerPuff;
                s.plusText = refs.Effects.PlusText;
                s.dollsCount = refs.Screens.playerCount;
                break;
            case BotDollCollisionSystem s:
                s.dollTag = GameTags.Doll;
                s.botMat = Materials.BotBody;
                s.teammateTag = GameTags.BotTeammate;
                s.puf = refs.Effects.BotPuff;
                s.plusText = refs.Effects.PlusText;
                s.dollsCount = refs.Screens.botCount;
                break;
            case TeammateDollCollisionSystem s:
                // Dolls find the chain joiner by this tag.
                s.GameObject.Tag = GameTags.TDCS;
                s.playerTeammateTag = GameTags.PlayerTeammate;
                s.botTeammateTag = GameTags.BotTeammate;
                s.pufPlayer = refs.Effects.PlayerPuff;
                s.pufBot = refs.Effects.BotPuff;
                s.plusText = refs.Effects.PlusText;
                s.dollsCountPlayer = refs.Screens.playerCount;
                s.dollsCountBot = refs.Screens.botCount;
                break;
            case PlayerDollFCollisionSysytem s: s.dollFTag = GameTags.DollFloor; break;
            case BotDollFCollisionSystem s:
                s.dollFTag = GameTags.DollFloor;
                s.bms = Get<BotMovementSystem>();
                break;
            case DollKillZoneCollision s:
                s.killZoneTag = GameTags.DollKillZone;
                s.dollsCountPlayer = refs.Screens.playerCount;
                s.dollsCountBot = refs.Screens.botCount;
                break;
            case PlayerFinishCollisionSystem s:
                s.finishTag = GameTags.WinPlatformCollider;
                s.cms = Get<CameraMovementSystem>();
                s.dps = Get<DestroyPltformsSystem>();
                break;
            case BotFinishCollisionSystem s:
                s.finishTag = GameTags.WinPlatformCollider;
                s.cms = Get<CameraMovementSystem>();
                s.dps = Get<DestroyPltformsSystem>();
                s.bms = Get<BotMovementSystem>();
                break;
            case StickmansBarSystem s:
                s.playerBar = refs.Screens.playerBar;
                s.botBar = refs.Screens.botBar;
                break;
            case MoveCroudSystem s:
                s.playerTag = GameTags.PlayerTeammate;
                s.botTag = GameTags.BotTeammate;
                break;
            case PlayerTeammateCollisionSystem s:
                s.enemyTag = GameTags.BotTeammate;
                s.spot = refs.Effects.Spot;
                s.enemyCount = refs.Screens.botCount;
                break;
            case BotTeammateCollisionSystem s:
                s.enemyTag = GameTags.PlayerTeammate;
                s.spot = refs.Effects.Spot;
                s.enemyCount = refs.Screens.playerCount;
                break;
        }
    }
}
