using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Storage;

/// <summary>
/// JSON of a record's public instance fields (properties are not part of it). Reading text that does not hold the
/// record throws <see cref="StoredDataException"/> (a <see cref="JsonException"/>) and nothing else; members the text
/// names but the record lacks are ignored.
/// Records are described by source-generated contexts (<see cref="JsonSerializerContext"/> with IncludeFields) that
/// the game registers once with <see cref="Register"/>, so trimmed and native builds read and write exactly as the
/// others do; a record of a type no context describes is a <see cref="NotSupportedException"/> naming the type.
/// Main thread only.
/// </summary>
public static class JsonUtility
{
    private static readonly Resolvers _resolvers = new();
    private static readonly JsonSerializerOptions _options = CreateOptions(indented: false);
    private static readonly JsonSerializerOptions _indented = CreateOptions(indented: true);
    private static readonly JsonDocumentOptions _documentOptions = new() { AllowDuplicateProperties = false, MaxDepth = 64 };

    /// <summary>Adds a source-generated context whose types the record methods may read and write; twice is once.</summary>
    public static void Register(IJsonTypeInfoResolver context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!_resolvers.List.Contains(context)) _resolvers.List.Add(context);
    }

    public static string ToJson(object value, bool prettyPrint = false)
    {
        ArgumentNullException.ThrowIfNull(value);
        JsonSerializerOptions options = prettyPrint ? _indented : _options;
        return JsonSerializer.Serialize(value, InfoFor(value.GetType(), options));
    }

    /// <summary>
    /// A new record built from the text; fields it does not name keep their initial values. Any fault of the text
    /// (not JSON, too deep, a member twice, a value of the wrong type or range) is a <see cref="StoredDataException"/>
    /// naming source and the member.
    /// </summary>
    public static T FromJson<T>(string json, string source = "JSON text")
    {
        ArgumentNullException.ThrowIfNull(json);
        var info = (JsonTypeInfo<T>)InfoFor(typeof(T), _options);
        T? value;
        try
        {
            value = JsonSerializer.Deserialize(json, info);
        }
        catch (Exception e) when (IsTextFault(e))
        {
            throw new StoredDataException(source, (e as JsonException)?.Path, Reason(e), e);
        }
        return value ?? throw new StoredDataException(source, null, "the text is null");
    }

    /// <summary>
    /// Overwrites, in place, the public fields of target that the text names; all others keep their values. A fault of
    /// the text leaves target untouched and is a <see cref="StoredDataException"/> naming source and the member.
    /// </summary>
    public static void FromJsonOverwrite(string json, object target, string source = "JSON text")
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(target);
        JsonTypeInfo info = InfoFor(target.GetType(), _options);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, _documentOptions);
        }
        catch (Exception e) when (IsTextFault(e))
        {
            throw new StoredDataException(source, null, Reason(e), e);
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new StoredDataException(source, null, $"the text is {Article(document.RootElement.ValueKind)}, not an object");
            // Read every member first, so a bad one leaves the record untouched.
            var values = new List<(JsonPropertyInfo Field, object? Value)>();
            foreach (JsonProperty member in document.RootElement.EnumerateObject())
            {
                string name = member.Name;
                JsonPropertyInfo? f = FieldNamed(info, name);
                if (f?.Set == null || f.AttributeProvider is FieldInfo { IsInitOnly: true }) continue;
                object? v;
                try
                {
                    v = member.Value.ValueKind == JsonValueKind.Null ? null : member.Value.Deserialize(InfoFor(f.PropertyType, _options));
                }
                catch (Exception e) when (IsTextFault(e))
                {
                    throw new StoredDataException(source, name, Reason(e), e);
                }
                if (v == null && f.PropertyType.IsValueType && Nullable.GetUnderlyingType(f.PropertyType) == null) continue;
                values.Add((f, v));
            }
            foreach (var (f, v) in values) f.Set!(target, v);
        }
    }

    /// <summary>What the JSON library throws for text it cannot take (a lone surrogate is an InvalidOperationException).</summary>
    private static bool IsTextFault(Exception e) =>
        e is JsonException or ArgumentException or InvalidOperationException or FormatException or OverflowException or System.Text.DecoderFallbackException;

    private static string Reason(Exception e) =>
        e is InvalidOperationException ? "the text holds a character no text can hold (a lone surrogate)" : e.Message;

    private static string Article(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };

    private static JsonPropertyInfo? FieldNamed(JsonTypeInfo info, string name)
    {
        for (int i = 0; i < info.Properties.Count; i++)
            if (string.Equals(info.Properties[i].Name, name, StringComparison.Ordinal)) return info.Properties[i];
        return null;
    }

    private static JsonTypeInfo InfoFor(Type type, JsonSerializerOptions options)
    {
        if (options.TryGetTypeInfo(type, out JsonTypeInfo? info)) return info;
        throw new NotSupportedException($"JsonUtility: no registered JSON context describes {type.FullName}; add it to the game's context ([JsonSerializable]) and register that with JsonUtility.Register.");
    }

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        IJsonTypeInfoResolver resolver = _resolvers.WithAddedModifier(static info =>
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
            AllowDuplicateProperties = false,
        };
    }

    /// <summary>The registered contexts, asked in the order they came; the list may grow after the options are in use.</summary>
    private sealed class Resolvers : IJsonTypeInfoResolver
    {
        public readonly List<IJsonTypeInfoResolver> List = new();

        public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
        {
            for (int i = 0; i < List.Count; i++)
            {
                JsonTypeInfo? info = List[i].GetTypeInfo(type, options);
                if (info != null) return info;
            }
            return null;
        }
    }
}
