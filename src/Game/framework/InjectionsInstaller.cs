using System.Reflection;
using Engine.Core;

namespace Tabrel;

/// <summary>
/// Writes the shared objects into the registered systems' fields by type, once per scene run, on the pre-start event.
/// Injectable: every instance field the system's class declares (any access) and the non-private instance fields of its
/// game base classes. Every matching object is written in turn, so the last match of the list wins: the newest run's.
/// </summary>
[RunOrder(StartOrder.Injections)]
public sealed class InjectionsInstaller : Component
{
    /// <summary>Extra objects to inject, after <see cref="Bootstrap.itemsToInject"/>.</summary>
    public Engine.Storage.Asset?[] additionalInjections = Array.Empty<Engine.Storage.Asset?>();

    protected override void Start() => Bootstrap.OnGamePreStartEvent += Process;

    /// <summary>Injects the bootstrap's objects and the extra assets into every registered system.</summary>
    public void Process()
    {
        var systems = new GameSystem[Bootstrap.systems.Count];
        Bootstrap.systems.Values.CopyTo(systems, 0);
        int fromBootstrap = Bootstrap.itemsToInject.Count;
        Engine.Storage.Asset?[] extra = additionalInjections ?? Array.Empty<Engine.Storage.Asset?>();
        var injections = new object?[fromBootstrap + extra.Length];
        for (int i = 0; i < fromBootstrap; i++) injections[i] = Bootstrap.itemsToInject[i];
        for (int i = 0; i < extra.Length; i++) injections[fromBootstrap + i] = extra[i];

        int empty = Array.FindIndex(injections, static x => x is null || (x is Object o && o.IsDestroyed));
        if (empty >= 0 && systems.Length > 0)
        {
            FieldInfo[] fields = InjectableFieldTable.For(systems[0]);
            string where = fields.Length > 0 ? $"field '{fields[0].Name}' of" : "";
            string which = empty < fromBootstrap
                ? $"Bootstrap.itemsToInject[{empty}] (is Bootstrap.config assigned?)"
                : $"additionalInjections[{empty - fromBootstrap}] of InjectionsInstaller '{Name}'";
            throw new InvalidOperationException(
                $"InjectionsInstaller: {which} is empty; injection stopped at {where} system {systems[0].GetType().Name} on '{systems[0].Name}', and the game does not start.");
        }
        Inject(systems, injections!);
    }

    /// <summary>Does nothing when either argument is absent or there is nothing to inject.</summary>
    public void Inject(IEnumerable<GameSystem>? systems, object[]? injections)
    {
        if (systems == null || injections == null || injections.Length == 0) return;
        Process(systems, injections);
    }

    /// <summary>The injection pass: for each system, each injectable field, each object in order, write it when it fits.</summary>
    public void Process(IEnumerable<GameSystem> systems, object[] injections)
    {
        ArgumentNullException.ThrowIfNull(systems);
        ArgumentNullException.ThrowIfNull(injections);
        foreach (GameSystem system in systems)
        {
            FieldInfo[] fields = InjectableFieldTable.For(system);
            for (int f = 0; f < fields.Length; f++)
            {
                for (int x = 0; x < injections.Length; x++)
                {
                    object item = injections[x] ?? throw new InvalidOperationException(
                        $"InjectionsInstaller: object to inject #{x} is empty; injection stopped at field '{fields[f].Name}' of system {system.GetType().Name} on '{system.Name}'.");
                    if (fields[f].FieldType.IsInstanceOfType(item)) fields[f].SetValue(system, item);
                }
            }
        }
    }
}
