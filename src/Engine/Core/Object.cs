using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets.
/// Copies, destruction and survival across scene loads go through its static members. Main thread only.
/// </summary>
public abstract class Object
{
    private static int _nextId;

    protected Object()
    {
        InstanceId = ++_nextId;
    }

    /// <summary>Unique per process; never reused.</summary>
    public int InstanceId { get; }

    public int GetInstanceID() => InstanceId;

    /// <summary>Display name; a component reads and writes its object's name.</summary>
    public virtual string Name { get; set; } = "";

    /// <summary>True once destruction has been applied (end of the frame of the Destroy call).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the Destroy call until it is applied.</summary>
    public virtual bool IsDestroyPending => DestroyRequested;

    internal bool DestroyRequested;

    /// <summary>True for a non-null object that is not destroyed and not about to be.</summary>
    public static bool IsAlive(Object? o) => o is not null && !o.IsDestroyed && !o.IsDestroyPending;

    /// <summary>
    /// Deep-copies a template or scene object with its whole hierarchy into the current scene
    /// and wakes it at once. References inside the copied hierarchy point to the copies; all others are kept.
    /// Passing a component copies its object and returns the matching component of the copy.
    /// </summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Object
        => ObjectCloner.Instantiate(original, parent, position, rotation, setPose: true);

    /// <summary>Copies original at its own local pose, as a root of the current scene.</summary>
    public static T Instantiate<T>(T original) where T : Object
        => ObjectCloner.Instantiate(original, null, default, default, setPose: false);

    /// <summary>Copies original under parent, keeping the template's local pose.</summary>
    public static T Instantiate<T>(T original, Transform parent) where T : Object
        => ObjectCloner.Instantiate(original, parent, default, default, setPose: false);

    /// <summary>
    /// Destroys a scene object (with its children) or a component at the end of the current frame,
    /// or once delaySeconds of game time have passed. Destroying twice is harmless.
    /// </summary>
    public static void Destroy(Object? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delaySeconds > 0f)
        {
            Scheduler.Schedule<Object>(null, delaySeconds, obj, static o => Destroy(o));
            return;
        }
        if (obj.DestroyRequested) return;
        if (obj is Transform)
            throw new InvalidOperationException("A Transform cannot be destroyed on its own; destroy its GameObject.");
        if (obj is GameObject go && go.IsTemplate)
            throw new InvalidOperationException($"'{go.Name}' is a template; templates live for the whole process.");
        obj.DestroyRequested = true;
        ComponentRegistry.QueueDestroy(obj);
    }

    /// <summary>Keeps a root scene object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(Object obj)
    {
        GameObject go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException("Only scene objects and components can survive scene loads.", nameof(obj)),
        };
        go.Transform.Root.GameObject.SurvivesLoads = true;
    }

    /// <summary>First component of type T on an active object of the current scene, in scene order.</summary>
    public static T? FindObjectOfType<T>() where T : class => SceneManager.FindFirst<T>();

    /// <summary>Every component of type T on active objects of the current scene, in scene order.</summary>
    public static List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        SceneManager.FindAll(list);
        return list;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
