using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Named bool parameters that renderers read to pose a figure ("isRun", "isDead", ...). Setting an unknown name adds it;
/// reading one gives false. <see cref="Version"/> grows on every change, so readers can tell when a pose switched.
/// Main thread only.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Room made up front, so a figure's first pose switches mid-race do not grow the tables.</summary>
    private const int ExpectedParameters = 8;

    [NonSerialized] private readonly Dictionary<string, bool> _bools = new(ExpectedParameters, StringComparer.Ordinal);
    [NonSerialized] private readonly Dictionary<string, float> _changedAt = new(ExpectedParameters, StringComparer.Ordinal);

    /// <summary>Grows whenever a parameter changes value.</summary>
    public int Version { get; private set; }

    /// <summary>Names of the parameters set so far.</summary>
    public IReadOnlyCollection<string> ParameterNames => _bools.Keys;

    public void SetBool(string name, bool value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_bools.TryGetValue(name, out bool old) && old == value) return;
        bool added = !_bools.ContainsKey(name);
        _bools[name] = value;
        if (added && !value) return;
        _changedAt[name] = Time.TimeSinceStart;
        Version++;
    }

    public bool GetBool(string name) => name != null && _bools.TryGetValue(name, out bool v) && v;

    /// <summary>Game seconds since the parameter last changed (since start when it never did).</summary>
    public float TimeSinceChange(string name) =>
        Time.TimeSinceStart - (name != null && _changedAt.TryGetValue(name, out float t) ? t : 0f);
}
