/*
 * Uses reflection to find types in Engine.Core that mention a type of a higher module. Uses
 * gathers the types in a class's declaration and member signatures, Named breaks each into its
 * parts, and the test keeps those whose namespace is the module's. Method bodies are not looked
 * at.
 */
using System.Reflection;
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>Core is what every module builds on, so it names none of them: modules reach it, never the other way.</summary>
public class LayeringTests
{
    /// <summary>
    /// DeclaredOnly leaves inherited members to the base type, which Uses lists separately.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static IEnumerable<Type> Named(Type t)
    {
        // Strips arrays, by-ref and pointer types down to the element, so List<Collider[]> yields
        // the list type and then Collider.
        if (t.HasElementType) return Named(t.GetElementType()!);
        return t.IsGenericType ? new[] { t }.Concat(t.GetGenericArguments().SelectMany(Named)) : new[] { t };
    }

    private static IEnumerable<Type> Uses(Type type)
    {
        var used = new List<Type>();
        if (type.BaseType != null) used.Add(type.BaseType);
        used.AddRange(type.GetInterfaces());
        foreach (FieldInfo f in type.GetFields(All)) used.Add(f.FieldType);
        foreach (PropertyInfo p in type.GetProperties(All)) used.Add(p.PropertyType);
        foreach (MethodBase m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            // Constructors come through the same loop but have no return type.
            if (m is MethodInfo mi) used.Add(mi.ReturnType);
            used.AddRange(m.GetParameters().Select(p => p.ParameterType));
        }
        return used.SelectMany(Named);
    }

    [Theory]
    [InlineData("Engine.Physics")]
    [InlineData("Engine.Hosting")]
    [InlineData("Engine.Rendering")]
    public void No_type_of_core_names_a_type_of_a_module(string module)
    {
        // GetTypes includes private and nested types. Namespaces are compared whole, so a deeper
        // namespace needs its own InlineData line.
        var offending = typeof(Component).Assembly.GetTypes()
            .Where(t => t.Namespace == "Engine.Core")
            .SelectMany(t => Uses(t).Where(u => u.Namespace == module).Select(u => $"{t.Name} uses {u.Name}"))
            .Distinct()
            .ToList();
        Assert.Empty(offending);
    }
}
