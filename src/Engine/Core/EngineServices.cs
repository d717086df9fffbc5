namespace Engine.Core;

/// <summary>The registered engine subsystems, called by the loop in registration order.</summary>
public static class EngineServices
{
    private static readonly List<IEngineService> _services = new();

    /// <summary>Registers a subsystem once; registering the same instance again does nothing.</summary>
    public static void Register(IEngineService service)
    {
        if (!_services.Contains(service)) _services.Add(service);
    }

    /// <summary>Registers service and hands it back: <c>_instance ??= EngineServices.Registered(new X())</c> makes a lazy, registered singleton.</summary>
    public static T Registered<T>(T service) where T : class, IEngineService
    {
        Register(service);
        return service;
    }

    public static T? Get<T>() where T : class, IEngineService
    {
        for (int i = 0; i < _services.Count; i++)
            if (_services[i] is T t) return t;
        return null;
    }

    internal static void EarlyFrame()
    {
        for (int i = 0; i < _services.Count; i++) Guard(_services[i], static s => s.EarlyFrame());
    }

    internal static void FixedStep(float dt)
    {
        for (int i = 0; i < _services.Count; i++)
        {
            try { _services[i].FixedStep(dt); }
            catch (Exception e) { Log.Error($"{_services[i].GetType().Name}.FixedStep failed: {e}"); }
        }
    }

    internal static void LateFrame(float dt)
    {
        for (int i = 0; i < _services.Count; i++)
        {
            try { _services[i].LateFrame(dt); }
            catch (Exception e) { Log.Error($"{_services[i].GetType().Name}.LateFrame failed: {e}"); }
        }
    }

    internal static void NotifySceneLoaded()
    {
        for (int i = 0; i < _services.Count; i++) Guard(_services[i], static s => s.SceneLoaded());
    }

    internal static void ResetAll()
    {
        for (int i = 0; i < _services.Count; i++) Guard(_services[i], static s => s.Reset());
    }

    private static void Guard(IEngineService s, Action<IEngineService> call)
    {
        try { call(s); }
        catch (Exception e) { Log.Error($"{s.GetType().Name} failed: {e}"); }
    }
}
