using System.Numerics;

namespace Tabrel.Content.Levels;

/// <summary>A point or size on the ground in a level file: [x, z], read as (X, Y).</summary>
internal sealed class Vector2JsonConverter : NumberArrayConverter<Vector2>
{
    public const string Wanted = "give two numbers [x, z].";

    protected override int Count => 2;

    public override string Problem => Wanted;

    protected override Vector2 Make(ReadOnlySpan<float> parts) => new(parts[0], parts[1]);

    protected override void Parts(Vector2 value, Span<float> into)
    {
        into[0] = value.X;
        into[1] = value.Y;
    }
}
