using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tabrel.Content.Levels;

/// <summary>
/// A vector written in a level file as a short array of finite numbers ([x, y, z], [x, z]). Anything else (another
/// length, a null, a string, NaN or a number beyond float) is refused with <see cref="Problem"/>, which the reader
/// reports against the member's path.
/// </summary>
internal abstract class NumberArrayConverter<T> : JsonConverter<T>
    where T : struct
{
    protected abstract int Count { get; }

    /// <summary>What the member must hold, as the one error line says it.</summary>
    public abstract string Problem { get; }

    protected abstract T Make(ReadOnlySpan<float> parts);

    protected abstract void Parts(T value, Span<float> into);

    public override bool HandleNull => true;

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException(Problem);
        Span<float> parts = stackalloc float[4];
        int n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (n == Count || reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out float v) || !float.IsFinite(v))
                throw new JsonException(Problem);
            parts[n++] = v;
        }
        if (n != Count) throw new JsonException(Problem);
        return Make(parts[..n]);
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        Span<float> parts = stackalloc float[4];
        Parts(value, parts);
        writer.WriteStartArray();
        for (int i = 0; i < Count; i++) writer.WriteNumberValue(parts[i]);
        writer.WriteEndArray();
    }
}
