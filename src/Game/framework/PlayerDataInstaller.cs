using System.Text.Json;
using Engine.Core;
using Engine.Storage;

namespace Tabrel;

/// <summary>
/// Loads the player's progress when the scene starts, lists it for injection, and writes it back on the save event.
/// Text under the key that does not read as a record is kept under another key and the run starts from a fresh record.
/// </summary>
[RunOrder(StartOrder.Installers)]
public sealed class PlayerDataInstaller : Component
{
    public const string saveKey = "saveKey";

    /// <summary>The record of this scene run; the same object every system holds.</summary>
    public PlayerData data = null!;

    protected override void Start()
    {
        data = HandlePlayerData();
        Bootstrap.itemsToInject.Add(data);
        Bootstrap.OnSaveEvent += Save;
    }

    public PlayerData HandlePlayerData()
    {
        try
        {
            return SaveExtension.Override(saveKey, new PlayerData());
        }
        catch (JsonException e)
        {
            string text = PlayerPrefs.GetString(saveKey);
            string keptAs = KeepUnreadable(text);
            Log.Error($"PlayerDataInstaller: the progress under \"{saveKey}\" is unreadable ({e.Message}); started from a fresh record and kept the text under \"{keptAs}\".");
            return new PlayerData();
        }
    }

    public void Save() => SaveExtension.Save(data, saveKey);

    private static string KeepUnreadable(string text)
    {
        // Never write over an earlier unreadable text that differs: each one may hold progress worth recovering.
        string key = saveKey + ".unreadable";
        for (int n = 2; PlayerPrefs.HasKey(key) && PlayerPrefs.GetString(key, "\0") != text; n++) key = saveKey + ".unreadable." + n;
        PlayerPrefs.SetString(key, text);
        return key;
    }
}
