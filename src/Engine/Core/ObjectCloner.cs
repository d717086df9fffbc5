using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// Deep copy of a hierarchy. Each component is constructed afresh, then every instance field its class and base
/// classes declare (public or private) is copied from the original as it is at that moment, so run-time state
/// travels with the copy, not only what the template was set up with. Carried: values, strings, engine objects and
/// assets, interfaces, types, one-dimensional arrays, <see cref="List{T}"/> and <see cref="Dictionary{TKey,TValue}"/>
/// (the copy's own container, made by its class's constructor, is filled; so it keeps the comparer that constructor
/// gives), and [Serializable] game classes (deep).
/// References to objects inside the copied hierarchy are remapped to their copies, also as elements, keys and values;
/// references outside are kept. Not carried, keeping the new component's initial value: [NonSerialized] fields,
/// delegates and events, and plain classes that are not [Serializable]. A collection that cannot be carried whole
/// (another collection type, a set, or elements of a type a copy cannot carry) refuses the copy with an error naming
/// the class and field, before anything is created; so does a filled list or dictionary whose class's constructor
/// makes no container of its own for the copy, before the copy joins the scene.
/// </summary>
/// <remarks>
/// Trimmed builds: component classes keep their constructors and fields through <see cref="Component"/>'s class
/// annotation. The [Serializable] classes and structs reached through fields are the engine's and the game's own
/// (never System types), and the published builds root those assemblies whole, so their members are there too.
/// New containers are never made from a run-time type, which a trimmed build could not promise to have.
/// </remarks>
internal static class ObjectCloner
{
    private enum FieldKind { Value, Reference, Array, List, Dictionary, Deep, DeepStruct, Refused }

    private readonly record struct FieldPlan(FieldInfo Field, FieldKind Kind);

    private const string RootedReason =
        "The [Serializable] classes and structs a copy walks into are the engine's and the game's own (System types are never walked), and the published builds root those assemblies whole (TrimmerRootAssembly), so their constructors and fields are kept.";

    private static readonly Dictionary<Type, FieldPlan[]> _plans = new();
    private static readonly HashSet<Type> _planning = new();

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

        CheckCarried(source);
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

    /// <summary>Plans every component class of the hierarchy first, so a refused field stops the copy before it starts.</summary>
    private static void CheckCarried(GameObject src)
    {
        for (int i = 0; i < src.ComponentCount; i++)
        {
            var c = src.ComponentAt(i);
            if (c is not Transform && !c.IsDestroyed) PlanFor(c.GetType());
        }
        for (int i = 0; i < src.Transform.ChildCount; i++) CheckCarried(src.Transform.GetChild(i).GameObject);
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
        CopyPlanned(PlanFor(from.GetType()), from, to, map, 0);
    }

    private static void CopyPlanned(FieldPlan[] plans, object from, object to, Dictionary<Object, Object> map, int depth)
    {
        foreach (var plan in plans)
        {
            object? v = plan.Field.GetValue(from);
            if (plan.Kind is FieldKind.List or FieldKind.Dictionary)
                plan.Field.SetValue(to, Refill(v, plan.Field.GetValue(to), plan, from, map, depth));
            else
                plan.Field.SetValue(to, CopyValue(v, plan.Kind, map, depth));
        }
    }

    /// <summary>Fills the copy's own container (made by its constructor) with the original's remapped entries.</summary>
    private static object? Refill(object? src, object? dst, FieldPlan plan, object owner, Dictionary<Object, Object> map, int depth)
    {
        if (src == null) return null;
        if (dst == null || ReferenceEquals(dst, src) || dst.GetType() != src.GetType())
            throw new InvalidOperationException(
                $"{owner.GetType().Name} cannot be copied: its field '{plan.Field.Name}' ({Describe(plan.Field.FieldType)}) holds entries, but its constructor " +
                (dst == null ? "makes no container for the copy" : ReferenceEquals(dst, src) ? "gives every instance the same container" : "makes a container of another type") +
                "; give the field its own new container in its initializer, or mark it [NonSerialized].");
        if (plan.Kind == FieldKind.List)
        {
            var from = (IList)src;
            var to = (IList)dst;
            to.Clear();
            for (int i = 0; i < from.Count; i++) to.Add(Remap(from[i], map, depth));
        }
        else
        {
            var to = (IDictionary)dst;
            to.Clear();
            foreach (DictionaryEntry e in (IDictionary)src) to.Add(Remap(e.Key, map, depth)!, Remap(e.Value, map, depth));
        }
        return dst;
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
                    // A clone has the original's element type, so no array is made from a run-time type.
                    var dst = (Array)((Array)v).Clone();
                    for (int i = 0; i < dst.Length; i++) dst.SetValue(Remap(dst.GetValue(i), map, depth), i);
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

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = RootedReason)]
    private static object? DeepCopy(object v, Dictionary<Object, Object> map, int depth)
    {
        // Serialized data nests shallowly; a deeper chain is a cycle, which keeps the reference.
        if (depth > 16) return v;
        Type t = v.GetType();
        object copy = NewLike(t);
        CopyPlanned(PlanFor(t), v, copy, map, depth);
        return copy;
    }

    /// <summary>A struct is copied in its box; a class without a parameterless constructor is made without one.</summary>
    private static object NewLike([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors)] Type t) =>
        t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null
            ? System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(t)
            : Activator.CreateInstance(t, nonPublic: true)!;

    private static FieldPlan[] PlanFor([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)] Type type)
    {
        if (_plans.TryGetValue(type, out var plan)) return plan;
        var list = new List<FieldPlan>();
        _planning.Add(type);
        try
        {
            for (Type? t = type; t != null && t != typeof(Component) && t != typeof(Object) && t != typeof(object); t = BaseOf(t))
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(NonSerializedAttribute), inherit: false)) continue;
                    var kind = Classify(f.FieldType);
                    if (kind == FieldKind.Refused)
                        throw new InvalidOperationException(
                            $"{type.Name} cannot be copied: its field '{f.Name}' ({Describe(f.FieldType)}) is a collection a copy cannot carry; " +
                            "make it a list, array, dictionary or set of values, strings, engine objects or [Serializable] classes, or mark it [NonSerialized].");
                    if (kind == null) continue;
                    list.Add(new FieldPlan(f, kind.Value));
                    // Nested serialized classes are planned now too, so their refusals also come before the copy.
                    foreach (Type inner in DeepTypesOf(f.FieldType))
                        if (!_planning.Contains(inner)) PlanFor(Walked(inner));
                }
            }
        }
        finally
        {
            _planning.Remove(type);
        }
        plan = list.ToArray();
        _plans[type] = plan;
        return plan;
    }

    /// <summary>The base class whose own fields a plan reads next.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2073",
        Justification = "Component classes keep their fields through Component's class annotation (every base up to Component is one); for the rest: " + RootedReason)]
    [return: DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)]
    private static Type? BaseOf(Type t) => t.BaseType;

    /// <summary>A [Serializable] class or struct reached through a field, whose fields a copy walks.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2068", Justification = RootedReason)]
    [return: DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)]
    private static Type Walked(Type t) => t;

    private static IEnumerable<Type> DeepTypesOf(Type ft)
    {
        if (ft.IsArray) ft = ft.GetElementType()!;
        if (ft.IsGenericType)
        {
            foreach (Type a in ft.GetGenericArguments())
                if (IsDeepType(a) || (a.IsValueType && CarriesReferences(a))) yield return a;
            yield break;
        }
        if (IsDeepType(ft) || (ft.IsValueType && CarriesReferences(ft))) yield return ft;
    }

    private static string Describe(Type t) =>
        t.IsGenericType ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(Describe))}>" : t.Name;

    private static FieldKind? Classify(Type ft)
    {
        if (ft.IsValueType) return CarriesReferences(ft) ? FieldKind.DeepStruct : FieldKind.Value;
        if (ft == typeof(string)) return FieldKind.Value;
        if (typeof(Delegate).IsAssignableFrom(ft)) return null;
        if (typeof(Object).IsAssignableFrom(ft) || ft.IsInterface || ft == typeof(object) || typeof(MemberInfo).IsAssignableFrom(ft))
            return FieldKind.Reference;
        if (ft.IsArray) return ft.GetArrayRank() == 1 && Carried(ft.GetElementType()!) ? FieldKind.Array : FieldKind.Refused;
        if (ft.IsGenericType)
        {
            Type def = ft.GetGenericTypeDefinition();
            Type[] args = ft.GetGenericArguments();
            if (def == typeof(List<>)) return Carried(args[0]) ? FieldKind.List : FieldKind.Refused;
            if (def == typeof(Dictionary<,>)) return Carried(args[0]) && Carried(args[1]) ? FieldKind.Dictionary : FieldKind.Refused;
        }
        if (IsDeepType(ft)) return FieldKind.Deep;
        // Any other collection would arrive empty or missing: refuse rather than copy less than there is.
        if (typeof(IEnumerable).IsAssignableFrom(ft)) return FieldKind.Refused;
        return null;
    }

    private static bool Carried(Type element) =>
        element.IsValueType || element == typeof(string) || typeof(Object).IsAssignableFrom(element)
        || element.IsInterface || element == typeof(object) || typeof(MemberInfo).IsAssignableFrom(element) || IsDeepType(element);

    private static readonly Dictionary<Type, bool> _structsWithReferences = new();

    /// <summary>A struct of the game's own whose fields (at any depth) hold references that a copy must remap.</summary>
    private static bool CarriesReferences(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || (t.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false)) return false;
        if (_structsWithReferences.TryGetValue(t, out bool known)) return known;
        _structsWithReferences[t] = false; // a struct cannot contain itself; this only guards odd generic cases
        bool carries = false;
        foreach (var f in Walked(t).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            Type ft = f.FieldType;
            if (ft.IsValueType ? CarriesReferences(ft) : ft != typeof(string) && Classify(ft) is FieldKind.Reference or FieldKind.Array or FieldKind.List or FieldKind.Dictionary or FieldKind.Deep)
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
