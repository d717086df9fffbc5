using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Tabrel;

/// <summary>
/// Reaching members by name. A member is looked up on the type and then on each base type in turn, stopping at the
/// first level that declares it (public or not). A member that is not found is a caller error, except in the two lookups.
/// A type passed in keeps all its members in a trimmed build; the overloads that start from an object's run-time class
/// cannot promise that and say so.
/// </summary>
public static class ReflectionExtensions
{
    private const BindingFlags AnyAccess = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static FieldInfo? GetFieldRecursive([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type, string field, bool isStatic)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(field);
        BindingFlags flags = AnyAccess | (isStatic ? BindingFlags.Static : BindingFlags.Instance);
        for (Type? t = type; t != null; t = t.BaseType)
        {
            FieldInfo? f = t.GetField(field, flags);
            if (f != null) return f;
        }
        return null;
    }

    public static PropertyInfo? GetPropertyRecursive([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type, string property, bool isStatic)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(property);
        BindingFlags flags = AnyAccess | (isStatic ? BindingFlags.Static : BindingFlags.Instance);
        for (Type? t = type; t != null; t = t.BaseType)
        {
            PropertyInfo? p = t.GetProperty(property, flags);
            if (p != null) return p;
        }
        return null;
    }

    public static object? FetchField([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type, string field)
        => (GetFieldRecursive(type, field, true) ?? throw Missing(type, "static field", field)).GetValue(null);

    [RequiresUnreferencedCode("Reaches members of the object's run-time class, which trimming may have removed.")]
    public static object? FetchField(object obj, string field)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return (GetFieldRecursive(obj.GetType(), field, false) ?? throw Missing(obj.GetType(), "field", field)).GetValue(obj);
    }

    public static object? FetchProperty([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type, string property)
        => (GetPropertyRecursive(type, property, true) ?? throw Missing(type, "static property", property)).GetValue(null);

    [RequiresUnreferencedCode("Reaches members of the object's run-time class, which trimming may have removed.")]
    public static object? FetchProperty(object obj, string property)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return (GetPropertyRecursive(obj.GetType(), property, false) ?? throw Missing(obj.GetType(), "property", property)).GetValue(obj);
    }

    /// <summary>Calls the static method declared by type (public or not) whose parameters accept parameters.</summary>
    public static object? CallMethod([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type, string method, object?[]? parameters)
    {
        ArgumentNullException.ThrowIfNull(type);
        object?[] args = parameters ?? Array.Empty<object?>();
        MethodInfo m = Pick(type.GetMethods(AnyAccess | BindingFlags.Static), type, method, args);
        return m.Invoke(null, args);
    }

    /// <summary>Calls the instance method of obj: declared by its class (any access) or inherited and not private.</summary>
    [RequiresUnreferencedCode("Reaches members of the object's run-time class, which trimming may have removed.")]
    public static object? CallMethod(object obj, string method, object?[]? parameters)
    {
        ArgumentNullException.ThrowIfNull(obj);
        object?[] args = parameters ?? Array.Empty<object?>();
        MethodInfo m = Pick(obj.GetType().GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance), obj.GetType(), method, args);
        return m.Invoke(obj, args);
    }

    /// <summary>A new object made with the public constructor whose parameter types are exactly the arguments' types.</summary>
    public static object CreateInstance([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type, object[] parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        var types = new Type[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
            types[i] = parameters[i]?.GetType() ?? throw new ArgumentException($"CreateInstance: argument #{i} is empty, so its type is unknown.", nameof(parameters));
        return CreateInstance(type, types, parameters);
    }

    public static object CreateInstance([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type, Type[] parameterTypes, object?[] parameters)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(parameterTypes);
        ArgumentNullException.ThrowIfNull(parameters);
        foreach (ConstructorInfo c in type.GetConstructors(BindingFlags.Public | BindingFlags.Instance))
        {
            ParameterInfo[] ps = c.GetParameters();
            if (ps.Length != parameterTypes.Length) continue;
            bool same = true;
            for (int i = 0; i < ps.Length && same; i++) same = ps[i].ParameterType == parameterTypes[i];
            if (same) return c.Invoke(parameters);
        }
        throw new MissingMethodException($"{type.Name} has no public constructor taking ({string.Join(", ", parameterTypes.Select(t => t.Name))}).");
    }

    private static MethodInfo Pick(MethodInfo[] candidates, Type type, string method, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(method);
        MethodInfo? found = null;
        foreach (MethodInfo m in candidates)
        {
            if (m.Name != method || m.IsGenericMethodDefinition || !Accepts(m.GetParameters(), args)) continue;
            if (found != null && found.DeclaringType == m.DeclaringType)
                throw new AmbiguousMatchException($"{type.Name} has more than one method '{method}' that takes these {args.Length} argument(s).");
            // The most derived declaration wins (GetMethods lists them first).
            found ??= m;
        }
        return found ?? throw Missing(type, "method", $"{method}({args.Length} argument(s))");
    }

    private static bool Accepts(ParameterInfo[] ps, object?[] args)
    {
        if (ps.Length != args.Length) return false;
        for (int i = 0; i < ps.Length; i++)
        {
            Type p = ps[i].ParameterType;
            if (args[i] == null ? p.IsValueType && Nullable.GetUnderlyingType(p) == null : !p.IsInstanceOfType(args[i])) return false;
        }
        return true;
    }

    private static MissingMemberException Missing(Type type, string kind, string name)
        => new($"{type.Name} has no {kind} named '{name}'.");
}
