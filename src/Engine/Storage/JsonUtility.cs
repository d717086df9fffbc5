using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Storage;

/// <summary>
/// JSON of a record's public instance fields (properties are not part of it). Reading invalid JSON throws
/// <see cref="JsonException"/>; members the text names but the record lacks are ignored.
/// </summary>
public static class JsonUtility
{
    private static readonly JsonSerializerOptions _options = CreateOptions(indented: false);
    private static readonly JsonSerializerOptions _indented = CreateOptions(indented: true);

    public static string ToJson(object value, bool prettyPrint = false)
    {
        ArgumentNullException.ThrowIfNull(value);
        return JsonSerializer.Serialize(value, value.GetType(), prettyPrint ? _indented : _options);
    }

    /// <summary>A new record built from the text; fields it does not name keep their initial values.</summary>
    public static T FromJson<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonSerializer.Deserialize<T>(json, _options) ?? throw new JsonException("The JSON text is null.");
    }

    /// <summary>Overwrites, in place, the public fields of target that the text names; all others keep their values.</summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(target);
        var root = JsonNode.Parse(json) as JsonObject ?? throw new JsonException("The JSON text is not an object.");
        Type type = target.GetType();
        // Read every member first, so a bad one leaves the record untouched.
        var values = new List<(FieldInfo Field, object? Value)>();
        foreach (var (name, node) in root)
        {
            FieldInfo? f = type.GetField(name, BindingFlags.Instance | BindingFlags.Public);
            if (f == null || f.IsInitOnly) continue;
            object? v = node == null ? null : node.Deserialize(f.FieldType, _options);
            if (v == null && f.FieldType.IsValueType && Nullable.GetUnderlyingType(f.FieldType) == null) continue;
            values.Add((f, v));
        }
        foreach (var (f, v) in values) f.SetValue(target, v);
    }

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(static info =>
        {
            if (info.Kind != JsonTypeInfoKind.Object) return;
            for (int i = info.Properties.Count - 1; i >= 0; i--)
                if (info.Properties[i].AttributeProvider is PropertyInfo) info.Properties.RemoveAt(i);
        });
        return new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            TypeInfoResolver = resolver,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        };
    }
}
