using Engine.Core;

namespace Tabrel.Content;

/// <summary>
/// One system of a state in <see cref="GameScene.StateSystems"/>: its type and the scene-set fields it gets, side by
/// side, so adding a system and wiring it are one edit.
/// </summary>
internal sealed class SystemRow
{
    public Type Type { get; }
    private readonly Func<GameObject, GameSystem> add;
    private readonly Action<GameSystem, SceneRefs> configure;

    private SystemRow(Type type, Func<GameObject, GameSystem> add, Action<GameSystem, SceneRefs> configure)
    {
        Type = type;
        this.add = add;
        this.configure = configure;
    }

    /// <summary>A system whose fields configure sets once every system of the scene exists.</summary>
    public static SystemRow Of<T>(Action<T, SceneRefs> configure) where T : GameSystem, new()
        => new(typeof(T), static go => go.AddComponent<T>(), (system, refs) => configure((T)system, refs));

    /// <summary>A system with nothing set by the scene.</summary>
    public static SystemRow Of<T>() where T : GameSystem, new() => Of<T>(static (_, _) => { });

    public GameSystem AddTo(GameObject go) => add(go);

    public void Configure(GameSystem system, SceneRefs refs) => configure(system, refs);
}
