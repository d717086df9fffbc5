using System.Reflection;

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
        IsTransform = type == typeof(Transform);
    }

    public Type Type { get; }
    public int RunOrder { get; }
    public bool HasUpdate { get; }
    public bool HasFixedUpdate { get; }
    public bool HasQuit { get; }
    public bool IsTransform { get; }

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

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, binder: null, Type.EmptyTypes, modifiers: null);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
