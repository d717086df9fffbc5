using Engine.Storage;

namespace Tabrel;

/// <summary>Reads and writes a record's public fields as JSON in the preferences store under a key. Invalid JSON throws.</summary>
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
        if (PlayerPrefs.HasKey(id)) JsonUtility.FromJsonOverwrite(PlayerPrefs.GetString(id), value);
        return value;
    }

    /// <summary>A new record from the stored JSON, or defaultValue when nothing is stored.</summary>
    public static T Load<T>(string id, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(id);
        return PlayerPrefs.HasKey(id) ? JsonUtility.FromJson<T>(PlayerPrefs.GetString(id)) : defaultValue;
    }
}
