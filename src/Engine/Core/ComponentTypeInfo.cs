using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Engine.Physics;

namespace Engine.Core;

/// <summary>What the loop needs to know about a component class, worked out once per class.</summary>
internal sealed class ComponentTypeInfo
{
    /// <summary>What reflection reads of a component class: made from its class, copied field by field, invoked by name.</summary>
    public const DynamicallyAccessedMemberTypes Kept =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly Dictionary<Type, ComponentTypeInfo> _cache = new();
    private readonly Dictionary<string, MethodInfo?> _methods = new(StringComparer.Ordinal);

    private ComponentTypeInfo([DynamicallyAccessedMembers(Kept)] Type type)
    {
        Type = type;
        RunOrder = type.GetCustomAttribute<RunOrderAttribute>(inherit: true)?.Order ?? 0;
        HasUpdate = Overrides(type, nameof(Component.Update));
        HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate));
        HasQuit = Overrides(type, nameof(Component.OnApplicationQuit));
        Messages = MessagesOf(type);
        IsTransform = type == typeof(Transform);
    }

    [DynamicallyAccessedMembers(Kept)]
    public Type Type { get; }
    public int RunOrder { get; }
    public bool HasUpdate { get; }
    public bool HasFixedUpdate { get; }
    public bool HasQuit { get; }
    public bool IsTransform { get; }

    /// <summary>The physics messages the class overrides a handler for; the worlds send only those.</summary>
    public PhysicsMessages Messages { get; }

    public static ComponentTypeInfo Get([DynamicallyAccessedMembers(Kept)] Type type)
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
        for (Type? t = Type; t != null && t != typeof(object); t = BaseComponentClass(t))
        {
            m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                binder: null, types: Type.EmptyTypes, modifiers: null);
            if (m != null) break;
        }
        _methods[name] = m;
        return m;
    }

    /// <summary>
    /// The base class of a component class, or null above <see cref="Component"/>. Walks of the class chain read each
    /// level's own (also private) members through this.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2073",
        Justification = "Every class between a component class and Component derives from Component, whose class-level annotation keeps these members on each of them.")]
    [return: DynamicallyAccessedMembers(Kept)]
    public static Type? BaseComponentClass(Type type)
    {
        Type? b = type.BaseType;
        return b != null && typeof(Component).IsAssignableFrom(b) ? b : null;
    }

    private static PhysicsMessages MessagesOf([DynamicallyAccessedMembers(Kept)] Type type)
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

    private static bool Overrides([DynamicallyAccessedMembers(Kept)] Type type, string method, params Type[] parameters)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, binder: null, parameters, modifiers: null);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
