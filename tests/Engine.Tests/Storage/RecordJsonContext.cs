using System.Text.Json.Serialization;

namespace Engine.Tests.Storage;

/// <summary>The test records' JSON, source-generated as a game's would be.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(JsonAndResourcesTests.Record))]
internal sealed partial class RecordJsonContext : JsonSerializerContext
{
}
