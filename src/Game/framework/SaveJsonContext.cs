using System.Text.Json.Serialization;

namespace Tabrel;

/// <summary>Compile-time JSON of the records the game saves (their public fields), for <see cref="SaveExtension"/>.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(PlayerData))]
internal sealed partial class SaveJsonContext : JsonSerializerContext
{
}
