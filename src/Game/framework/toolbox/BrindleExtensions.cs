using System.Numerics;
using Engine.Core;

namespace Tabrel;

/// <summary>Scene look-ups, enumeration names and a random pick from a range.</summary>
public static class BrindleExtensions
{
    /// <summary>Stores into field the first T on an active scene object (or nothing when there is none).</summary>
    public static void FindOnScene<T>(ref T? field) where T : Component => field = Object.FindObjectOfType<T>();

    /// <summary>field when it holds a live component, else the first T on an active scene object.</summary>
    public static T? FindOrUse<T>(this T? field) where T : Component => Object.IsAlive(field) ? field : Object.FindObjectOfType<T>();

    /// <summary>The name of the enumerator with this value, or nothing when none has it.</summary>
    public static string? GetName<T>(this T value) where T : struct, Enum => Enum.GetName(value);

    public static string?[] GetNames<T>(this IEnumerable<T> values) where T : struct, Enum
    {
        ArgumentNullException.ThrowIfNull(values);
        return values.Select(static v => v.GetName()).ToArray();
    }

    /// <summary>A uniform random float from minmax.X to minmax.Y, both ends included.</summary>
    public static float FromMinMax(this Vector2 minmax) => Engine.Core.Random.Range(minmax.X, minmax.Y);
}
