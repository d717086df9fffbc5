using Engine.Core;

namespace Tabrel.Pooling;

/// <summary>
/// Pools of ready-made copies of templates, keyed by template name. Idle copies are inactive children of their pool's
/// group object; taken copies are active roots. An empty pool grows by one copy per take. Process-wide; main thread only.
/// </summary>
public static class PoolingSystem
{
    /// <summary>One copy and its cached components, by exact class.</summary>
    public sealed class ObjectData
    {
        public GameObject sceneObject = null!;
        public Dictionary<Type, Component?> components = new();

        /// <summary>Grows at every take, so a timed return can tell whether the take it belongs to is still out.</summary>
        internal int takes;
    }

    internal static int baseCapacity = 16;
    internal static readonly Dictionary<string, IPoolData> dataDictionary = new();
    internal static readonly Dictionary<string, Transform> objectGroupDictinary = new();
    internal static readonly Dictionary<string, Queue<ObjectData>> poolDictionary = new();
    internal static Dictionary<string, Dictionary<int, ObjectData>> busyDictionary = new();
    /// <summary>Emptied busy tables of earlier scenes, reused so a scene's first takes make none.</summary>
    private static readonly Stack<Dictionary<int, ObjectData>> spareBusy = new();

    public static int BaseCapacity => baseCapacity;

    /// <summary>Sets the base capacity when capacity is 1 or more, then registers each description in order.</summary>
    public static void Init(IReadOnlyList<IPoolData?> datas, int capacity)
    {
        ArgumentNullException.ThrowIfNull(datas);
        if (capacity >= 1) baseCapacity = capacity;
        for (int i = 0; i < datas.Count; i++)
        {
            IPoolData? data = datas[i];
            if (data == null || data.Template == null)
            {
                Log.Error($"PoolingSystem: pool description #{i} {(data == null ? "is empty" : "has no template")}; it was skipped.");
                continue;
            }
            InitPool(data);
        }
    }

    /// <summary>Registers data and creates its pool, unless a pool of that template name exists.</summary>
    public static void InitPool(IPoolData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Template == null) throw new ArgumentException("PoolingSystem.InitPool: the description has no template.", nameof(data));
        string key = data.Template.Name;
        ForgetIfStale(key);
        if (dataDictionary.ContainsKey(key)) return;
        dataDictionary.Add(key, data);
        CreatePool(data);
    }

    public static void InitPool(GameObject template, int cout, bool dontDestyroy, float poolBackTime)
    {
        ArgumentNullException.ThrowIfNull(template);
        ForgetIfStale(template.Name);
        if (dataDictionary.ContainsKey(template.Name)) return;
        InitPool(new PoolingData(template, cout, dontDestyroy, poolBackTime));
    }

    /// <summary>Whether a pool is registered for the template (by its name).</summary>
    public static bool HasPool(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        ForgetIfStale(template.Name);
        return dataDictionary.ContainsKey(template.Name) && poolDictionary.ContainsKey(template.Name);
    }

    /// <summary>Whether copy is a pooled copy that is taken and not yet given back.</summary>
    public static bool IsTaken(GameObject copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        return busyDictionary.TryGetValue(copy.Name, out var busy) && busy.ContainsKey(copy.InstanceId);
    }

    /// <summary>Takes a copy (activated, without parent), or nothing when the template has no pool.</summary>
    public static GameObject? GetObject(GameObject template) => GetData(template)?.sceneObject;

    public static void GetComponent<T1>(GameObject template, out T1? c1) where T1 : Component
    {
        ObjectData? d = GetData(template);
        c1 = Cached<T1>(d);
    }

    public static void GetComponent<T1, T2>(GameObject template, out T1? c1, out T2? c2) where T1 : Component where T2 : Component
    {
        ObjectData? d = GetData(template);
        c1 = Cached<T1>(d);
        c2 = Cached<T2>(d);
    }

    public static void GetComponent<T1, T2, T3>(GameObject template, out T1? c1, out T2? c2, out T3? c3)
        where T1 : Component where T2 : Component where T3 : Component
    {
        ObjectData? d = GetData(template);
        c1 = Cached<T1>(d);
        c2 = Cached<T2>(d);
        c3 = Cached<T3>(d);
    }

    /// <summary>Gives a copy back. A copy that is not out (given back already, or never taken) is ignored.</summary>
    public static void Pool(GameObject copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        if (!busyDictionary.TryGetValue(copy.Name, out var busy) || !busy.Remove(copy.InstanceId, out ObjectData? data)) return;
        if (!Object.IsAlive(data.sceneObject)) return;
        PoolEnqueue(data);
    }

    /// <summary>Gives a copy back after time seconds of game time, if it is still out from the same take.</summary>
    public static void Pool(GameObject copy, float time)
    {
        ArgumentNullException.ThrowIfNull(copy);
        if (!busyDictionary.TryGetValue(copy.Name, out var busy) || !busy.TryGetValue(copy.InstanceId, out ObjectData? data)) return;
        ScheduleReturn(data, time);
    }

    /// <summary>Gives back every copy of the template's pool that is out.</summary>
    public static void PoolEverything(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!busyDictionary.TryGetValue(template.Name, out var busy) || busy.Count == 0) return;
        ObjectData[] snapshot = busy.Values.ToArray();
        for (int i = 0; i < snapshot.Length; i++)
        {
            busy.Remove(snapshot[i].sceneObject.InstanceId);
            if (Object.IsAlive(snapshot[i].sceneObject)) PoolEnqueue(snapshot[i]);
        }
    }

    /// <summary>Before a scene reload: surviving pools get every copy back; the others are forgotten with their scene objects.</summary>
    public static void Clear()
    {
        KeyValuePair<string, IPoolData>[] snapshot = dataDictionary.ToArray();
        for (int i = 0; i < snapshot.Length; i++)
        {
            string key = snapshot[i].Key;
            if (snapshot[i].Value.DontDestroy)
            {
                PoolEverything(snapshot[i].Value.Template);
                continue;
            }
            poolDictionary.Remove(key);
            dataDictionary.Remove(key);
            objectGroupDictinary.Remove(key);
        }
        foreach (Dictionary<int, ObjectData> busy in busyDictionary.Values)
        {
            busy.Clear();
            spareBusy.Push(busy);
        }
        busyDictionary.Clear();
    }

    private static void CreatePool(IPoolData data)
    {
        string key = data.Template.Name;
        if (poolDictionary.ContainsKey(key)) return;
        int count = data.Capacity > 0 ? data.Capacity : baseCapacity;
        poolDictionary[key] = new Queue<ObjectData>(Math.Max(count, 0));
        var group = new GameObject("[POOL] " + key + " group");
        objectGroupDictinary[key] = group.Transform;
        if (data.DontDestroy) Object.DontDestroyOnLoad(group);
        for (int i = 0; i < count; i++) ExtendPool(data.Template);
    }

    private static ObjectData ExtendPool(GameObject template)
    {
        IPoolData data = dataDictionary[template.Name];
        GameObject copy = Object.Instantiate(data.Template);
        if (data.DontDestroy) Object.DontDestroyOnLoad(copy);
        copy.Name = data.Template.Name;
        var od = new ObjectData { sceneObject = copy };
        Component[] wanted = data.Components ?? Array.Empty<Component>();
        for (int i = 0; i < wanted.Length; i++)
        {
            if (wanted[i] == null) continue;
            Type type = wanted[i].GetType();
            od.components[type] = FirstOfExactType(copy, type);
        }
        PoolEnqueue(od);
        return od;
    }

    private static ObjectData? GetData(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        string key = template.Name;
        if (!dataDictionary.TryGetValue(key, out IPoolData? data) || !poolDictionary.TryGetValue(key, out var queue))
        {
            Log.Error($"PoolingSystem: no pool is registered for template '{key}'; nothing was taken.");
            return null;
        }
        ObjectData? od = null;
        while (od == null)
        {
            if (queue.Count == 0) ExtendPool(data.Template);
            ObjectData next = queue.Dequeue();
            // A copy destroyed by someone else is dropped, not handed out.
            if (Object.IsAlive(next.sceneObject)) od = next;
        }
        if (!busyDictionary.TryGetValue(key, out var busy))
        {
            busy = spareBusy.Count > 0 ? spareBusy.Pop() : new Dictionary<int, ObjectData>();
            busyDictionary.Add(key, busy);
        }
        od.takes++;
        if (data.PoolTime > 0f) ScheduleReturn(od, data.PoolTime);
        busy[od.sceneObject.InstanceId] = od;
        od.sceneObject.Transform.SetParent(null, worldPositionStays: true);
        od.sceneObject.SetActive(true);
        return od;
    }

    private static void PoolEnqueue(ObjectData data)
    {
        string key = data.sceneObject.Name;
        if (objectGroupDictinary.TryGetValue(key, out Transform? group) && Object.IsAlive(group))
            data.sceneObject.Transform.SetParent(group, worldPositionStays: true);
        if (poolDictionary.TryGetValue(key, out var queue)) queue.Enqueue(data);
        data.sceneObject.SetActive(false);
    }

    private static void ScheduleReturn(ObjectData data, float time)
    {
        int take = data.takes;
        int milliseconds = Math.Max(0, (int)(time * 1000f));
        // Only the take this return belongs to: a copy given back and taken again keeps its new time.
        Scheduler.AfterGameTime(data.sceneObject, milliseconds / 1000f, (data, take), static r =>
        {
            if (r.data.takes == r.take) Pool(r.data.sceneObject);
        });
    }

    private static T? Cached<T>(ObjectData? data) where T : Component
    {
        if (data == null) return null;
        if (!data.components.TryGetValue(typeof(T), out Component? c))
            throw new ArgumentException($"PoolingSystem: the pool of '{data.sceneObject.Name}' does not cache components of type {typeof(T).Name}.");
        return (T?)c;
    }

    private static Component? FirstOfExactType(GameObject go, Type type)
    {
        Component[] all = go.GetComponents<Component>();
        for (int i = 0; i < all.Length; i++)
            if (all[i].GetType() == type) return all[i];
        return null;
    }

    /// <summary>A pool whose group went with a scene load it did not survive (no <see cref="Clear"/> before it) is rebuilt.</summary>
    private static void ForgetIfStale(string key)
    {
        if (!objectGroupDictinary.TryGetValue(key, out Transform? group) || Object.IsAlive(group)) return;
        poolDictionary.Remove(key);
        dataDictionary.Remove(key);
        objectGroupDictinary.Remove(key);
        busyDictionary.Remove(key);
    }

    /// <summary>Back to a fresh process (tests).</summary>
    internal static void ResetStatics()
    {
        baseCapacity = 16;
        dataDictionary.Clear();
        objectGroupDictinary.Clear();
        poolDictionary.Clear();
        foreach (Dictionary<int, ObjectData> busy in busyDictionary.Values)
        {
            busy.Clear();
            spareBusy.Push(busy);
        }
        busyDictionary.Clear();
    }
}
