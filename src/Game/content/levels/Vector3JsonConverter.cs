/*
 * Maps a Vector3 to and from three floats in x, y, z order, on top of NumberArrayConverter.
 */
using System.Numerics;

namespace Tabrel.Content.Levels;

/// <summary>A position in a level file: [x, y, z].</summary>
internal sealed class Vector3JsonConverter : NumberArrayConverter<Vector3>
{
    public const string Wanted = "give three numbers [x, y, z].";

    protected override int Count => 3;

    public override string Problem => Wanted;

    protected override Vector3 Make(ReadOnlySpan<float> parts) => new(parts[0], parts[1], parts[2]);

    /// <summary>
    /// Mirrors the index order Make reads; changing only one would swap axes on a round trip.
    /// </summary>
    protected override void Parts(Vector3 value, Span<float> into)
    {
        into[0] = value.X;
        into[1] = value.Y;
        into[2] = value.Z;
    }
}
