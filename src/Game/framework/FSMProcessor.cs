using Engine.Core;

namespace Tabrel;

/// <summary>
/// Keyed states, the allowed changes from each key, and the current state. It only chooses the current state;
/// activating and deactivating is the caller's. Main thread only.
/// </summary>
public sealed class FSMProcessor<TKey, TState> where TKey : notnull
{
    private readonly Dictionary<TKey, TState> states = new();
    private readonly Dictionary<TKey, IEnumerable<TKey>> allowedTransition = new();
    private bool hasState;

    /// <summary>The current state; empty until <see cref="SetState"/> or an accepted <see cref="ChangeState(TKey)"/>.</summary>
    public TState? State { get; private set; }

    /// <summary>What a delayed change belongs to: once it is destroyed, a pending change never fires.</summary>
    public Engine.Core.Object? Owner { get; init; }

    /// <summary>The key of the current state; the key type's default until one is set.</summary>
    public TKey currentStateKey { get; private set; } = default!;

    public void AddState(TKey key, TState state, TKey[] allowedTransitions)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (states.ContainsKey(key)) throw new ArgumentException($"FSMProcessor: a state is already registered under '{key}'.", nameof(key));
        states.Add(key, state);
        AddTransition(key, allowedTransitions);
    }

    /// <summary>Registers the allowed list of key; the array itself is kept, not a copy.</summary>
    public void AddTransition(TKey key, TKey[] allowedTransitions)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(allowedTransitions);
        if (allowedTransition.ContainsKey(key)) throw new ArgumentException($"FSMProcessor: '{key}' already has a list of allowed transitions.", nameof(key));
        allowedTransition.Add(key, allowedTransitions);
    }

    public bool HasState(TKey key) => states.ContainsKey(key);

    public TState GetState(TKey key)
    {
        if (!states.TryGetValue(key, out TState? state)) throw new KeyNotFoundException($"FSMProcessor: no state is registered under '{key}'.");
        return state;
    }

    /// <summary>Every registered state, in registration order.</summary>
    public TState[] GetAllStates() => states.Values.ToArray();

    /// <summary>Sets the initial state when none is current yet; otherwise does nothing. No check, no log line.</summary>
    public void SetState(TKey key)
    {
        if (hasState) return;
        TState state = GetState(key);
        currentStateKey = key;
        State = state;
        hasState = true;
    }

    /// <summary>Changes to key when the current key's list allows it; a refused change is logged as an error and changes nothing.</summary>
    public void ChangeState(TKey key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (currentStateKey is not null && allowedTransition.TryGetValue(currentStateKey, out var allowed) && !allowed.Contains(key))
        {
            Log.Error(string.Format("Not allowed transition from {0} to {1}!", currentStateKey, key));
            return;
        }
        Log.Info(string.Format("State changed to {0}!", key));
        State = GetState(key);
        currentStateKey = key;
        hasState = true;
    }

    /// <summary>
    /// The same change after delay seconds of real time, on the main thread; 0 changes before returning.
    /// A pending change is never cancelled and checks against whatever is current when it fires.
    /// </summary>
    public void ChangeState(TKey key, float delay)
    {
        if (!(delay >= 0f) || float.IsInfinity(delay))
            throw new ArgumentOutOfRangeException(nameof(delay), delay, "FSMProcessor: the delay must be a finite number of seconds, 0 or more.");
        if (delay == 0f)
        {
            ChangeState(key);
            return;
        }
        int milliseconds = (int)Math.Round(TimeSpan.FromSeconds(delay).TotalMilliseconds);
        Scheduler.AfterRealtime(Owner, milliseconds, (machine: this, key), static c => c.machine.ChangeState(c.key));
    }
}
