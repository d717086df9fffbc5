namespace Engine.Core;

/// <summary>
/// The engine subsystems the loop calls at fixed points of every frame. Each one registers itself the same way, on
/// first use: <c>Instance => _instance ??= EngineServices.Registered(new X())</c>, and says where it runs through
/// <see cref="IEngineService.Order"/>: lower first, equal ones in registration order, whatever order they were first
/// touched in. Core names none of them, so a new service needs no change here. Main thread only.
/// </summary>
public static class EngineServices
{
    // The schedule is replaced, never changed in place, so a service registered while the others are being called
    // shifts none of them; a pass walks the array it started with.
    private static IEngineService[] _schedule = Array.Empty<IEngineService>();

    /// <summary>Registers a subsystem once; registering the same instance again does nothing.</summary>
    public static void Register(IEngineService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        var next = new List<IEngineService>(_schedule);
        if (!Insert(next, service)) return;
        _schedule = next.ToArray();
    }

    /// <summary>
    /// Puts service into schedule after every entry of the same or a lower order; false when it is there already.
    /// Two services of one class cannot both run.
    /// </summary>
    internal static bool Insert(List<IEngineService> schedule, IEngineService service)
    {
        int at = schedule.Count;
        for (int i = schedule.Count - 1; i >= 0; i--)
        {
            var s = schedule[i];
            if (ReferenceEquals(s, service)) return false;
            if (s.GetType() == service.GetType())
                throw new InvalidOperationException($"A second {service.GetType().Name} cannot be registered.");
            if (s.Order > service.Order) at = i;
        }
        schedule.Insert(at, service);
        return true;
    }

    /// <summary>Registers service and hands it back: <c>_instance ??= EngineServices.Registered(new X())</c> makes a lazy, registered singleton.</summary>
    public static T Registered<T>(T service) where T : class, IEngineService
    {
        Register(service);
        return service;
    }

    public static T? Get<T>() where T : class, IEngineService
    {
        var schedule = _schedule;
        for (int i = 0; i < schedule.Length; i++)
            if (schedule[i] is T t) return t;
        return null;
    }

    // Phase arguments pass through a field, so the cached static delegates below capture nothing.
    private static float _dt;

    internal static void EarlyFrame() => Each(static s => s.EarlyFrame(), "EarlyFrame");

    internal static void FixedStep(float dt)
    {
        _dt = dt;
        Each(static s => s.FixedStep(_dt), "FixedStep");
    }

    internal static void LateFrame(float dt)
    {
        _dt = dt;
        Each(static s => s.LateFrame(_dt), "LateFrame");
    }

    internal static void NotifySceneLoaded() => Each(static s => s.SceneLoaded(), "SceneLoaded");

    internal static void ResetAll() => Each(static s => s.Reset(), "Reset");

    /// <summary>Calls every registered service in order; one that throws is logged and the others still run.</summary>
    private static void Each(Action<IEngineService> call, string what)
    {
        var schedule = _schedule;
        for (int i = 0; i < schedule.Length; i++)
        {
            var s = schedule[i];
            try { call(s); }
            catch (Exception e) { Log.Error($"{s.GetType().Name}.{what} failed: {e}"); }
        }
    }
}
