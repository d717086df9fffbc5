using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine.Core;

/// <summary>What the loop needs to know about a component class, worked out once per class.</summary>
internal sealed class ComponentTypeInfo
{
    /// <summary>What reflection reads of a component class: made from its class, copied field by field, invoked by name.</summary>
    public const DynamicallyAccessedMemberTypes Kept =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.Interfaces;

    // Both caches are written under this: the host may work them out on a worker while its window opens.
    private static readonly object _gate = new();
    private static readonly Dictionary<Type, ComponentTypeInfo> _cache = new();
    private readonly Dictionary<string, MethodInfo?> _methods = new(StringComparer.Ordinal);

    /// <summary>What each class in a chain declares itself, kept so that shared base classes are read once.</summary>
    private static readonly Dictionary<Type, (int? RunOrder, bool Update, bool FixedUpdate, bool Quit)> _declared = new();

    private ComponentTypeInfo([DynamicallyAccessedMembers(Kept)] Type type)
    {
        Type = type;
        // One walk of each class's own methods: asking by name searched the whole chain (Component's many members
        // included) once per handler, which made the first scene build of the native build several times slower.
        int? order = null;
        for (Type? t = type; t != null && t != typeof(Component); t = BaseComponentClass(t))
        {
            var own = Declared(t);
            order ??= own.RunOrder;
            HasUpdate |= own.Update;
            HasFixedUpdate |= own.FixedUpdate;
            HasQuit |= own.Quit;
        }
        RunOrder = order ?? 0;
        uint receives = 0;
        foreach (Type i in type.GetInterfaces())
            if (i.GetCustomAttribute<ReceiverBitsAttribute>(inherit: false) is { } bits) receives |= bits.Bits;
        Receives = receives;
        IsTransform = type == typeof(Transform);
    }

    [DynamicallyAccessedMembers(Kept)]
    public Type Type { get; }
    public int RunOrder { get; }
    public bool HasUpdate { get; }
    public bool HasFixedUpdate { get; }
    public bool HasQuit { get; }
    public bool IsTransform { get; }

    /// <summary>The bits of the receiver interfaces (<see cref="ReceiverBitsAttribute"/>) the class implements; senders send only those.</summary>
    public uint Receives { get; }

    public static ComponentTypeInfo Get([DynamicallyAccessedMembers(Kept)] Type type)
    {
        lock (_gate)
        {
            if (!_cache.TryGetValue(type, out var info))
            {
                info = new ComponentTypeInfo(type);
                _cache[type] = info;
            }
            return info;
        }
    }

    /// <summary>
    /// Works out the info of every component class of these assemblies on a worker, so that the first scene build
    /// finds it ready: the native build reads each class's methods from metadata, about 2 ms of the first build.
    /// A class asked for meanwhile is worked out on the spot; a failed walk only loses the head start.
    /// </summary>
    public static Task PrepareAll(Assembly[] assemblies) => Task.Run(() => GetAll(assemblies));

    [UnconditionalSuppressMessage("Trimming", "IL2026",
        Justification = "The engine and the game are rooted whole (Directory.Build.targets): every class of theirs is kept.")]
    [UnconditionalSuppressMessage("Trimming", "IL2062",
        Justification = "Every component class derives from Component, whose class-level annotation keeps these members on each of them.")]
    [UnconditionalSuppressMessage("Trimming", "IL2072",
        Justification = "Every component class derives from Component, whose class-level annotation keeps these members on each of them.")]
    private static void GetAll(Assembly[] assemblies)
    {
        try
        {
            foreach (Assembly a in assemblies)
                foreach (Type t in a.GetTypes())
                    if (!t.IsAbstract && !t.ContainsGenericParameters && typeof(Component).IsAssignableFrom(t)) Get(t);
        }
        catch (Exception e) when (e is ReflectionTypeLoadException or TypeLoadException or NotSupportedException)
        {
            // The classes not reached are worked out when first used.
        }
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

    /// <summary>The run order a class itself gives (not inherited) and the handlers it declares, of any access.</summary>
    private static (int? RunOrder, bool Update, bool FixedUpdate, bool Quit) Declared([DynamicallyAccessedMembers(Kept)] Type type)
    {
        if (_declared.TryGetValue(type, out var known)) return known;
        known.RunOrder = type.GetCustomAttribute<RunOrderAttribute>(inherit: false)?.Order;
        // Three lookups by name: listing every method made an object for each (the native build's reflection reads
        // them from metadata), which was most of the first scene build's time and garbage.
        known.Update = DeclaresHandler(type, nameof(Component.Update));
        known.FixedUpdate = DeclaresHandler(type, nameof(Component.FixedUpdate));
        known.Quit = DeclaresHandler(type, nameof(Component.OnApplicationQuit));
        _declared[type] = known;
        return known;
    }

    /// <summary>True when the class itself declares a parameterless instance method of this name, of any access.</summary>
    private static bool DeclaresHandler([DynamicallyAccessedMembers(Kept)] Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
            binder: null, types: Type.EmptyTypes, modifiers: null) != null;
}
