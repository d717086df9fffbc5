using Engine.Storage;

namespace Tabrel;

/// <summary>
/// Reads and writes a record's public fields as JSON in the preferences store under a key. A stored value that does not
/// hold the record (not JSON, a number, a member twice, a value of the wrong type) is a <see cref="StoredDataException"/>
/// naming the file, the key and the member, and nothing else.
/// </summary>
public static class SaveExtension
{
    static SaveExtension() => JsonUtility.Register(SaveJsonContext.Default);

    public static void Save<T>(T value, string id)
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentNullException.ThrowIfNull(id);
        PlayerPrefs.SetString(id, JsonUtility.ToJson(value));
    }

    /// <summary>Overwrites in place the fields the stored JSON names; leaves value untouched when nothing is stored.</summary>
    public static T Override<T>(string id, T value)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(value);
        if (PlayerPrefs.HasKey(id)) JsonUtility.FromJsonOverwrite(StoredText(id), value, Where(id));
        return value;
    }

    /// <summary>A new record from the stored JSON, or defaultValue when nothing is stored.</summary>
    public static T Load<T>(string id, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(id);
        return PlayerPrefs.HasKey(id) ? JsonUtility.FromJson<T>(StoredText(id), Where(id)) : defaultValue;
    }

    /// <summary>Where the record under id lives, for messages.</summary>
    public static string Where(string id) => $"'{PlayerPrefs.FilePath}' under \"{id}\"";

    private static string StoredText(string id) =>
        PlayerPrefs.TryGetString(id, out string text) ? text : throw new StoredDataException(Where(id), null, "a number is stored, not the record's JSON text");
}
