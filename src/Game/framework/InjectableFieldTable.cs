using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Engine.Core;

namespace Tabrel;

/// <summary>The fields <see cref="InjectionsInstaller"/> writes, per system class, worked out once per class.</summary>
internal static class InjectableFieldTable
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldsByType = new();

    public static FieldInfo[] For(GameSystem system) => Of(system.GetType());

    /// <summary>Own instance fields of any access, then the non-private ones of game base classes; worked out once per type.</summary>
    private static FieldInfo[] Of([DynamicallyAccessedMembers(Fields)] Type type)
    {
        if (fieldsByType.TryGetValue(type, out FieldInfo[]? cached)) return cached;
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var list = new List<FieldInfo>();
        foreach (FieldInfo f in type.GetFields(declared))
            if (!f.FieldType.IsValueType) list.Add(f);
        // The engine's own bookkeeping is not the game's to inject into.
        for (Type? t = BaseClass(type); t != null && t != typeof(Component); t = BaseClass(t))
        {
            foreach (FieldInfo f in t.GetFields(declared))
                if (!f.IsPrivate && !f.FieldType.IsValueType) list.Add(f);
        }
        FieldInfo[] result = list.ToArray();
        fieldsByType[type] = result;
        return result;
    }

    private const DynamicallyAccessedMemberTypes Fields = DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    [UnconditionalSuppressMessage("Trimming", "IL2073",
        Justification = "A system's base classes up to Component are component classes, which keep their fields through Component's class annotation.")]
    [return: DynamicallyAccessedMembers(Fields)]
    private static Type? BaseClass(Type type) => type.BaseType;
}
