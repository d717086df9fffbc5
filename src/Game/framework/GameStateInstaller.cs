using Engine.Core;

namespace Tabrel;

/// <summary>
/// Builds one <see cref="GameState"/> per state description when it starts, fills the state machine, publishes states,
/// registry and current state to <see cref="Bootstrap"/>, and then carries out every state change. A configuration
/// error stops the installation with one error line; the start event then activates nothing.
/// </summary>
[RunOrder(StartOrder.Installers)]
public sealed class GameStateInstaller : Component
{
    public bool useArray;
    public bool getFromScene;
    public EGamestate[] gameStatesOrder = Array.Empty<EGamestate>();
    public EGamestate firstGameState;
    public GameStateSetuper[] gameStateSetupers = Array.Empty<GameStateSetuper>();

    /// <summary>The game's state machine, created when the installer starts.</summary>
    public FSMProcessor<EGamestate, GameState>? fsm;

    /// <summary>The start order in effect: the first element is the initial state.</summary>
    public EGamestate[] statesOrder = Array.Empty<EGamestate>();

    protected override void Start()
    {
        if (!InstallGameStates(out fsm, out statesOrder)) return;
        Bootstrap.OnGameStartEvent += ActivateStates;
        Bootstrap.OnStateChangedEvent += ChangeGameState;
    }

    /// <summary>Sets the start order, creates the machine and builds the states; false after a configuration error (already logged).</summary>
    public bool InstallGameStates(out FSMProcessor<EGamestate, GameState> fsm, out EGamestate[] order)
    {
        order = useArray ? (EGamestate[])(gameStatesOrder ?? Array.Empty<EGamestate>()).Clone() : new[] { firstGameState };
        fsm = new FSMProcessor<EGamestate, GameState> { Owner = this };
        string? error = Build(fsm, order);
        if (error == null) return true;
        Log.Error($"GameStateInstaller '{Name}': {error} The game states were not installed.");
        return false;
    }

    /// <summary>Handler of the start event: activates the initial state, then walks the rest of the start order.</summary>
    public void ActivateStates()
    {
        if (fsm?.State == null) return;
        fsm.State.Activate();
        for (int i = 1; i < statesOrder.Length; i++) ChangeGameState(statesOrder[i]);
    }

    /// <summary>
    /// The state change: deactivate, let the machine decide, activate whatever is current then. A refused change
    /// therefore deactivates and re-activates the current state.
    /// </summary>
    public void ChangeGameState(EGamestate type)
    {
        if (fsm?.State == null) return;
        fsm.State.Deactivate(false);
        try
        {
            fsm.ChangeState(type);
        }
        catch (KeyNotFoundException)
        {
            // Allowed by the list but never described: stay where we are, as with a refused change.
            Log.Error($"GameStateInstaller '{Name}': the scene has no description of state {type}; {fsm.currentStateKey} stays current.");
        }
        fsm.State.Activate();
        Bootstrap.currentState = fsm.State;
    }

    private string? Build(FSMProcessor<EGamestate, GameState> machine, EGamestate[] order)
    {
        GameStateSetuper[] sources = getFromScene
            ? Object.FindObjectsOfType<GameStateSetuper>().ToArray()
            : gameStateSetupers ?? Array.Empty<GameStateSetuper>();
        for (int i = 0; i < sources.Length; i++)
            if (!Object.IsAlive(sources[i])) return $"gameStateSetupers[{i}] is empty.";

        var registry = new Dictionary<Type, GameSystem>();
        var systemsOf = new GameSystem[sources.Length][];
        string? error = Collect(sources, registry, systemsOf);
        if (error != null) return error;
        for (int d = 0; d < sources.Length; d++)
        {
            GameStateSetuper setuper = sources[d];
            EGamestate[] screens = setuper.useAdditionalScreens ? setuper.additionalScreens ?? Array.Empty<EGamestate>() : Array.Empty<EGamestate>();
            var state = new GameState(setuper.type, setuper.isRestarting, screens, systemsOf[d]) { Owner = this };
            machine.AddState(setuper.type, state, setuper.allowedTransitions ?? Array.Empty<EGamestate>());
        }

        for (int d = 0; d < sources.Length; d++)
        {
            GameStateSetuper setuper = sources[d];
            if (!setuper.useAdditionalStates) continue;
            var beginning = new List<GameState>();
            var end = new List<GameState>();
            string? missing = Lookup(machine, setuper, setuper.additionalStatesInTheBegining, beginning, nameof(GameStateSetuper.additionalStatesInTheBegining))
                ?? Lookup(machine, setuper, setuper.additionalStatesInTheEnd, end, nameof(GameStateSetuper.additionalStatesInTheEnd));
            if (missing != null) return missing;
            machine.GetState(setuper.type).ContactStates(beginning, end);
        }

        if (order.Length == 0) return "gameStatesOrder is empty, so there is no first state.";
        for (int i = 0; i < order.Length; i++)
        {
            if (!machine.HasState(order[i]))
                return useArray
                    ? $"gameStatesOrder[{i}] is {order[i]}, which has no description."
                    : $"firstGameState is {order[i]}, which has no description.";
        }
        machine.SetState(order[0]);

        Bootstrap.gameStates = machine.GetAllStates();
        Bootstrap.systems = registry;
        Bootstrap.currentState = machine.State;
        return null;
    }

    /// <summary>
    /// The registry of systems the descriptions make: each description's direct children that are active by their own
    /// flag give their first system, registered by concrete type, in order. Null when it holds, else why not (a
    /// description of a state given twice, a system type found twice). The scene's wiring reads the same registry.
    /// </summary>
    internal static string? Collect(IReadOnlyList<GameStateSetuper> sources, Dictionary<Type, GameSystem> registry, GameSystem[][] systemsOf)
    {
        var describedBy = new Dictionary<EGamestate, GameStateSetuper>();
        var systems = new List<GameSystem>();
        for (int d = 0; d < sources.Count; d++)
        {
            GameStateSetuper setuper = sources[d];
            if (describedBy.TryGetValue(setuper.type, out GameStateSetuper? first))
                return $"two descriptions of state {setuper.type}: '{PathOf(first.GameObject)}' and '{PathOf(setuper.GameObject)}'.";
            describedBy.Add(setuper.type, setuper);

            systems.Clear();
            Transform t = setuper.Transform;
            for (int c = 0; c < t.ChildCount; c++)
            {
                GameObject child = t.GetChild(c).GameObject;
                if (!child.ActiveSelf) continue;
                GameSystem? system = child.GetComponent<GameSystem>();
                if (system == null) continue;
                if (registry.TryGetValue(system.GetType(), out GameSystem? other))
                    return $"two systems of type {system.GetType().Name}: on '{PathOf(other.GameObject)}' and on '{PathOf(child)}'; each system type may appear once in the scene.";
                registry.Add(system.GetType(), system);
                systems.Add(system);
            }
            systemsOf[d] = systems.ToArray();
        }
        return null;
    }

    private static string? Lookup(FSMProcessor<EGamestate, GameState> machine, GameStateSetuper setuper, EGamestate[]? keys, List<GameState> into, string list)
    {
        if (keys == null) return null;
        for (int i = 0; i < keys.Length; i++)
        {
            if (!machine.HasState(keys[i]))
                return $"state {setuper.type} ('{PathOf(setuper.GameObject)}') lists sub-state {keys[i]} in {list}, but no description defines {keys[i]}.";
            into.Add(machine.GetState(keys[i]));
        }
        return null;
    }

    private static string PathOf(GameObject go)
    {
        string path = go.Name;
        for (Transform? p = go.Transform.Parent; p != null; p = p.Parent) path = p.GameObject.Name + "/" + path;
        return path;
    }
}
