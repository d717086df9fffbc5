using System.Diagnostics.CodeAnalysis;

namespace Engine.Core;

/// <summary>
/// A node of a scene (or of a template): name, tag, active flag, components, and always a <see cref="Transform"/>.
/// A new object without a parent joins the current scene; a child joins its parent's scene or template.
/// Main thread only.
/// </summary>
public sealed class GameObject : Object
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private string _tag = "Untagged";

    /// <summary>Creates an object at the origin of the current scene.</summary>
    public GameObject(string name = "GameObject") : this(name, parent: null)
    {
    }

    /// <summary>Creates an object as the last child of parent (or a root of the current scene when null).</summary>
    public GameObject(string name, Transform? parent) : this(name, parent, parent?.GameObject.IsTemplate ?? false, detached: false)
    {
    }

    private GameObject(string name, Transform? parent, bool template, bool detached)
    {
        Name = name;
        IsTemplate = template;
        _detached = detached;
        Transform = new Transform();
        Transform.Attach(this, ComponentRegistry.NextSequence());
        _components.Add(Transform);
        if (parent != null)
        {
            if (parent.GameObject.IsTemplate != template)
                throw new InvalidOperationException("A template and a scene object cannot share a hierarchy.");
            Transform.SetParentRaw(parent);
        }
        else if (!template && !detached)
        {
            SceneManager.AddRoot(this);
        }
        _activeInHierarchy = !template && !detached && (parent == null || parent.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Creates the root of a template: a real object that is never woken, never updated and never drawn;
    /// <see cref="Object.Instantiate{T}(T)"/> copies it into the scene. Templates live for the whole process.
    /// </summary>
    public static GameObject CreateTemplate(string name) => new(name, null, template: true, detached: false);

    /// <summary>A copy under construction: in no scene and inactive until the cloner attaches it.</summary>
    internal static GameObject CreateDetachedForCopy(string name, bool template) => new(name, null, template, detached: true);

    private bool _detached;
    private bool _activeInHierarchy;

    public Transform Transform { get; }

    /// <summary>Templates and their children; they never run.</summary>
    public bool IsTemplate { get; }

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    /// <summary>A number from 0 to 31 that physics settings can name (for example, layers whose triggers never pair).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            LayerChanges++;
        }
    }

    private int _layer;

    /// <summary>Bumped whenever any object's layer changes, so that what was worked out from layers can be redone.</summary>
    internal static int LayerChanges { get; private set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active, and part of a scene.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    internal bool SurvivesLoads { get; set; }

    internal bool IsDetached => _detached;

    internal int ComponentCount => _components.Count;

    internal Component ComponentAt(int i) => _components[i];

    public override bool IsDestroyPending => DestroyRequested || (Transform.Parent?.GameObject.IsDestroyPending ?? false);

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// Sets the own active flag. Turning off stops coroutines and takes the subtree out of every pass;
    /// turning on wakes components that never woke and queues <c>Start</c> for those that never started.
    /// </summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed) return;
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        Transform? parent = Transform.Parent;
        bool inScene = !IsTemplate && !_detached && !IsDestroyed;
        bool now = inScene && _activeSelf && (parent == null || parent.GameObject.ActiveInHierarchy);
        if (now == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = now;
        // Parents wake before children, as they were built; children go dormant before their parent.
        if (now) UpdateComponentStates();
        var children = ChildSnapshot.Take(Transform);
        for (int i = 0; i < children.Count; i++)
        {
            // A child moved elsewhere by an earlier sibling's callback was refreshed by that move.
            if (children[i].Parent == Transform) children[i].GameObject.RefreshActiveInHierarchy();
        }
        ChildSnapshot.Return(children);
        if (!now) UpdateComponentStates();
    }

    internal void MarkAttached()
    {
        _detached = false;
    }

    internal void UpdateComponentStates()
    {
        for (int i = 0; i < _components.Count; i++) _components[i].RefreshLiveState();
    }

    /// <summary>Adds a component; in a running scene an active object wakes it at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component of a class known only at run time (its parameterless constructor, of any access, makes it).</summary>
    public Component AddComponent([DynamicallyAccessedMembers(ComponentTypeInfo.Kept)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed; no component can be added.");
        c.Attach(this, ComponentRegistry.NextSequence());
        _components.Add(c);
        MessagesWanted |= c.Info.Receives;
        c.RefreshLiveState();
    }

    internal void RemoveComponentRaw(Component c)
    {
        _components.Remove(c);
        uint wanted = 0;
        for (int i = 0; i < _components.Count; i++) wanted |= _components[i].Info.Receives;
        MessagesWanted = wanted;
    }

    /// <summary>
    /// The receiver bits (<see cref="ReceiverBitsAttribute"/>) of this object's components: delivery passes by an object
    /// that receives none of a message's kind without looking at its components (most figures hear of most of their
    /// overlaps from nobody).
    /// </summary>
    internal uint MessagesWanted { get; private set; }

    /// <summary>First component of type T (classes or interfaces) on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Every component of type T on this object, in the order added.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Appends every component of type T on this object to results (not cleared first).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>This object's component of type T, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>First component of type T on this object or its descendants, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Appends components of type T of this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>First active object of the current scene with this name, in scene order.</summary>
    public static GameObject? Find(string name) => SceneManager.FindByName(name);

    /// <summary>First active object of the current scene with this tag, in scene order, or null.</summary>
    public static GameObject? FindWithTag(string tag) => SceneManager.FindByTag(tag);

    /// <summary>Every active object of the current scene with this tag, in scene order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        SceneManager.FindAllByTag(tag, list);
        return list.ToArray();
    }

    internal void MarkDestroyedRecursive()
    {
        var children = ChildSnapshot.Take(Transform);
        for (int i = 0; i < children.Count; i++) children[i].GameObject.MarkDestroyedRecursive();
        ChildSnapshot.Return(children);
        for (int i = 0; i < _components.Count; i++) _components[i].IsDestroyed = true;
        IsDestroyed = true;
        _activeInHierarchy = false;
    }
}
