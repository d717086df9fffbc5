using Engine.Core;
using Engine.Storage;

namespace Tabrel;

/// <summary>
/// Loads the player's progress when the scene starts, lists it for injection, and writes it back on the save event.
/// A stored record that does not read, in whatever shape, is copied as it is under a key of its own that no save
/// writes, and the run starts from a fresh record.
/// </summary>
[RunOrder(StartOrder.Installers)]
public sealed class PlayerDataInstaller : Component
{
    public const string saveKey = "saveKey";

    /// <summary>The record of this scene run; the same object every system holds.</summary>
    public PlayerData data = null!;

    // The store could not be read at the start (a locked file): what it holds is unknown, so a save must not replace it blindly.
    private bool _storeUnread;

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
            PlayerData read = SaveExtension.Override(saveKey, new PlayerData());
            _storeUnread = !PlayerPrefs.Readable;
            return read;
        }
        catch (StoredDataException e)
        {
            string? keptAs = KeepUnreadable();
            if (keptAs != null)
                Log.Warning($"PlayerDataInstaller: the saved progress does not read ({e.Message}); kept it as it was under \"{keptAs}\" in the same file and started from level 1.");
            else
                Log.Warning($"PlayerDataInstaller: the saved progress does not read ({e.Message}) and could not be copied aside; started from level 1 and nothing is saved over it.");
            _storeUnread = keptAs == null;
            return new PlayerData();
        }
    }

    public void Save()
    {
        if (_storeUnread && !MergeStored()) return;
        SaveExtension.Save(data, saveKey);
    }

    /// <summary>
    /// Before the first save over a store that could not be read at the start: reads the stored record now and keeps
    /// the higher level. False, and nothing is saved, while the store still cannot be read.
    /// </summary>
    private bool MergeStored()
    {
        if (!PlayerPrefs.Readable)
        {
            Log.Warning($"PlayerDataInstaller: progress not saved: '{PlayerPrefs.FilePath}' still cannot be read, and what it holds is kept.");
            return false;
        }
        try
        {
            PlayerData stored = SaveExtension.Override(saveKey, new PlayerData());
            data.earnedLevel = Math.Max(data.earnedLevel, stored.earnedLevel);
        }
        catch (StoredDataException)
        {
            if (KeepUnreadable() == null) return false;
        }
        _storeUnread = false;
        return true;
    }

    /// <summary>The key the unreadable record now also sits under, or null when it could not be copied.</summary>
    private static string? KeepUnreadable()
    {
        // Never write over an earlier unreadable value that differs: each one may hold progress worth recovering.
        string key = saveKey + ".unreadable";
        for (int n = 2; PlayerPrefs.HasKey(key) && !PlayerPrefs.SameValue(key, saveKey); n++) key = saveKey + ".unreadable." + n;
        if (PlayerPrefs.HasKey(key)) return key;
        if (!PlayerPrefs.CopyValue(saveKey, key)) return null;
        return key;
    }
}
