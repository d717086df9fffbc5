using Engine.Core;
using Tabrel.Pooling;

namespace Tabrel;

/// <summary>
/// The entry component, once per game scene. It owns the process-wide registry of states, systems and objects to
/// inject and the four framework events; it starts each scene run, runs the current state's passes after every other
/// component's own, and offers state changes, saving and restarts. Main thread only.
/// </summary>
[RunOrder(StartOrder.Entry)]
public sealed class Bootstrap : Component
{
    /// <summary>The configuration asset handed to every system.</summary>
    public GameConfig? config;

    /// <summary>The state that was current when the last change was requested; 0 (no state) before the first one.</summary>
    public static EGamestate lastState { get; internal set; }

    /// <summary>The state whose systems the passes run; published by the state installer.</summary>
    public static GameState? currentState { get; internal set; }

    /// <summary>Every state of the scene, in registration order.</summary>
    public static GameState[] gameStates { get; internal set; } = Array.Empty<GameState>();

    /// <summary>Every registered system, by its concrete type.</summary>
    public static Dictionary<Type, GameSystem> systems { get; internal set; } = new();

    /// <summary>What injection hands to systems. Never cleared: later runs append, and the newest objects win.</summary>
    public static readonly List<object?> itemsToInject = new();

    /// <summary>This scene run's data once the entry component has started (until then the last run's), or null before any.</summary>
    public static GameData? CurrentGame => Newest<GameData>();

    /// <summary>The progress record injection hands out now, or null before the player-data installer has run.</summary>
    public static PlayerData? CurrentPlayer => Newest<PlayerData>();

    public static event Action? OnSaveEvent;
    public static event Action? OnGameStartEvent;
    public static event Action? OnGamePreStartEvent;
    public static event Action<EGamestate>? OnStateChangedEvent;

    protected override void Awake()
    {
        // Runs after every other component's creation, so earlier subscriptions (and the last run's) are dropped here.
        OnSaveEvent = null;
        OnGameStartEvent = null;
        OnGamePreStartEvent = null;
        OnStateChangedEvent = null;
        // The installer publishes this scene's states when it starts; until then nothing of the last scene may run.
        currentState = null;
        gameStates = Array.Empty<GameState>();
        systems = new Dictionary<Type, GameSystem>();
    }

    protected override void Start()
    {
        // Earlier runs' data stays listed (the newest wins), but no longer holds their scenes.
        for (int i = 0; i < itemsToInject.Count; i++)
            if (itemsToInject[i] is GameData old) old.ReleaseScene();
        itemsToInject.Add(config);
        itemsToInject.Add(new GameData());
        try
        {
            OnGamePreStartEvent?.Invoke();
        }
        catch (InvalidOperationException e)
        {
            // A configuration error with its own clear message; the game does not start.
            Log.Error(e.Message);
            return;
        }
        OnGameStartEvent?.Invoke();
    }

    protected override void Update() => currentState?.RunUpdate();

    protected override void FixedUpdate() => currentState?.RunFixedUpdate();

    /// <summary>Asks for a change to type; returns after the whole change (or its refusal) has been carried out.</summary>
    public static void ChangeGameState(EGamestate type)
    {
        lastState = RequireCurrent(nameof(ChangeGameState)).Type;
        OnStateChangedEvent?.Invoke(type);
    }

    public static EGamestate GetCurrentGamestate() => RequireCurrent(nameof(GetCurrentGamestate)).Type;

    public static EGamestate GetLastGamestate() => lastState;

    /// <summary>The registered system whose concrete type is exactly T.</summary>
    public static T GetSystem<T>() where T : GameSystem
    {
        if (!systems.TryGetValue(typeof(T), out GameSystem? system))
            throw new KeyNotFoundException($"Bootstrap.GetSystem: no system of type {typeof(T).Name} is registered in this scene.");
        return (T)system;
    }

    public static void SaveGame() => OnSaveEvent?.Invoke();

    /// <summary>Disposes every state, saves, clears the pools and reloads scene sceneIndex at the end of the frame.</summary>
    public static void GameRestart(int sceneIndex)
    {
        if (!SceneManager.HasScene(sceneIndex))
            throw new ArgumentOutOfRangeException(nameof(sceneIndex), sceneIndex, $"Bootstrap.GameRestart: no scene is registered under index {sceneIndex}.");
        GameState[] states = gameStates;
        for (int i = 0; i < states.Length; i++) states[i].Deactivate(true);
        SaveGame();
        PoolingSystem.Clear();
        SceneManager.LoadScene(sceneIndex);
    }

    // Later runs append to the list, so the newest of a type is the one injected.
    private static T? Newest<T>() where T : class
    {
        for (int i = itemsToInject.Count - 1; i >= 0; i--)
            if (itemsToInject[i] is T item) return item;
        return null;
    }

    private static GameState RequireCurrent(string operation)
        => currentState ?? throw new InvalidOperationException($"Bootstrap.{operation}: no game state is current; the scene needs a working GameStateInstaller.");

    /// <summary>Back to a fresh process (tests).</summary>
    internal static void ResetStatics()
    {
        lastState = 0;
        currentState = null;
        gameStates = Array.Empty<GameState>();
        systems = new Dictionary<Type, GameSystem>();
        itemsToInject.Clear();
        OnSaveEvent = null;
        OnGameStartEvent = null;
        OnGamePreStartEvent = null;
        OnStateChangedEvent = null;
    }
}
