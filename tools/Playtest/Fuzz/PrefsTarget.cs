using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Storage;
using Tabrel;

namespace Playtest.Fuzz;

/// <summary>
/// Preferences files written by the game, damaged (the file, or the record text inside it), through the real path: the
/// store loads the file, the installer reads the record, a win is saved and read back. Each case checks that what the
/// player had is still somewhere, byte for byte, and that every line it logged is one line.
/// </summary>
internal sealed class PrefsTarget : IFuzzTarget
{
    private readonly string _folder;
    private readonly List<string> _files = new();
    private readonly List<string> _lines = new();
    private PlayerDataInstaller _installer = null!;

    public PrefsTarget(string folder) => _folder = folder;

    public string Kind => "prefs";

    public void Prepare()
    {
        Tabrel.GameRuntime.Reset(_folder);
        Log.ToConsole = false;
        Log.Written += e => _lines.Add(e.Message);
        _installer = new GameObject("player data").AddComponent<PlayerDataInstaller>();
        // What the game writes: a first win, a later level with the window's place and the sound, an old unreadable copy.
        Write(() => SaveExtension.Save(new PlayerData { earnedLevel = 1 }, PlayerDataInstaller.saveKey));
        Write(() =>
        {
            SaveExtension.Save(new PlayerData { earnedLevel = 17 }, PlayerDataInstaller.saveKey);
            PlayerPrefs.SetInt("windowX", 40);
            PlayerPrefs.SetInt("windowWidth", 540);
            PlayerPrefs.SetFloat(Engine.Audio.Audio.VolumeKey, 0.8f);
            PlayerPrefs.SetInt(Engine.Audio.Audio.MutedKey, 0);
        });
        Write(() =>
        {
            SaveExtension.Save(new PlayerData { earnedLevel = 3 }, PlayerDataInstaller.saveKey);
            PlayerPrefs.SetString(PlayerDataInstaller.saveKey + ".unreadable", "{\"earnedLevel\":");
        });
    }

    private void Write(Action fill)
    {
        Clear();
        fill();
        PlayerPrefs.Save();
        _files.Add(File.ReadAllText(PlayerPrefs.FilePath));
        Clear();
    }

    private void Clear()
    {
        PlayerPrefs.Unload();
        foreach (string f in Directory.GetFiles(_folder)) File.Delete(f);
    }

    public byte[] Mutate(System.Random random)
    {
        string file = _files[random.Next(_files.Count)];
        int how = random.Next(10);
        if (how < 4) return JsonMutator.Mutate(random, file);
        if (how < 5) return ByteMutator.Damage(random, System.Text.Encoding.UTF8.GetBytes(file));
        // The file stays sound and the record text inside it is damaged.
        JsonObject root = JsonNode.Parse(file)!.AsObject();
        string record = (string)root[PlayerDataInstaller.saveKey]!["s"]!;
        byte[] damaged = JsonMutator.Mutate(random, record);
        root[PlayerDataInstaller.saveKey] = new JsonObject { ["s"] = System.Text.Encoding.UTF8.GetString(damaged) };
        return System.Text.Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    public FuzzVerdict Feed(byte[] input)
    {
        Clear();
        _lines.Clear();
        File.WriteAllBytes(PlayerPrefs.FilePath, input);
        PlayerData data = _installer.data = _installer.HandlePlayerData();
        string[] aside = Directory.GetFiles(_folder, "prefs.corrupt-*.json");
        FuzzVerdict verdict;
        string? keptKey = null;
        string? kept = null;
        if (aside.Length > 0)
        {
            if (aside.Length != 1 || !File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(input)) throw new FuzzFault("the unreadable file was not kept aside byte for byte");
            if (data.earnedLevel != 0) throw new FuzzFault("a store that did not read gave a level");
            verdict = FuzzVerdict.Rejected;
        }
        else if (_lines.Count > 0)
        {
            keptKey = KeptKey() ?? throw new FuzzFault("an unreadable record was not kept aside");
            kept = Describe(keptKey);
            verdict = FuzzVerdict.Rejected;
        }
        else
        {
            verdict = FuzzVerdict.Accepted;
        }
        foreach (string line in _lines) FuzzChecks.OneLine("a log line", line);
        if (_lines.Count > 1) throw new FuzzFault($"{_lines.Count} lines for one file");

        // A win and its save, then the next start reads it back; the copy kept aside is untouched.
        data.earnedLevel++;
        _installer.Save();
        PlayerPrefs.Unload();
        int back = SaveExtension.Override(PlayerDataInstaller.saveKey, new PlayerData()).earnedLevel;
        if (back != data.earnedLevel) throw new FuzzFault($"the saved level {data.earnedLevel} read back as {back}");
        if (keptKey != null && Describe(keptKey) != kept) throw new FuzzFault("a save wrote over the record kept aside");
        return verdict;
    }

    /// <summary>The key under which the unreadable record now also sits, if any.</summary>
    private static string? KeptKey()
    {
        string key = PlayerDataInstaller.saveKey + ".unreadable";
        for (int n = 2; PlayerPrefs.HasKey(key); n++)
        {
            if (PlayerPrefs.SameValue(key, PlayerDataInstaller.saveKey)) return key;
            key = PlayerDataInstaller.saveKey + ".unreadable." + n;
        }
        return null;
    }

    private static string Describe(string key) =>
        PlayerPrefs.TryGetString(key, out string s) ? "s" + s : "n" + PlayerPrefs.GetInt(key) + "/" + PlayerPrefs.GetFloat(key).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
}
