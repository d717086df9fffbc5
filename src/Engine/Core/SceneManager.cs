namespace Engine.Core;

/// <summary>
/// Scenes are builders registered by index. <see cref="LoadScene"/> asks for a load at the end of the frame:
/// every object that does not survive loads goes, then the builder runs and the new objects wake in run order.
/// Process-wide static members are untouched. Main thread only.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<int, (string Name, Action Build)> _scenes = new();
    private static readonly List<GameObject> _roots = new();
    private static readonly List<GameObject> _rootsScratch = new();
    private static int _requested = -1;

    /// <summary>Index of the scene built last, or -1 before the first load.</summary>
    public static int ActiveSceneIndex { get; private set; } = -1;

    public static string ActiveSceneName { get; private set; } = "";

    /// <summary>True between a <see cref="LoadScene"/> call and the end of that frame.</summary>
    public static bool IsLoadPending => _requested >= 0;

    /// <summary>Raised after a scene was built and woken.</summary>
    public static event Action<int>? SceneLoaded;

    /// <summary>Raised once the old scene is gone and right before the new one is built (replays seed and record here).</summary>
    public static event Action<int>? SceneBuilding;

    /// <summary>Registers (or replaces) the builder of a scene. The builder creates the scene's objects.</summary>
    public static void RegisterScene(int index, string name, Action build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), "Scene indices start at 0.");
        _scenes[index] = (name, build);
    }

    public static bool HasScene(int index) => _scenes.ContainsKey(index);

    /// <summary>Asks for the scene with this index to replace the current one at the end of the frame.</summary>
    public static void LoadScene(int index)
    {
        if (!_scenes.ContainsKey(index))
        {
            Log.Error($"LoadScene: no scene is registered under index {index}.");
            return;
        }
        _requested = index;
    }

    internal static void ApplyPendingLoad()
    {
        if (_requested < 0) return;
        int index = _requested;
        _requested = -1;
        LoadNow(index);
    }

    /// <summary>Replaces the current scene at once. The loop calls this at the end of a frame.</summary>
    internal static void LoadNow(int index)
    {
        if (!_scenes.TryGetValue(index, out var scene))
        {
            Log.Error($"LoadScene: no scene is registered under index {index}.");
            return;
        }
        ComponentRegistry.ApplyDestroys();
        // OnDisable and OnDestroy of the old scene may make new objects; they go too.
        for (int pass = 0; pass < 8 && ClearNonSurvivors(); pass++)
        {
        }
        if (HasNonSurvivors()) Log.Error($"LoadScene: objects kept appearing while scene '{ActiveSceneName}' was unloaded; some were left in place.");
        ActiveSceneIndex = index;
        ActiveSceneName = scene.Name;
        SceneBuilding?.Invoke(index);
        int batch = ComponentRegistry.BeginBatch();
        try
        {
            scene.Build();
        }
        catch (Exception e)
        {
            Log.Error($"Building scene {index} '{scene.Name}' failed: {e}");
        }
        finally
        {
            ComponentRegistry.EndBatch(batch);
        }
        EngineServices.NotifySceneLoaded();
        SceneLoaded?.Invoke(index);
    }

    /// <summary>Destroys every root that does not survive loads; true when there was any.</summary>
    private static bool ClearNonSurvivors()
    {
        _rootsScratch.Clear();
        for (int i = 0; i < _roots.Count; i++)
            if (!_roots[i].SurvivesLoads) _rootsScratch.Add(_roots[i]);
        for (int i = 0; i < _rootsScratch.Count; i++) ComponentRegistry.DestroyNow(_rootsScratch[i]);
        bool any = _rootsScratch.Count > 0;
        _rootsScratch.Clear();
        ComponentRegistry.ApplyDestroys();
        return any;
    }

    private static bool HasNonSurvivors()
    {
        for (int i = 0; i < _roots.Count; i++)
            if (!_roots[i].SurvivesLoads) return true;
        return false;
    }

    internal static void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal static void RemoveRoot(GameObject go) => _roots.Remove(go);

    /// <summary>Copies the current root objects, in scene order, into results (cleared first).</summary>
    public static void GetRootObjects(List<GameObject> results)
    {
        results.Clear();
        results.AddRange(_roots);
    }

    public static int RootCount => _roots.Count;

    public static GameObject GetRoot(int index) => _roots[index];

    internal static T? FindFirst<T>() where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var c = _roots[i].GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal static void FindAll<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _roots.Count; i++) _roots[i].GetComponentsInChildren(results);
    }

    /// <summary>Appends every live (active and enabled) component of type T, in scene order. Allocates nothing.</summary>
    public static void FindAllLive<T>(List<T> results) where T : Component
    {
        for (int i = 0; i < _roots.Count; i++) CollectLiveOfType(_roots[i], results);
    }

    private static void CollectLiveOfType<T>(GameObject go, List<T> results) where T : Component
    {
        if (!go.ActiveInHierarchy) return;
        for (int i = 0; i < go.ComponentCount; i++)
            if (go.ComponentAt(i) is T t && t.Live) results.Add(t);
        for (int i = 0; i < go.Transform.ChildCount; i++) CollectLiveOfType(go.Transform.GetChild(i).GameObject, results);
    }

    internal static GameObject? FindByTag(string tag)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var g = FindInTree(_roots[i], tag, byName: false);
            if (g != null) return g;
        }
        return null;
    }

    internal static GameObject? FindByName(string name)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var g = FindInTree(_roots[i], name, byName: true);
            if (g != null) return g;
        }
        return null;
    }

    internal static void FindAllByTag(string tag, List<GameObject> results)
    {
        for (int i = 0; i < _roots.Count; i++) CollectByTag(_roots[i], tag, results);
    }

    private static GameObject? FindInTree(GameObject go, string key, bool byName)
    {
        if (!go.ActiveInHierarchy) return null;
        if (byName ? go.Name == key : go.CompareTag(key)) return go;
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            var g = FindInTree(go.Transform.GetChild(i).GameObject, key, byName);
            if (g != null) return g;
        }
        return null;
    }

    private static void CollectByTag(GameObject go, string tag, List<GameObject> results)
    {
        if (!go.ActiveInHierarchy) return;
        if (go.CompareTag(tag)) results.Add(go);
        for (int i = 0; i < go.Transform.ChildCount; i++) CollectByTag(go.Transform.GetChild(i).GameObject, tag, results);
    }

    internal static void CollectLive(List<Component> into, Func<Component, bool> filter)
    {
        for (int i = 0; i < _roots.Count; i++) CollectLive(_roots[i], into, filter);
    }

    private static void CollectLive(GameObject go, List<Component> into, Func<Component, bool> filter)
    {
        if (!go.ActiveInHierarchy) return;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var c = go.ComponentAt(i);
            if (c.Live && filter(c)) into.Add(c);
        }
        for (int i = 0; i < go.Transform.ChildCount; i++) CollectLive(go.Transform.GetChild(i).GameObject, into, filter);
    }

    internal static void Reset(bool keepRegistrations)
    {
        for (int pass = 0; pass < 8 && _roots.Count > 0; pass++)
        {
            _rootsScratch.Clear();
            _rootsScratch.AddRange(_roots);
            for (int i = 0; i < _rootsScratch.Count; i++) ComponentRegistry.DestroyNow(_rootsScratch[i]);
            _rootsScratch.Clear();
        }
        _roots.Clear();
        _requested = -1;
        ActiveSceneIndex = -1;
        ActiveSceneName = "";
        SceneLoaded = null;
        SceneBuilding = null;
        if (!keepRegistrations) _scenes.Clear();
    }
}
