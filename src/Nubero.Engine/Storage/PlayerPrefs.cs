/*
 * The first access to a key opens the store: the JSON file is parsed into one dictionary, and
 * later reads and writes touch only that dictionary. Setters and deletions mark it dirty when they
 * change something, and saving rewrites the whole file through a temporary one. The dictionary,
 * its folder and the dirty flag change together under one lock, which the private helpers that
 * load and save expect their caller to hold. Loading and saving turn the expected file errors into
 * log lines or an empty store, so game code can call in without handling them.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Nubero.Engine;

/// <summary>
/// Typed key-value preferences (string, int, float). Values live in memory until <see cref="Save"/> (the host
/// also saves at quit) writes them to one owner-only file in the data folder, atomically.
/// </summary>
public static class PlayerPrefs
{
    internal const string FileName = "prefs.json";
    const int FormatVersion = 1;
    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    enum Kind { String, Int, Float }

    /// <summary>
    /// Only the field that matches Kind carries the value; the others hold fixed fillers, so that
    /// record equality between two entries depends on kind and value alone.
    /// </summary>
    readonly record struct Entry(Kind Kind, string Text, int Int, float Float);

    static readonly object sync = new();
    /// <summary>
    /// Null means not loaded, which differs from an empty dictionary. Whenever it is set, folder is
    /// set too, and SaveCore relies on that.
    /// </summary>
    static Dictionary<string, Entry>? values;
    static string? folder;
    static bool dirty;

    /// <summary>Test hook: runs after the temporary file is complete and before it replaces the old one.</summary>
    internal static Action<string>? beforeCommit;

    /// <summary>
    /// A null value is stored as empty text, so the key then exists: after SetString("a", null),
    /// GetString("a", "x") returns "" and not "x".
    /// </summary>
    public static void SetString(string key, string value) => Set(key, new Entry(Kind.String, value ?? "", 0, 0f));
    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, "", value, 0f));
    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, "", 0, value));

    public static string GetString(string key) => GetString(key, "");
    public static string GetString(string key, string defaultValue) =>
        TryGet(key, Kind.String, out var e) ? e.Text : defaultValue;

    public static int GetInt(string key) => GetInt(key, 0);
    public static int GetInt(string key, int defaultValue) =>
        TryGet(key, Kind.Int, out var e) ? e.Int : defaultValue;

    public static float GetFloat(string key) => GetFloat(key, 0f);
    public static float GetFloat(string key, float defaultValue) =>
        TryGet(key, Kind.Float, out var e) ? e.Float : defaultValue;

    public static bool HasKey(string key)
    {
        if (key == null) return false;
        lock (sync) return Loaded().ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        if (key == null) return;
        lock (sync)
        {
            // Removing an absent key leaves the flag alone, so it causes no later disk write.
            if (Loaded().Remove(key)) dirty = true;
        }
    }

    public static void DeleteAll()
    {
        lock (sync)
        {
            var map = Loaded();
            // The count has to be read before Clear, which would make it zero and hide the change.
            if (map.Count > 0) dirty = true;
            map.Clear();
        }
    }

    /// <summary>Writes unsaved changes to disk. A failure is logged and the changes stay pending.</summary>
    public static void Save()
    {
        lock (sync)
        {
            if (values == null || !dirty) return;
            SaveCore();
        }
    }

    /// <summary>
    /// Writes unsaved changes on the background writer, after the writes queued before it: for saves a frame need not
    /// wait for. The program's end saves and flushes, so nothing set before it is lost.
    /// </summary>
    public static void SaveSoon()
    {
        // This check only spares the queue a needless entry. Save tests the flag again when it
        // runs, so of several queued calls the first successful one writes and the rest return at
        // once, unless something changed in between.
        lock (sync)
            if (values == null || !dirty) return;
        BackgroundWrites.Enqueue(Save);
    }

    /// <summary>The preferences file, or null before the store has been opened.</summary>
    internal static string? FilePath
    {
        get { lock (sync) return folder == null ? null : Path.Combine(folder, FileName); }
    }

    /// <summary>Opens the store from a folder, dropping whatever is in memory unsaved.</summary>
    internal static void LoadFrom(string dataFolder)
    {
        lock (sync)
        {
            folder = Path.GetFullPath(dataFolder);
            values = Load(folder);
            dirty = false;
        }
    }

    /// <summary>
    /// Drops the in-memory state without saving, as a crash would; the next access reloads from disk.
    /// With <paramref name="forgetFolder"/> the next access opens the data folder again.
    /// </summary>
    internal static void ResetInMemory(bool forgetFolder = false)
    {
        lock (sync)
        {
            // With the folder kept, the next access reloads from the same place, including one
            // given through LoadFrom.
            values = null;
            dirty = false;
            if (forgetFolder) folder = null;
        }
    }

    /// <summary>The data folder moved: save pending changes where they belong and reopen lazily.</summary>
    internal static void OnDataFolderChanged()
    {
        lock (sync)
        {
            // Saving comes first because SaveCore still needs the old folder and the values, both
            // of which are cleared below.
            if (values != null && dirty) SaveCore();
            values = null;
            dirty = false;
            folder = null;
        }
    }

    static void Set(string key, Entry entry)
    {
        if (key == null)
        {
            Debug.LogError("[PlayerPrefs] 键不能为空");
            return;
        }
        lock (sync)
        {
            var map = Loaded();
            // An equal entry is skipped to avoid a pointless save. Kind takes part in the
            // comparison: SetInt("n", 0) over a stored float 0 counts as a change and replaces it,
            // since a key holds one kind at a time.
            if (map.TryGetValue(key, out var old) && old == entry) return;
            map[key] = entry;
            dirty = true;
        }
    }

    static bool TryGet(string key, Kind kind, out Entry entry)
    {
        entry = default;
        if (key == null) return false;
        lock (sync)
        {
            // A key stored under another kind counts as missing here, though HasKey still reports
            // it: after SetInt("a", 5), GetString("a", "x") returns "x".
            return Loaded().TryGetValue(key, out entry) && entry.Kind == kind;
        }
    }

    static Dictionary<string, Entry> Loaded()
    {
        if (values != null) return values;
        // A folder already chosen is kept; the application's data path is asked for only when
        // there is none.
        folder ??= Application.persistentDataPath;
        values = Load(folder);
        dirty = false;
        return values;
    }

    static Dictionary<string, Entry> Load(string dataFolder)
    {
        RemoveStaleTemporaries(dataFolder);
        string path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return new Dictionary<string, Entry>(StringComparer.Ordinal);
        try
        {
            // Parse returns a complete map or throws, so one bad value sets the whole file aside
            // instead of loading part of it.
            return Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            MoveAside(path, e.Message);
            return new Dictionary<string, Entry>(StringComparer.Ordinal);
        }
    }

    static Dictionary<string, Entry> Parse(byte[] bytes)
    {
        // Sections may be missing or in a different order, and unknown ones are ignored. If a key
        // appears twice, even in two sections, the later one in the file wins.
        var map = new Dictionary<string, Entry>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("根不是对象");
        foreach (var section in root.EnumerateObject())
        {
            switch (section.Name)
            {
                case "version":
                    if (section.Value.ValueKind != JsonValueKind.Number) throw new FormatException("version 无效");
                    break;
                case "strings":
                    foreach (var p in Members(section))
                    {
                        if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException($"字符串值无效: {p.Name}");
                        map[p.Name] = new Entry(Kind.String, p.Value.GetString()!, 0, 0f);
                    }
                    break;
                case "ints":
                    foreach (var p in Members(section))
                    {
                        // The kind is tested first because TryGetInt32 throws
                        // InvalidOperationException on a non-number, which Load does not catch.
                        // Numbers such as 1.5 or 3000000000 make it return false and are refused.
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int i))
                            throw new FormatException($"整数值无效: {p.Name}");
                        map[p.Name] = new Entry(Kind.Int, "", i, 0f);
                    }
                    break;
                case "floats":
                    foreach (var p in Members(section))
                        map[p.Name] = new Entry(Kind.Float, "", 0, ReadFloat(p));
                    break;
            }
        }
        return map;
    }

    static JsonElement.ObjectEnumerator Members(JsonProperty section)
    {
        if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"{section.Name} 不是对象");
        return section.Value.EnumerateObject();
    }

    /// <summary>
    /// Quoted text is accepted only for non-finite values: "NaN" loads, while a quoted "1.5" is
    /// refused.
    /// </summary>
    static float ReadFloat(JsonProperty p)
    {
        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float f)) return f;
        // Non-finite values are stored as text because JSON numbers cannot hold them.
        if (p.Value.ValueKind == JsonValueKind.String &&
            float.TryParse(p.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f) && !float.IsFinite(f))
            return f;
        throw new FormatException($"浮点值无效: {p.Name}");
    }

    // The one forgiving-store rule: an unreadable file is kept aside (owner-only) and the store starts empty.
    static void MoveAside(string path, string reason) => ForgivingStore.MoveAside(path, "PlayerPrefs", "偏好设置文件损坏，以空设置启动: " + reason);

    static void RemoveStaleTemporaries(string dataFolder)
    {
        try
        {
            if (!Directory.Exists(dataFolder)) return;
            // The pattern matches the names SaveCore gives its temporary files, which remain if
            // the program stops before the rename. Failing to delete them does no harm, as each
            // save picks a fresh name.
            foreach (var tmp in Directory.EnumerateFiles(dataFolder, $".{FileName}.*.tmp")) File.Delete(tmp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static void SaveCore()
    {
        string dataFolder = folder!;
        string path = Path.Combine(dataFolder, FileName);
        // It sits beside the real file so that the final move is a rename within one folder, not a
        // copy between volumes.
        string tmp = Path.Combine(dataFolder, $".{FileName}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(dataFolder);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
            using (var stream = new FileStream(tmp, options))
            {
                // The mode given at creation is narrowed by the process umask; setting it on the
                // open handle makes it exact.
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(stream.SafeFileHandle, OwnerOnly);
                Write(stream, values!);
                // The content must reach the disk before the rename, or a power cut could leave
                // the new name on incomplete data. The stream is then closed, since Windows would
                // refuse to move a file held open without sharing.
                stream.Flush(flushToDisk: true);
            }
            beforeCommit?.Invoke(tmp);
            File.Move(tmp, path, overwrite: true);
            // Cleared only after the rename succeeds; on an earlier failure the flag stays set and
            // the next Save tries again.
            dirty = false;
        }
        catch (Exception e)
        {
            // An error during this cleanup is swallowed so that the original one still gets
            // logged.
            try { File.Delete(tmp); } catch (Exception) { }
            Debug.LogError($"[PlayerPrefs] 保存失败，原文件保持不变: {e.Message}");
        }
    }

    static void Write(Stream stream, Dictionary<string, Entry> map)
    {
        // Sorting by ordinal key makes the same preferences produce the same file, whatever order
        // they were set in.
        var ordered = map.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();
        // Disposing the writer flushes its buffer into the stream but leaves the stream open, so
        // SaveCore can still sync it.
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        w.WriteStartObject("strings");
        foreach (var (k, e) in ordered) if (e.Kind == Kind.String) w.WriteString(k, e.Text);
        w.WriteEndObject();
        w.WriteStartObject("ints");
        foreach (var (k, e) in ordered) if (e.Kind == Kind.Int) w.WriteNumber(k, e.Int);
        w.WriteEndObject();
        w.WriteStartObject("floats");
        foreach (var (k, e) in ordered)
        {
            if (e.Kind != Kind.Float) continue;
            // WriteNumber throws on NaN and infinities, so these go out as culture-independent
            // text that ReadFloat can parse back.
            if (float.IsFinite(e.Float)) w.WriteNumber(k, e.Float);
            else w.WriteString(k, e.Float.ToString(CultureInfo.InvariantCulture));
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }
}
