using System.Reflection;
using Engine.Physics;

namespace Engine.Core;

/// <summary>What the loop needs to know about a component class, worked out once per class.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly Dictionary<Type, ComponentTypeInfo> _cache = new();
    private readonly Dictionary<string, MethodInfo?> _methods = new(StringComparer.Ordinal);

    private ComponentTypeInfo(Type type)
    {
        Type = type;
        RunOrder = type.GetCustomAttribute<RunOrderAttribute>(inherit: true)?.Order ?? 0;
        HasUpdate = Overrides(type, nameof(Component.Update));
        HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate));
        HasQuit = Overrides(type, nameof(Component.OnApplicationQuit));
        Messages = MessagesOf(type);
        IsTransform = type == typeof(Transform);
    }

    public Type Type { get; }
    public int RunOrder { get; }
    public bool HasUpdate { get; }
    public bool HasFixedUpdate { get; }
    public bool HasQuit { get; }
    public bool IsTransform { get; }

    /// <summary>The physics messages the class overrides a handler for; the worlds send only those.</summary>
    public PhysicsMessages Messages { get; }

    public static ComponentTypeInfo Get(Type type)
    {
        if (!_cache.TryGetValue(type, out var info))
        {
            info = new ComponentTypeInfo(type);
            _cache[type] = info;
        }
        return info;
    }

    /// <summary>The parameterless instance method of this name, of any access, declared here or on a base class.</summary>
    public MethodInfo? FindMethod(string name)
    {
        if (_methods.TryGetValue(name, out var m)) return m;
        m = null;
        for (Type? t = Type; t != null && t != typeof(object); t = t.BaseType)
        {
            m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                binder: null, types: Type.EmptyTypes, modifiers: null);
            if (m != null) break;
        }
        _methods[name] = m;
        return m;
    }

    private static PhysicsMessages MessagesOf(Type type)
    {
        var m = PhysicsMessages.None;
        if (Overrides(type, nameof(Component.OnTriggerEnter), typeof(Collider))) m |= PhysicsMessages.TriggerEnter;
        if (Overrides(type, nameof(Component.OnTriggerStay), typeof(Collider))) m |= PhysicsMessages.TriggerStay;
        if (Overrides(type, nameof(Component.OnTriggerExit), typeof(Collider))) m |= PhysicsMessages.TriggerExit;
        if (Overrides(type, nameof(Component.OnCollisionEnter), typeof(Collision))) m |= PhysicsMessages.CollisionEnter;
        if (Overrides(type, nameof(Component.OnCollisionExit), typeof(Collision))) m |= PhysicsMessages.CollisionExit;
        if (Overrides(type, nameof(Component.OnTriggerEnter2D), typeof(Collider2D))) m |= PhysicsMessages.TriggerEnter2D;
        if (Overrides(type, nameof(Component.OnTriggerExit2D), typeof(Collider2D))) m |= PhysicsMessages.TriggerExit2D;
        if (Overrides(type, nameof(Component.OnCollisionEnter2D), typeof(Collision2D))) m |= PhysicsMessages.CollisionEnter2D;
        if (Overrides(type, nameof(Component.OnCollisionExit2D), typeof(Collision2D))) m |= PhysicsMessages.CollisionExit2D;
        return m;
    }

    private static bool Overrides(Type type, string method, params Type[] parameters)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, binder: null, parameters, modifiers: null);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
