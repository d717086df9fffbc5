using System.Diagnostics.CodeAnalysis;
using Engine.Core;

namespace Tabrel.Content;

/// <summary>
/// One system of a <see cref="StateRow"/>: its type and the scene-set fields it gets, side by side, so adding a system
/// and wiring it are one edit.
/// </summary>
internal sealed class SystemRow
{
    /// <summary>What the engine reads of a component class it makes from its type (as the engine's own AddComponent asks).</summary>
    private const DynamicallyAccessedMemberTypes Made =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.Interfaces;

    private static readonly Action<GameSystem, SceneRefs> NoWiring = static (_, _) => { };

    public Type Type { get; }
    private readonly Func<GameObject, GameSystem> add;
    private readonly Action<GameSystem, SceneRefs> configure;

    private SystemRow(Type type, Func<GameObject, GameSystem> add, Action<GameSystem, SceneRefs> configure)
    {
        Type = type;
        this.add = add;
        this.configure = configure;
    }

    /// <summary>Whether the scene sets anything on the system.</summary>
    public bool Wired => !ReferenceEquals(configure, NoWiring);

    /// <summary>A system whose fields configure sets once every system of the scene is registered.</summary>
    public static SystemRow Of<T>(Action<T, SceneRefs> configure) where T : GameSystem, new()
        => new(typeof(T), static go => go.AddComponent<T>(), (system, refs) => configure((T)system, refs));

    /// <summary>A system with nothing set by the scene.</summary>
    public static SystemRow Of<T>() where T : GameSystem, new() => new(typeof(T), static go => go.AddComponent<T>(), NoWiring);

    /// <summary>A system known by its class only (a scene put together at run time), with nothing set by the scene.</summary>
    public static SystemRow Of([DynamicallyAccessedMembers(Made)] Type type)
    {
        if (!typeof(GameSystem).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a game system.", nameof(type));
        return new(type, go => (GameSystem)go.AddComponent(type), NoWiring);
    }

    public GameSystem AddTo(GameObject go) => add(go);

    public void Configure(GameSystem system, SceneRefs refs) => configure(system, refs);
}
