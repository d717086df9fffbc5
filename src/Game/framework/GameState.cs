using Engine.Core;

namespace Tabrel;

/// <summary>
/// The systems of one game state, split once into the lifecycle lists, with the sub-states that run around it.
/// A plain object built by <see cref="GameStateInstaller"/>; the passes walk prepared arrays by index and allocate nothing.
/// </summary>
public sealed class GameState
{
    private static readonly IUpdating[] NoUpdating = Array.Empty<IUpdating>();
    private static readonly IFixedUpdating[] NoFixedUpdating = Array.Empty<IFixedUpdating>();

    private IFixedUpdating[] setupedFixedUpdateSystem = NoFixedUpdating;
    private IUpdating[] setupedUpdateSystems = NoUpdating;

    public bool isRestarting;

    /// <summary>The systems ran OnInit and were not disposed since. Shared by every state that holds this one as a sub-state.</summary>
    public bool isInited;

    public GameState(EGamestate type, bool isRestarting, EGamestate[] additionalScreens, GameSystem[] systems)
    {
        ArgumentNullException.ThrowIfNull(additionalScreens);
        ArgumentNullException.ThrowIfNull(systems);
        var own = new IGameSystem[systems.Length];
        for (int i = 0; i < systems.Length; i++)
            own[i] = systems[i] ?? throw new ArgumentException($"GameState {type}: system #{i} is missing.", nameof(systems));
        Systems = own;
        StatesIncludingSubstates = new[] { this };
        AdditionalScreens = additionalScreens;
        this.isRestarting = isRestarting;
        Type = type;
        Setup();
    }

    public IGameSystem[] Systems { get; }

    public IIniting[] InitingSystem { get; private set; } = Array.Empty<IIniting>();

    public IUpdating[] UpdateSystems { get; private set; } = NoUpdating;

    public IDisposing[] DisposingSystem { get; private set; } = Array.Empty<IDisposing>();

    public IFixedUpdating[] FixedUpdateSystems { get; private set; } = NoFixedUpdating;

    /// <summary>Beginning sub-states, this state, end sub-states: the run order of every pass.</summary>
    public GameState[] StatesIncludingSubstates { get; private set; }

    public EGamestate[] AdditionalScreens { get; }

    public EGamestate Type { get; }

    /// <summary>What the state's deferred work belongs to (the installer that built it): once it is gone, none of it runs.</summary>
    internal Engine.Core.Object? Owner { get; set; }

    /// <summary>Surrounds this state with its sub-states; the installer calls it once, after every state exists.</summary>
    public void ContactStates(IEnumerable<GameState> statesInTheBegining, IEnumerable<GameState> statesInTheEnd)
    {
        ArgumentNullException.ThrowIfNull(statesInTheBegining);
        ArgumentNullException.ThrowIfNull(statesInTheEnd);
        var all = new List<GameState>(statesInTheBegining);
        all.AddRange(StatesIncludingSubstates);
        all.AddRange(statesInTheEnd);
        for (int i = 0; i < all.Count; i++)
            if (all[i] == null) throw new ArgumentException($"GameState {Type}: a sub-state is missing.");
        StatesIncludingSubstates = all.ToArray();
    }

    public void Activate()
    {
        // Read afresh at each step: an OnInit may change what runs.
        for (int i = 0; i < StatesIncludingSubstates.Length; i++)
        {
            GameState s = StatesIncludingSubstates[i];
            HandleScreens(s);
            PrepareUpdatingSystems(s);
            HandleInit(s);
        }
    }

    /// <summary>Opens the screens activation opens, in the same order: this state's own and every sub-state's extra ones.</summary>
    public void OpenScreens()
    {
        for (int i = 0; i < StatesIncludingSubstates.Length; i++) HandleScreens(StatesIncludingSubstates[i]);
    }

    public void Deactivate(bool ignoreCheck)
    {
        if (ignoreCheck)
        {
            for (int i = 0; i < DisposingSystem.Length; i++) DisposingSystem[i].OnDispose();
            return;
        }
        for (int i = 0; i < StatesIncludingSubstates.Length; i++)
        {
            GameState s = StatesIncludingSubstates[i];
            if (!s.isRestarting || !s.isInited) continue;
            for (int j = 0; j < s.DisposingSystem.Length; j++) s.DisposingSystem[j].OnDispose();
            s.isInited = false;
        }
    }

    public void RunUpdate()
    {
        // Both lists are read at every step, so a state change from inside OnUpdate ends the pass of an emptied list.
        for (int i = 0; i < StatesIncludingSubstates.Length; i++)
        {
            GameState s = StatesIncludingSubstates[i];
            for (int j = 0; j < s.UpdateSystems.Length; j++) s.UpdateSystems[j].OnUpdate();
        }
    }

    public void RunFixedUpdate()
    {
        for (int i = 0; i < StatesIncludingSubstates.Length; i++)
        {
            GameState s = StatesIncludingSubstates[i];
            for (int j = 0; j < s.FixedUpdateSystems.Length; j++) s.FixedUpdateSystems[j].OnFixedUpdate();
        }
    }

    public override string ToString() => $"GameState {Type}";

    private void Setup()
    {
        var initing = new List<IIniting>();
        var disposing = new List<IDisposing>();
        var updating = new List<IUpdating>();
        var fixedUpdating = new List<IFixedUpdating>();
        for (int i = 0; i < Systems.Length; i++)
        {
            IGameSystem s = Systems[i];
            if (s is IIniting a) initing.Add(a);
            if (s is IDisposing b) disposing.Add(b);
            if (s is IUpdating c) updating.Add(c);
            if (s is IFixedUpdating d) fixedUpdating.Add(d);
        }
        InitingSystem = initing.ToArray();
        DisposingSystem = disposing.ToArray();
        setupedUpdateSystems = updating.ToArray();
        setupedFixedUpdateSystem = fixedUpdating.ToArray();
    }

    private void HandleScreens(GameState state)
    {
        if (state == this) UIManager.OpenScreen(state.Type);
        for (int i = 0; i < state.AdditionalScreens.Length; i++) UIManager.OpenScreenAdditionaly(state.AdditionalScreens[i]);
    }

    private static void PrepareUpdatingSystems(GameState state)
    {
        state.UpdateSystems = NoUpdating;
        state.FixedUpdateSystems = NoFixedUpdating;
        // Not cancelled by leaving the state: a state that is not current is simply not run.
        Scheduler.NextFrame(state.Owner, state, static s => s.FillUpdateLists());
    }

    private void FillUpdateLists()
    {
        FixedUpdateSystems = setupedFixedUpdateSystem;
        UpdateSystems = setupedUpdateSystems;
    }

    private static void HandleInit(GameState state)
    {
        if (!state.isRestarting && state.isInited) return;
        for (int i = 0; i < state.InitingSystem.Length; i++) state.InitingSystem[i].OnInit();
        state.isInited = true;
    }
}
