using Engine.Core;

namespace Engine.Storage;

/// <summary>
/// Templates and assets by path ("Pooling/Doll", "Levels/Level 3"): registered by the game's content code or
/// produced on first request by a registered loader (level files). An absent path gives null and the caller decides.
/// Paths compare without case and with '/' separators. Main thread only.
/// </summary>
public static class Resources
{
    private static readonly SortedDictionary<string, Engine.Core.Object> _items = new(StringComparer.OrdinalIgnoreCase);
    private static readonly List<(string Prefix, Func<string, Engine.Core.Object?> Load, Func<IEnumerable<string>> List)> _loaders = new();

    /// <summary>Registers (or replaces) what a path gives.</summary>
    public static void Register(string path, Engine.Core.Object item)
    {
        ArgumentNullException.ThrowIfNull(item);
        _items[Normalize(path)] = item;
    }

    /// <summary>
    /// Adds a loader for every path under folder: load makes the item for a path (null when it cannot, after logging why),
    /// list names the paths it can make (for <see cref="LoadAll{T}"/>). A loaded item is kept.
    /// </summary>
    public static void AddLoader(string folder, Func<string, Engine.Core.Object?> load, Func<IEnumerable<string>> list)
    {
        _loaders.Add((Normalize(folder) + "/", load, list));
    }

    /// <summary>Whether a loader serves the paths under folder.</summary>
    public static bool HasLoader(string folder)
    {
        string prefix = Normalize(folder) + "/";
        for (int i = 0; i < _loaders.Count; i++)
            if (string.Equals(_loaders[i].Prefix, prefix, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The item at path if it is a T, else null.</summary>
    public static T? Load<T>(string path) where T : Engine.Core.Object
    {
        string key = Normalize(path);
        if (_items.TryGetValue(key, out var item)) return item as T;
        for (int i = 0; i < _loaders.Count; i++)
        {
            if (!key.StartsWith(_loaders[i].Prefix, StringComparison.OrdinalIgnoreCase)) continue;
            var made = _loaders[i].Load(key);
            if (made != null)
            {
                _items[key] = made;
                return made as T;
            }
        }
        return null;
    }

    /// <summary>Every T under folder, nested folders included, in path order.</summary>
    public static T[] LoadAll<T>(string folder) where T : Engine.Core.Object
    {
        string prefix = Normalize(folder);
        prefix = prefix.Length == 0 ? "" : prefix + "/";
        for (int i = 0; i < _loaders.Count; i++)
        {
            var loader = _loaders[i];
            if (!loader.Prefix.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) && !prefix.StartsWith(loader.Prefix, StringComparison.OrdinalIgnoreCase)) continue;
            foreach (var p in loader.List())
            {
                string key = Normalize(p);
                if (key.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) && !_items.ContainsKey(key)) Load<T>(key);
            }
        }
        var result = new List<T>();
        foreach (var (key, item) in _items)
            if (key.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) && item is T t) result.Add(t);
        return result.ToArray();
    }

    public static void Clear()
    {
        _items.Clear();
        _loaders.Clear();
    }

    private static string Normalize(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.Replace('\\', '/').Trim('/');
    }
}
