using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// Deep copy of a hierarchy. Each component is constructed afresh (so fields the copy does not carry keep their
/// initial values) and its carried fields are copied: values, strings, references to engine objects and assets,
/// arrays and lists of those, and [Serializable] classes (deep). References to objects inside the copied hierarchy
/// are remapped to the copies; references outside are kept. Delegates and [NonSerialized] fields are not carried.
/// </summary>
internal static class ObjectCloner
{
    private enum FieldKind { Value, Reference, Array, List, Deep, DeepStruct }

    private readonly record struct FieldPlan(FieldInfo Field, FieldKind Kind);

    private static readonly Dictionary<Type, FieldPlan[]> _plans = new();

    public static T Instantiate<T>(T original, Transform? parent, Vector3 position, Quaternion rotation, bool setPose) where T : Object
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new InvalidOperationException($"Cannot copy '{original.Name}': it is destroyed.");
        if (parent != null && parent.GameObject.IsTemplate)
            throw new InvalidOperationException("Copies go into the scene; a template cannot be their parent.");
        GameObject source = original switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new NotSupportedException($"Objects of type {original.GetType().Name} cannot be copied into a scene."),
        };

        var map = new Dictionary<Object, Object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        int batch = ComponentRegistry.BeginBatch();
        try
        {
            GameObject copy = CloneTree(source, null, map, pairs);
            for (int i = 0; i < pairs.Count; i++) CopyFields(pairs[i].From, pairs[i].To, map);

            copy.MarkAttached();
            if (parent != null) copy.Transform.SetParentRaw(parent);
            else SceneManager.AddRoot(copy);
            if (setPose)
            {
                copy.Transform.Position = position;
                copy.Transform.Rotation = rotation;
            }
            copy.RefreshActiveInHierarchy();
        }
        finally
        {
            ComponentRegistry.EndBatch(batch);
        }
        return (T)map[original];
    }

    private static GameObject CloneTree(GameObject src, Transform? parentCopy, Dictionary<Object, Object> map, List<(Component, Component)> pairs)
    {
        GameObject copy = parentCopy == null
            ? GameObject.CreateDetachedForCopy(src.Name, template: false)
            : new GameObject(src.Name, parentCopy);
        copy.Tag = src.Tag;
        copy.Layer = src.Layer;
        copy.Transform.CopyLocalPose(src.Transform);
        if (!src.ActiveSelf) copy.SetActive(false);
        map[src] = copy;
        map[src.Transform] = copy.Transform;

        for (int i = 0; i < src.ComponentCount; i++)
        {
            var from = src.ComponentAt(i);
            if (from is Transform || from.IsDestroyed) continue;
            var to = (Component)Activator.CreateInstance(from.GetType(), nonPublic: true)!;
            copy.AttachComponent(to);
            to.Enabled = from.Enabled;
            map[from] = to;
            pairs.Add((from, to));
        }
        for (int i = 0; i < src.Transform.ChildCount; i++)
        {
            var child = src.Transform.GetChild(i).GameObject;
            if (!child.IsDestroyed) CloneTree(child, copy.Transform, map, pairs);
        }
        return copy;
    }

    private static void CopyFields(Component from, Component to, Dictionary<Object, Object> map)
    {
        foreach (var plan in PlanFor(from.GetType()))
        {
            object? v = plan.Field.GetValue(from);
            plan.Field.SetValue(to, CopyValue(v, plan.Kind, map, 0));
        }
    }

    private static object? CopyValue(object? v, FieldKind kind, Dictionary<Object, Object> map, int depth)
    {
        if (v == null) return null;
        switch (kind)
        {
            case FieldKind.Value:
                return v;
            case FieldKind.Reference:
                return Remap(v, map, depth);
            case FieldKind.Array:
            {
                var src = (Array)v;
                var dst = Array.CreateInstance(src.GetType().GetElementType()!, src.Length);
                for (int i = 0; i < src.Length; i++) dst.SetValue(Remap(src.GetValue(i), map, depth), i);
                return dst;
            }
            case FieldKind.List:
            {
                var src = (IList)v;
                var dst = (IList)Activator.CreateInstance(v.GetType(), src.Count)!;
                for (int i = 0; i < src.Count; i++) dst.Add(Remap(src[i], map, depth));
                return dst;
            }
            case FieldKind.Deep:
            case FieldKind.DeepStruct:
                return DeepCopy(v, map, depth + 1);
        }
        return v;
    }

    private static object? Remap(object? v, Dictionary<Object, Object> map, int depth)
    {
        switch (v)
        {
            case null:
                return null;
            case Object o:
                return map.TryGetValue(o, out var m) ? m : o;
            case string:
                return v;
        }
        Type t = v.GetType();
        if (t.IsValueType ? CarriesReferences(t) : IsDeepType(t)) return DeepCopy(v, map, depth + 1);
        return v;
    }

    private static object? DeepCopy(object v, Dictionary<Object, Object> map, int depth)
    {
        // Serialized data nests shallowly; a deeper chain is a cycle, which keeps the reference.
        if (depth > 16) return v;
        Type t = v.GetType();
        // A struct is copied in its box; a class without a parameterless constructor is made without one.
        object copy = t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null
            ? System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(t)
            : Activator.CreateInstance(t, nonPublic: true)!;
        foreach (var plan in PlanFor(t))
            plan.Field.SetValue(copy, CopyValue(plan.Field.GetValue(v), plan.Kind, map, depth));
        return copy;
    }

    private static FieldPlan[] PlanFor(Type type)
    {
        if (_plans.TryGetValue(type, out var plan)) return plan;
        var list = new List<FieldPlan>();
        for (Type? t = type; t != null && t != typeof(Component) && t != typeof(Object) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), inherit: false)) continue;
                var kind = Classify(f.FieldType);
                if (kind != null) list.Add(new FieldPlan(f, kind.Value));
            }
        }
        plan = list.ToArray();
        _plans[type] = plan;
        return plan;
    }

    private static FieldKind? Classify(Type ft)
    {
        if (ft.IsValueType) return CarriesReferences(ft) ? FieldKind.DeepStruct : FieldKind.Value;
        if (ft == typeof(string)) return FieldKind.Value;
        if (typeof(Delegate).IsAssignableFrom(ft)) return null;
        if (typeof(Object).IsAssignableFrom(ft) || ft.IsInterface || ft == typeof(object)) return FieldKind.Reference;
        if (ft.IsArray && ft.GetArrayRank() == 1) return Carried(ft.GetElementType()!) ? FieldKind.Array : null;
        if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
            return Carried(ft.GetGenericArguments()[0]) ? FieldKind.List : null;
        if (IsDeepType(ft)) return FieldKind.Deep;
        return null;
    }

    private static bool Carried(Type element) =>
        element.IsValueType || element == typeof(string) || typeof(Object).IsAssignableFrom(element)
        || element.IsInterface || IsDeepType(element);

    private static readonly Dictionary<Type, bool> _structsWithReferences = new();

    /// <summary>A struct of the game's own whose fields (at any depth) hold references that a copy must remap.</summary>
    private static bool CarriesReferences(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || (t.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false)) return false;
        if (_structsWithReferences.TryGetValue(t, out bool known)) return known;
        _structsWithReferences[t] = false; // a struct cannot contain itself; this only guards odd generic cases
        bool carries = false;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            Type ft = f.FieldType;
            if (ft.IsValueType ? CarriesReferences(ft) : ft != typeof(string) && Classify(ft) is FieldKind.Reference or FieldKind.Array or FieldKind.List or FieldKind.Deep)
            {
                carries = true;
                break;
            }
        }
        _structsWithReferences[t] = carries;
        return carries;
    }

    private static bool IsDeepType(Type t) =>
        t.IsClass && !typeof(Object).IsAssignableFrom(t) && t.IsDefined(typeof(SerializableAttribute), inherit: false)
        && !typeof(Delegate).IsAssignableFrom(t) && !t.IsArray
        && !(t.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false);
}
