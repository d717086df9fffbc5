using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;

namespace Tabrel.Content;

/// <summary>
/// Scene 0, the game scene: the main camera and its installer, the framework (states, player data, injection, pools,
/// entry component), the screens with their manager, and the course seen behind them. Each state description is an
/// object under "GameStates"; gameplay systems go on child objects of the description of the state that runs them.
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
        (EGamestate.Game, new[] { EGamestate.Battle, EGamestate.Win, EGamestate.Lose }),
        (EGamestate.Battle, new[] { EGamestate.Win, EGamestate.Lose, EGamestate.Tie }),
        (EGamestate.Win, None),
        (EGamestate.Lose, None),
        (EGamestate.Tie, None),
    };

    public static void Build()
    {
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

        GameStates();
        GameScreensBuilder.Build();
        Course();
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
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.BackgroundColor = Color.FromHex("#8FD3F4");
        go.Transform.Position = new Vector3(0f, 13f, -10f);
        go.Transform.LookAt(new Vector3(0f, 0f, 13f));
        return camera;
    }

    private static void GameStates()
    {
        var root = new GameObject("GameStates");
        var setupers = new GameStateSetuper[States.Length];
        for (int i = 0; i < States.Length; i++)
        {
            var setuper = new GameObject(States[i].Type + "State", root.Transform).AddComponent<GameStateSetuper>();
            setuper.type = States[i].Type;
            setuper.allowedTransitions = (EGamestate[])States[i].Allowed.Clone();
            setupers[i] = setuper;
        }
        var installer = root.AddComponent<GameStateInstaller>();
        installer.useArray = true;
        installer.getFromScene = false;
        installer.gameStateSetupers = setupers;
        installer.gameStatesOrder = new[] { EGamestate.Loading, EGamestate.Menu };
        installer.firstGameState = EGamestate.Loading;
    }

    /// <summary>A course like the levels': water, a start pad, three round platforms joined by bridges, and the finish.</summary>
    private static void Course()
    {
        var course = new GameObject("Course");
        var water = new Material("Water", Color.FromHex("#3CB7D6"));
        var pad = new Material("Pad", Color.FromHex("#F4EEDC"));
        var roulette = new Material("Roulette", Color.FromHex("#FFD166"));
        var hub = new Material("Hub", Color.FromHex("#39405A"));
        var arm = new Material("Arm", Color.FromHex("#E8443A"));
        var bridge = new Material("Bridge", Color.FromHex("#C9B99A"));
        var doll = new Material("Doll", Color.FromHex("#B9C0CC"));
        var dark = new Material("Finish dark", Color.FromHex("#2B2B2B"));
        var light = new Material("Finish light", Color.White);

        Piece(course, "Water", PrimitiveShape.Box, water, new Vector3(0f, -2.6f, 150f), new Vector3(600f, 0.2f, 600f));
        Piece(course, "Start", PrimitiveShape.Box, pad, new Vector3(0f, -0.3f, -2f), new Vector3(7f, 0.6f, 5f));

        float[] platforms = { 7f, 18f, 29f };
        for (int i = 0; i < platforms.Length; i++)
        {
            float z = platforms[i];
            Piece(course, "Bridge " + i, PrimitiveShape.Box, bridge, new Vector3(0f, -0.35f, z - 4.5f), new Vector3(2.2f, 0.4f, 3f));
            Piece(course, "Roulette " + i, PrimitiveShape.Cylinder, roulette, new Vector3(0f, -0.3f, z), new Vector3(9f, 0.6f, 9f));
            Piece(course, "Hub " + i, PrimitiveShape.Cylinder, hub, new Vector3(0f, 0.2f, z), new Vector3(1.4f, 0.6f, 1.4f));
            GameObject bar = Piece(course, "Arm " + i, PrimitiveShape.Box, arm, new Vector3(0f, 0.25f, z), new Vector3(7.6f, 0.35f, 0.45f));
            bar.Transform.Rotate(new Vector3(0f, 35f + 50f * i, 0f), Space.World);
            for (int d = 0; d < 2; d++)
            {
                float side = d == 0 ? -1f : 1f;
                Piece(course, $"Doll {i}.{d}", PrimitiveShape.Capsule, doll,
                    new Vector3(side * (2.2f + 0.4f * i), 0.6f, z + side * 1.6f), new Vector3(0.6f, 1.2f, 0.6f));
            }
        }

        float finish = 40f;
        Piece(course, "Bridge 3", PrimitiveShape.Box, bridge, new Vector3(0f, -0.35f, finish - 5.5f), new Vector3(2.2f, 0.4f, 3f));
        Piece(course, "Finish", PrimitiveShape.Box, pad, new Vector3(0f, -0.3f, finish), new Vector3(11f, 0.6f, 8f));
        for (int x = 0; x < 11; x++)
        for (int row = 0; row < 2; row++)
            Piece(course, "Finish line", PrimitiveShape.Box, (x + row) % 2 == 0 ? dark : light,
                new Vector3(-5f + x, 0.02f, finish - 3.5f + row), new Vector3(1f, 0.04f, 1f));
    }

    private static GameObject Piece(GameObject parent, string name, PrimitiveShape shape, Material material, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name, parent.Transform);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Material = material;
        renderer.Size = size;
        go.Transform.Position = position;
        return go;
    }
}
