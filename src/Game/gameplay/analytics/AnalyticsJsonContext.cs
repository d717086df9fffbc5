using System.Text.Json.Serialization;

namespace Tabrel.Analytics;

/// <summary>Compile-time serializer for the analytics file, so writing an event costs no reflection.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    // A NaN value must not turn a report into an exception.
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(AnalyticsLine))]
internal sealed partial class AnalyticsJsonContext : JsonSerializerContext
{
}
