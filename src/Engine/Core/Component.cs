using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Override the lifecycle methods you need; only components
/// that override <see cref="Update"/> or <see cref="FixedUpdate"/> join those passes. Every call comes on the main thread:
/// <see cref="Awake"/> once when its object is first active, enabled or not (for a scene being built: all of them,
/// in run order, after the build),
/// <see cref="OnEnable"/>, <see cref="Start"/> before the first update, then <see cref="FixedUpdate"/> per physics step
/// and <see cref="Update"/> per frame; <see cref="OnDisable"/> and <see cref="OnDestroy"/> on the way out.
/// </summary>
/// <remarks>
/// The engine makes components from their class, copies their fields and calls their methods by name, so every
/// component class keeps its constructors, fields and methods in a trimmed build.
/// </remarks>
[DynamicallyAccessedMembers(ComponentTypeInfo.Kept)]
public abstract partial class Component : Object
{
    // Life-cycle flags. Only the loop's bookkeeping (this class, ComponentRegistry, ComponentList) writes them.
    //
    // flag         means                                          set by                          cleared by
    // Awoken       Awake has run (once, ever)                     Activate                        never
    // Live         enabled and active: OnEnable ran, no           Activate, before OnEnable       GoDormant, before OnDisable
    //              OnDisable since (IsActiveAndEnabled)
    // Started      Start has run (once, ever)                     RunStarts, before Start         never
    // StartQueued  in the start queue, at most once               QueueStart                      RunStarts
    // InBatch      in the wake-up batch, at most once; a          AddToBatch                      the batch's drain; destruction
    //              refresh waits for the drain
    // ListSlots    bits: physically in a pass list (low nibble)   ComponentList.Add / Prepare     ComponentList.Prepare / Clear
    //              or waiting to join it (high nibble)
    //
    // Legal: Live and Started each imply Awoken. StartQueued is set only on a live component that has not started
    // (one that started or went dormant while queued is skipped). InBatch is set only while an activation is due
    // (not Awoken, or not Live though it should be). A list slot may outlive membership until the list is next
    // prepared, so membership of a pass is no flag of its own: a component is in the update pass exactly while it is
    // Live and Started and its class overrides Update (likewise FixedUpdate); see InUpdatePass and InFixedPass.
    private GameObject? _gameObject;
    private bool _enabled = true;

    internal long Sequence;
    internal int Order;
    internal ComponentTypeInfo Info = null!;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool Live;
    internal bool InBatch;
    internal byte ListSlots;

    /// <summary>Belongs to the per-frame pass: live, started, and of a class that overrides <see cref="Update"/>.</summary>
    internal bool InUpdatePass => Live && Started && Info.HasUpdate;

    /// <summary>Belongs to the per-step pass: live, started, and of a class that overrides <see cref="FixedUpdate"/>.</summary>
    internal bool InFixedPass => Live && Started && Info.HasFixedUpdate;

    /// <summary>The object this component sits on.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? "";
        set { if (_gameObject != null) _gameObject.Name = value; }
    }

    public string Tag => GameObject.Tag;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public override bool IsDestroyPending => DestroyRequested || (_gameObject?.IsDestroyPending ?? false);

    /// <summary>A disabled component gets no updates; its object still counts as active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshLiveState();
        }
    }

    /// <summary>Enabled and on an object active in its hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    internal void Attach(GameObject go, long sequence)
    {
        _gameObject = go;
        Sequence = sequence;
        Info = ComponentTypeInfo.Get(GetType());
        Order = Info.RunOrder;
    }

    internal bool ObjectActive => _gameObject != null && !IsDestroyed && _gameObject.ActiveInHierarchy;

    internal bool ShouldBeLive => _enabled && ObjectActive;

    /// <summary>Something is due: the first Awake of an active object, or going live.</summary>
    internal bool NeedsActivation => (!Awoken && ObjectActive) || (!Live && ShouldBeLive);

    /// <summary>Brings the live state in line with enabled and active flags, calling the lifecycle on the way.</summary>
    internal void RefreshLiveState()
    {
        if (InBatch || Info.IsTransform) return;
        if (NeedsActivation)
        {
            if (ComponentRegistry.IsBatching)
            {
                ComponentRegistry.AddToBatch(this);
                return;
            }
            Activate();
        }
        else if (Live && !ShouldBeLive)
        {
            GoDormant();
        }
    }

    /// <summary>Awake once the object is active (enabled or not), then OnEnable and Start for an enabled component.</summary>
    internal void Activate()
    {
        if (!Awoken && ObjectActive)
        {
            Awoken = true;
            ComponentRegistry.Call(this, static c => c.Awake(), "Awake");
        }
        if (Live || !ShouldBeLive) return;
        Live = true;
        ComponentRegistry.Call(this, static c => c.OnEnable(), "OnEnable");
        if (!Live) return;
        if (!Started) ComponentRegistry.QueueStart(this);
        else ComponentRegistry.Join(this);
    }

    internal void GoDormant()
    {
        Live = false;
        ComponentRegistry.Leave(this);
        if (_gameObject != null && !_gameObject.ActiveInHierarchy) Scheduler.StopCoroutinesOf(this);
        ComponentRegistry.Call(this, static c => c.OnDisable(), "OnDisable");
    }

    /// <summary>Once, when its object is first active (even while the component is disabled); in a scene being built, after the whole build.</summary>
    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    /// <summary>Once, before the first <see cref="Update"/> or <see cref="FixedUpdate"/>.</summary>
    protected internal virtual void Start() { }

    /// <summary>Once per frame while live; only overriding components join the pass.</summary>
    protected internal virtual void Update() { }

    /// <summary>Once per physics step while live; only overriding components join the pass.</summary>
    protected internal virtual void FixedUpdate() { }

    protected internal virtual void OnDisable() { }

    /// <summary>When destruction is applied, for components that woke.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>When the host shuts down, on every live component.</summary>
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>
    /// Calls this component's parameterless method named methodName (any access) after seconds of game time.
    /// A name without such a method runs nothing and logs one warning.
    /// </summary>
    public void Invoke(string methodName, float seconds) => Scheduler.Invoke(this, methodName, seconds);

    /// <summary>Cancels every pending <see cref="Invoke"/> of this component.</summary>
    public void CancelInvoke() => Scheduler.CancelInvoke(this, null);

    /// <summary>Cancels pending <see cref="Invoke"/> calls of this component with this method name.</summary>
    public void CancelInvoke(string methodName) => Scheduler.CancelInvoke(this, methodName);

    public bool IsInvoking(string methodName) => Scheduler.IsInvoking(this, methodName);

    /// <summary>
    /// Runs routine up to its first yield now, then resumes it once a frame (after the updates) or when its wait ends.
    /// It stops when the object is deactivated or destroyed. The scheduler's bookkeeping is pooled: starting a routine
    /// allocates nothing of its own, and the handle reads done for good once the routine ends.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Scheduler.StartCoroutine(this, routine);

    /// <summary>
    /// Calls callback(state) once seconds of game time have passed (in a later deferred-work pass); cancelled when
    /// this component is destroyed. Give a static lambda and pass what it needs as state: the call is pooled, so
    /// scheduling allocates nothing.
    /// </summary>
    public void Schedule<TState>(float seconds, TState state, Action<TState> callback) => Scheduler.Schedule(this, seconds, state, callback);

    public void StopCoroutine(Coroutine? coroutine) => Scheduler.StopCoroutine(coroutine);

    public void StopAllCoroutines() => Scheduler.StopCoroutinesOf(this);
}
