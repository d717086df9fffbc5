using System.Reflection;
using Engine.Core;

namespace Tabrel;

/// <summary>
/// Writes the shared objects into the registered systems' fields by type, once per scene run, on the pre-start event.
/// Injectable: every instance field the system's class declares (any access) and the non-private instance fields of its
/// game base classes. Each field ends up holding the last match of the list: the newest run's.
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

    /// <summary>
    /// The injection pass: for each system, each injectable field, each object in order, write it when it fits. Only
    /// the last fitting object is written, which leaves every field as writing each in turn does, in one write: the
    /// list keeps every earlier run's objects, and a write per object made each run slower than the one before. The
    /// objects are taken by concrete type, newest of each first, so a field costs the few types in the list, not its length.
    /// </summary>
    public void Process(IEnumerable<GameSystem> systems, object[] injections)
    {
        ArgumentNullException.ThrowIfNull(systems);
        ArgumentNullException.ThrowIfNull(injections);
        int empty = Array.IndexOf(injections, null);
        // The last index of each concrete type, newest first.
        var newest = new List<(Type Type, int At)>();
        for (int x = injections.Length - 1; x >= 0; x--)
        {
            if (injections[x] is not { } item) continue;
            Type type = item.GetType();
            bool seen = false;
            for (int t = 0; t < newest.Count && !seen; t++) seen = newest[t].Type == type;
            if (!seen) newest.Add((type, x));
        }
        foreach (GameSystem system in systems)
        {
            FieldInfo[] fields = InjectableFieldTable.For(system);
            for (int f = 0; f < fields.Length; f++)
            {
                if (empty >= 0)
                {
                    // As the pass in turn does: the objects before the empty one are written, then it stops.
                    for (int x = 0; x < empty; x++)
                        if (fields[f].FieldType.IsInstanceOfType(injections[x])) fields[f].SetValue(system, injections[x]);
                    throw new InvalidOperationException(
                        $"InjectionsInstaller: object to inject #{empty} is empty; injection stopped at field '{fields[f].Name}' of system {system.GetType().Name} on '{system.Name}'.");
                }
                int last = -1;
                for (int t = 0; t < newest.Count; t++)
                    if (newest[t].At > last && fields[f].FieldType.IsAssignableFrom(newest[t].Type)) last = newest[t].At;
                if (last >= 0) fields[f].SetValue(system, injections[last]);
            }
        }
    }
}
