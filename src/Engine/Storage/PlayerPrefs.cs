using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;

namespace Engine.Storage;

/// <summary>
/// Key-value store of strings, ints and floats, kept as one JSON file in the data folder. Each change is
/// written through at once, atomically, so a crash never loses or half-writes a saved value. A file that does not
/// parse is moved aside (name with the time in it), logged, and the store starts empty. The store never writes a file
/// its own reader would refuse: text goes out with only what JSON must escape, and a change that would take the file
/// past <see cref="MaxFileBytes"/> is refused with one line, the file kept as it was. Main thread only.
/// </summary>
public static class PlayerPrefs
{
    /// <summary>File name inside the data folder.</summary>
    public const string FileName = "prefs.json";

    private enum Kind { String, Int, Float }

    private readonly record struct Entry(Kind Kind, string? Text, int Int, float Float);

    private static readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Entry?> _unread = new(StringComparer.Ordinal);
    // Quotes as \" rather than \u0022: a stored text of quotes would otherwise take three times its room.
    private static readonly JsonSerializerOptions _writeOptions = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static bool _loaded;
    private static bool _dirty;
    private static long _nextReadTry;

    /// <summary>Least wall-clock time between two tries at a file that could not be read (tests lower it).</summary>
    internal static int ReadRetryMilliseconds = 1000;

    /// <summary>Full path of the store's file.</summary>
    public static string FilePath => Path.Combine(DataFolder.Path, FileName);

    public static bool HasKey(string key)
    {
        EnsureLoaded();
        return _values.ContainsKey(key);
    }

    public static string GetString(string key, string defaultValue = "")
    {
        EnsureLoaded();
        if (!_values.TryGetValue(key, out var e)) return defaultValue;
        return e.Kind switch
        {
            Kind.String => e.Text!,
            _ => defaultValue,
        };
    }

    /// <summary>True with the text when key holds a string; false when it holds nothing or a number.</summary>
    public static bool TryGetString(string key, out string value)
    {
        EnsureLoaded();
        if (_values.TryGetValue(key, out var e) && e.Kind == Kind.String)
        {
            value = e.Text!;
            return true;
        }
        value = "";
        return false;
    }

    /// <summary>True once the store's file has been read (or found missing); until then nothing is written over it.</summary>
    public static bool Readable
    {
        get
        {
            EnsureLoaded();
            return _loaded;
        }
    }

    /// <summary>Stores under to the value under from, as it is, whatever its type; false when from holds nothing.</summary>
    public static bool CopyValue(string from, string to)
    {
        EnsureLoaded();
        if (!_values.TryGetValue(from, out var e)) return false;
        return Set(to, e);
    }

    /// <summary>True when both keys hold a value and the two are the same type and value.</summary>
    public static bool SameValue(string a, string b)
    {
        EnsureLoaded();
        return _values.TryGetValue(a, out var x) && _values.TryGetValue(b, out var y) && x == y;
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        return _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        EnsureLoaded();
        return _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.String, value, 0, 0f));
    }

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, null, value, 0f));

    /// <summary>Stores a finite float; NaN and infinities have no JSON form and are refused.</summary>
    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Only finite numbers can be stored.");
        Set(key, new Entry(Kind.Float, null, 0, value));
    }

    public static void DeleteKey(string key)
    {
        EnsureLoaded();
        if (_values.Remove(key) || !_loaded)
        {
            if (!_loaded) _unread[key] = null;
            _dirty = true;
            Save();
        }
    }

    public static void DeleteAll()
    {
        EnsureLoaded();
        if (!_loaded)
        {
            foreach (var key in _values.Keys) _unread[key] = null;
        }
        _values.Clear();
        _dirty = true;
        Save();
    }

    /// <summary>Writes pending changes; a failed write is logged and retried at the next change or save.</summary>
    public static void Save()
    {
        EnsureLoaded();
        if (!_dirty) return;
        if (Sandboxed)
        {
            // A watched replay changes the values it plays, never the player's file.
            _dirty = false;
            return;
        }
        if (!_loaded)
        {
            // Writing now would replace values we could not read; keep the change in memory and try again later.
            Log.Error($"Preferences not saved: '{FilePath}' could not be read yet; the change is kept and saved once it can be.");
            return;
        }
        string text = Serialize();
        if (TooLarge(text))
        {
            Log.Error($"Preferences not saved: they would take {Encoding.UTF8.GetByteCount(text) >> 20} MB, more than the {MaxFileBytes >> 20} MB '{FilePath}' may hold; the file is kept as it was.");
            return;
        }
        try
        {
            AtomicFile.WriteAllText(FilePath, text);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Saving preferences to '{FilePath}' failed, will retry: {e.Message}");
        }
    }

    /// <summary>Forgets the in-memory copy; the next use reads the file again (tests, data folder changes).</summary>
    public static void Unload()
    {
        Sandboxed = false;
        _values.Clear();
        _unread.Clear();
        _loaded = false;
        _dirty = false;
        _nextReadTry = 0;
    }

    /// <summary>The whole store in its file form, as the game would read it now (replays record it at each run's start).</summary>
    internal static string Snapshot()
    {
        EnsureLoaded();
        return Serialize();
    }

    /// <summary>Makes text, a store in its file form, the file of the current data folder and reads it afresh (replay playback).</summary>
    internal static void Restore(string text)
    {
        Unload();
        AtomicFile.WriteAllText(FilePath, text);
    }

    /// <summary>
    /// True while the store plays a copy: read from a text, changed in memory only, never written (a replay watched in
    /// the game's own window, whose saves must not reach the player's progress).
    /// </summary>
    public static bool Sandboxed { get; private set; }

    /// <summary>Makes text, a store in its file form, the store's values without touching the file; nothing is written until <see cref="EndSandbox"/>.</summary>
    internal static void Sandbox(string text)
    {
        Unload();
        var read = new Dictionary<string, Entry>(StringComparer.Ordinal);
        try
        {
            Parse(text, read);
        }
        catch (StoredDataException)
        {
            // The run read an unreadable file as the game does: as an empty store.
            read.Clear();
        }
        foreach (var (key, e) in read) _values[key] = e;
        _loaded = true;
        Sandboxed = true;
    }

    /// <summary>Ends a sandbox: its values are dropped and the next use reads the file again.</summary>
    public static void EndSandbox()
    {
        if (!Sandboxed) return;
        Sandboxed = false;
        Unload();
    }

    /// <summary>False, with one error line and nothing changed, when the value would take the file past what the store reads.</summary>
    private static bool Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        bool had = _values.TryGetValue(key, out var old);
        if (had && old == entry) return true;
        _values[key] = entry;
        if (TooLarge(Serialize()))
        {
            if (had) _values[key] = old;
            else _values.Remove(key);
            Log.Error($"Preferences: \"{ReadableText.Line(key, 40)}\" not stored: with it '{FilePath}' would be larger than the {MaxFileBytes >> 20} MB the store reads; the value it held is kept.");
            return false;
        }
        if (!_loaded) _unread[key] = entry;
        _dirty = true;
        Save();
        return true;
    }

    private static bool TooLarge(string text) => text.Length > MaxFileBytes / 3 && Encoding.UTF8.GetByteCount(text) > MaxFileBytes;

    private static void EnsureLoaded()
    {
        if (_loaded) return;
        // After a failed read, try again at most once a second rather than on every call.
        long now = Environment.TickCount64;
        if (now < _nextReadTry) return;
        string path = FilePath;
        int orphans = AtomicFile.DeleteOrphans(path);
        if (orphans > 0) Log.Info($"Deleted {orphans} temporary preferences file(s) left by a process that ended while saving.");
        if (!File.Exists(path))
        {
            FinishLoad(new Dictionary<string, Entry>(StringComparer.Ordinal));
            return;
        }
        string text;
        try
        {
            // A store of a few values; a file far past that is not one, and is not read into memory whole.
            text = new FileInfo(path).Length > MaxFileBytes ? TooBig : ReadText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file may be fine and only locked: nothing is written over it until it has been read.
            _nextReadTry = now + ReadRetryMilliseconds;
            Log.Error($"Reading preferences from '{path}' failed, will retry: {e.Message}");
            return;
        }
        var read = new Dictionary<string, Entry>(StringComparer.Ordinal);
        try
        {
            Parse(text, read);
        }
        catch (StoredDataException e)
        {
            read.Clear();
            string aside = Path.Combine(Path.GetDirectoryName(path)!,
                $"prefs.corrupt-{DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{Environment.TickCount64 % 100000}.json");
            try
            {
                File.Move(path, aside);
                Log.Error($"Preferences file '{path}' is unreadable ({Reason(e)}); kept it as '{aside}' and started empty.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                // Without a copy aside the file must not be replaced: stay unloaded and keep changes in memory.
                _nextReadTry = now + ReadRetryMilliseconds;
                Log.Error($"Preferences file '{path}' is unreadable ({Reason(e)}) and could not be moved aside ({ReadableText.Line(moveError.Message)}); it is left as it is.");
                return;
            }
        }
        FinishLoad(read);
    }

    /// <summary>Takes the values read from disk, with the changes made while they could not be read on top.</summary>
    private static void FinishLoad(Dictionary<string, Entry> read)
    {
        foreach (var (key, change) in _unread)
        {
            if (change is Entry e) read[key] = e;
            else read.Remove(key);
        }
        bool changed = _unread.Count > 0;
        _unread.Clear();
        _values.Clear();
        foreach (var (key, e) in read) _values[key] = e;
        _loaded = true;
        if (changed)
        {
            _dirty = true;
            Save();
        }
    }

    /// <summary>
    /// The file's text as File.ReadAllText gives it (a byte-order mark picks the encoding), except that bytes which are
    /// not UTF-8 make the file unreadable instead of turning into U+FFFD: a later save must not change what it held.
    /// </summary>
    private static string ReadText(string path)
    {
        using var reader = new StreamReader(path, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true), detectEncodingFromByteOrderMarks: true);
        try
        {
            return reader.ReadToEnd();
        }
        catch (DecoderFallbackException)
        {
            return NotUtf8;
        }
    }

    private const string NotUtf8 = "\u0000not UTF-8";

    /// <summary>Files past this size are refused unread (moved aside like any unreadable one).</summary>
    internal const long MaxFileBytes = 8 << 20;

    // Not JSON, so a file past the size limit takes the unreadable file's road.
    private const string TooBig = "\u0000too big";

    private static string Reason(StoredDataException e) => e.Member == null ? e.Reason : $"'{ReadableText.Line(e.Member, 40)}': {e.Reason}";

    /// <summary>Reads the file form into into; any fault of the text, whatever the JSON library throws, is a <see cref="StoredDataException"/>.</summary>
    private static void Parse(string text, Dictionary<string, Entry> into)
    {
        if (ReferenceEquals(text, TooBig)) throw new StoredDataException(FilePath, null, $"larger than {MaxFileBytes >> 20} MB");
        if (ReferenceEquals(text, NotUtf8)) throw new StoredDataException(FilePath, null, "it holds bytes that are not UTF-8 text");
        JsonObject root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 64 }) as JsonObject
                ?? throw new StoredDataException(FilePath, null, "the top level is not an object");
            // The object reads its members on first use: make that happen here, where its faults are caught.
            _ = root.Count;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            if (e is StoredDataException) throw;
            throw new StoredDataException(FilePath, null, e is ArgumentException ? "a key appears twice" : ReadableText.Line(e.Message), e);
        }
        foreach (var (key, node) in root)
        {
            try
            {
                into.Add(key, ReadEntry(key, node));
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException or OverflowException)
            {
                throw new StoredDataException(FilePath, key, e is ArgumentException ? "appears twice" : "not a value of its type", e);
            }
        }
    }

    private static Entry ReadEntry(string key, JsonNode? node)
    {
        if (node is not JsonObject o || o.Count != 1)
            throw new StoredDataException(FilePath, key, "not one typed entry");
        var (tag, v) = o.First();
        if (v is not JsonValue value) throw new StoredDataException(FilePath, key, "empty");
        Entry entry = tag switch
        {
            "s" => new Entry(Kind.String, value.GetValue<string>(), 0, 0f),
            "i" => new Entry(Kind.Int, null, value.GetValue<int>(), 0f),
            "f" => new Entry(Kind.Float, null, 0, value.GetValue<float>()),
            _ => throw new StoredDataException(FilePath, key, $"unknown type '{ReadableText.Line(tag, 20)}'"),
        };
        if (entry.Kind == Kind.Float && !float.IsFinite(entry.Float)) throw new StoredDataException(FilePath, key, "not a finite number");
        return entry;
    }

    private static string Serialize()
    {
        var root = new JsonObject();
        foreach (var (key, e) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            root[key] = e.Kind switch
            {
                Kind.String => new JsonObject { ["s"] = e.Text },
                Kind.Int => new JsonObject { ["i"] = e.Int },
                _ => new JsonObject { ["f"] = e.Float },
            };
        }
        return root.ToJsonString(_writeOptions);
    }
}
