using Engine.Navigation;
using Engine.Physics;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Core;

/// <summary>
/// The engine subsystems the loop calls at fixed points of every frame. Each one registers itself the same way, on
/// first use: <c>Instance => _instance ??= EngineServices.Registered(new X())</c>. They run in the order of
/// <see cref="_order"/>, whatever order they were first touched in; a service not in that table runs after them,
/// in registration order. Main thread only.
/// </summary>
public static class EngineServices
{
    // The 3D world steps and sends its messages first; the 2D contacts then see the transforms the step moved;
    // the crowd drops its snapshot of where agents stood only once both have moved them. Tweens (late in the frame)
    // and the UI (early in the frame) have phases of their own and come last.
    private static readonly Type[] _order =
    {
        typeof(PhysicsWorld),
        typeof(Physics2DWorld),
        typeof(NavCrowd),
        typeof(TweenRunner),
        typeof(UISystem),
    };

    // A slot per table entry, so a service registered while the others are being called shifts none of them.
    private static readonly IEngineService?[] _known = new IEngineService?[_order.Length];
    private static readonly List<IEngineService> _others = new();

    /// <summary>Registers a subsystem once; registering the same instance again does nothing.</summary>
    public static void Register(IEngineService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        int slot = Array.IndexOf(_order, service.GetType());
        if (slot >= 0)
        {
            if (_known[slot] != null && !ReferenceEquals(_known[slot], service))
                throw new InvalidOperationException($"A second {service.GetType().Name} cannot be registered.");
            _known[slot] = service;
        }
        else if (!_others.Contains(service))
        {
            _others.Add(service);
        }
    }

    /// <summary>Registers service and hands it back: <c>_instance ??= EngineServices.Registered(new X())</c> makes a lazy, registered singleton.</summary>
    public static T Registered<T>(T service) where T : class, IEngineService
    {
        Register(service);
        return service;
    }

    public static T? Get<T>() where T : class, IEngineService
    {
        for (int i = 0; i < Count; i++)
            if (At(i) is T t) return t;
        return null;
    }

    private static int Count => _known.Length + _others.Count;

    private static IEngineService? At(int i) => i < _known.Length ? _known[i] : _others[i - _known.Length];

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
        for (int i = 0; i < Count; i++)
        {
            var s = At(i);
            if (s == null) continue;
            try { call(s); }
            catch (Exception e) { Log.Error($"{s.GetType().Name}.{what} failed: {e}"); }
        }
    }
}
