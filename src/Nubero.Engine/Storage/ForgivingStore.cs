using System.Collections.Concurrent;
using System.Runtime.Versioning;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nubero.Engine;

/// <summary>
/// The one way a store in the data folder reads and writes its JSON file, so that nothing the user made is lost to
/// a bad byte: a document that cannot be read at all is moved aside (owner-only, "name.corrupt-N") before anything
/// new is written; a list keeps its readable items and drops only the unreadable ones, with one log line naming how
/// many, after a copy of the whole file was set aside; a document that is JSON null holds nothing and reads as no
/// file; writes are atomic and owner-only (<see cref="UserFiles.WriteAtomic"/>), and, unless the reader says
/// otherwise, a complete temporary copy left by a crash between writing and renaming is taken as the newer file. Text kept elsewhere (a preference) reads with the same rules through
/// <see cref="ParseObject"/> and <see cref="ReadItems{T}"/>, and <see cref="KeepAside"/> saves it before it is replaced.
/// </summary>
public static class ForgivingStore
{
    const string AsideMark = ".corrupt-";

    /// <summary>How many set-aside copies of one store are kept; an older one goes when a newer one is set aside.</summary>
    public const int KeptAsideCopies = 5;

    [UnsupportedOSPlatformGuard("windows")]
    static bool HasUnixModes => !OperatingSystem.IsWindows();

    /// <summary>
    /// The file's root object; null when there is no file, or when it could not be read (then it has been moved
    /// aside with an error in the log, so the next write cannot overwrite it).
    /// </summary>
    public static JsonObject? ReadObject(string path, string tag) => ReadObject(path, tag, out _);

    /// <summary>
    /// As <see cref="ReadObject(string, string)"/>; when the file could not be read, <paramref name="unreadable"/>
    /// holds its bytes as they were (so a caller may save what is still readable in them), else null.
    /// </summary>
    public static JsonObject? ReadObject(string path, string tag, out byte[]? unreadable) => ReadObject(path, tag, out unreadable, out _);

    /// <summary>
    /// As <see cref="ReadObject(string, string, out byte[])"/>; <paramref name="failure"/> says why the file could
    /// not be read, else null. With <paramref name="takeTemporary"/> false a temporary copy is left as it is and only
    /// the file itself is read.
    /// </summary>
    public static JsonObject? ReadObject(string path, string tag, out byte[]? unreadable, out string? failure, bool takeTemporary = true)
    {
        unreadable = null;
        failure = null;
        if (takeTemporary) TakeCompleteTemporary(path, tag);
        if (!File.Exists(path)) return null;
        string why;
        try
        {
            switch (JsonNode.Parse(File.ReadAllText(path)))
            {
                case JsonObject root: return root;
                case null: return null;
            }
            why = "根不是对象";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException) { why = e.Message; }
        try { unreadable = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { unreadable = []; }
        failure = why;
        MoveAside(path, tag, why);
        return null;
    }

    /// <summary>Why <paramref name="text"/> does not read as a root object: the parser's own words, else that the root is no object.</summary>
    public static string ParseFailure(string? text)
    {
        try
        {
            JsonNode.Parse(text ?? "");
            return "根不是对象";
        }
        catch (JsonException e) { return e.Message; }
    }

    /// <summary>A root object from text kept elsewhere; null for empty or unreadable text (<paramref name="unreadable"/> tells which).</summary>
    public static JsonObject? ParseObject(string? text, out bool unreadable)
    {
        unreadable = false;
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            if (JsonNode.Parse(text) is JsonObject root) return root;
        }
        catch (JsonException) { }
        unreadable = true;
        return null;
    }

    /// <summary>
    /// The readable items of the array under <paramref name="property"/>; an item that is null or does not fit
    /// <typeparamref name="T"/> is left out and counted in <paramref name="dropped"/> (a property that is not an
    /// array counts as one). A missing property is an empty list.
    /// </summary>
    public static List<T> ReadItems<T>(JsonObject root, string property, ref int dropped, JsonSerializerOptions? options = null)
        where T : class
    {
        var items = new List<T>();
        var node = root[property];
        if (node == null) return items;
        if (node is not JsonArray array)
        {
            dropped++;
            return items;
        }
        foreach (var element in array)
        {
            var item = Deserialize<T>(element, options);
            if (item != null) items.Add(item);
            else dropped++;
        }
        return items;
    }

    /// <summary>The value under <paramref name="property"/>; a value that does not fit is null and counted in <paramref name="dropped"/>.</summary>
    public static T? ReadValue<T>(JsonObject root, string property, ref int dropped, JsonSerializerOptions? options = null)
        where T : class
    {
        var node = root[property];
        if (node == null) return null;
        var value = Deserialize<T>(node, options);
        if (value == null) dropped++;
        return value;
    }

    /// <summary>
    /// The readable items of a file whose root object holds them under <paramref name="property"/>; when some
    /// were unreadable the whole file is first copied aside and the count is logged.
    /// </summary>
    public static List<T> ReadList<T>(string path, string property, string tag, JsonSerializerOptions? options = null)
        where T : class
        => ReadList<T>(path, property, tag, out _, options);

    /// <summary>As <see cref="ReadList{T}(string, string, string, JsonSerializerOptions?)"/>; <paramref name="failure"/> says why the file could not be read at all, else null.</summary>
    public static List<T> ReadList<T>(string path, string property, string tag, out string? failure, JsonSerializerOptions? options = null)
        where T : class
    {
        var root = ReadObject(path, tag, out _, out failure);
        if (root == null) return new List<T>();
        int dropped = 0;
        var items = ReadItems<T>(root, property, ref dropped, options);
        KeepUnreadable(path, tag, dropped);
        return items;
    }

    /// <summary>
    /// After a read that left <paramref name="dropped"/> entries out: copies the file aside (once for the same
    /// content) and logs how many were dropped. Nothing happens for 0.
    /// </summary>
    public static void KeepUnreadable(string path, string tag, int dropped)
    {
        if (dropped <= 0) return;
        try
        {
            string? copy = FindAsideCopy(path, File.ReadAllBytes(path));
            if (copy != null) return; // already kept and reported
            copy = FreeAsideName(path);
            File.Copy(path, copy);
            OwnerOnly(copy);
            KeepNewestAside(path);
            Debug.LogWarning($"{Prefix(tag)}{Path.GetFileName(path)} 有 {dropped} 条无法读取，已跳过；原文件已另存为 {Path.GetFileName(copy)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{Prefix(tag)}{Path.GetFileName(path)} 有 {dropped} 条无法读取，已跳过；原文件无法另存: {e.Message}");
        }
    }

    /// <summary>Saves text that is about to be replaced (an unreadable preference) as an owner-only file aside; the path, or null.</summary>
    public static string? KeepAside(string path, string text, string tag, string why)
    {
        try
        {
            if (Path.GetDirectoryName(path) is { Length: > 0 } dir) UserFiles.CreateFolder(dir);
            byte[] bytes = System.Text.Encoding.UTF8.GetBytes(text);
            if (FindAsideCopy(path, bytes) is { } existing) return existing;
            string target = FreeAsideName(path);
            UserFiles.WriteAllBytes(target, bytes);
            KeepNewestAside(path);
            Debug.LogError($"{Prefix(tag)}{Path.GetFileName(path)} 无法完整读取（{why}），原内容已另存为 {Path.GetFileName(target)}");
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{Prefix(tag)}{Path.GetFileName(path)} 无法完整读取（{why}），也无法另存: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Replaces the file atomically, owner-only; false (with an error in the log) when it could not be written.
    /// A file there that this process did not write itself and that cannot be read is moved aside first, so a
    /// store that writes before (or without) reading never overwrites what it could not read.
    /// </summary>
    public static bool Write(string path, string text, string tag) => Write(path, text, tag, out _);

    /// <summary>As <see cref="Write(string, string, string)"/>; <paramref name="failure"/> holds the error when it returns false.</summary>
    public static bool Write(string path, string text, string tag, out string? failure)
    {
        failure = null;
        try
        {
            SetAsideIfUnreadable(path, tag);
            UserFiles.WriteAtomic(path, text);
            Remember(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            Debug.LogError($"{Prefix(tag)}{Path.GetFileName(path)} 保存失败: {e.Message}");
            return false;
        }
    }

    /// <summary>The length and time of each file as this process last wrote it: such a file needs no check before the next write.</summary>
    static readonly ConcurrentDictionary<string, (long length, DateTime written)> ownWrites = new(StringComparer.Ordinal);

    static void Remember(string path)
    {
        var info = new FileInfo(path);
        if (info.Exists) ownWrites[path] = (info.Length, info.LastWriteTimeUtc);
    }

    static void SetAsideIfUnreadable(string path, string tag)
    {
        var info = new FileInfo(path);
        if (!info.Exists) return;
        if (ownWrites.TryGetValue(path, out var own) && own == (info.Length, info.LastWriteTimeUtc)) return;
        string why;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(path)) is JsonObject or null) return;
            why = "根不是对象";
        }
        catch (JsonException e) { why = e.Message; }
        if (MoveAside(path, tag, why) == null) throw new IOException("无法读取的旧文件无法移开，未覆盖它");
    }

    /// <summary>Moves an unreadable file to the first free "name.corrupt-N", owner-only; the new path, or null when it could not move.</summary>
    public static string? MoveAside(string path, string tag, string why)
    {
        try
        {
            string target = FreeAsideName(path);
            File.Move(path, target);
            OwnerOnly(target);
            KeepNewestAside(path);
            Debug.LogError($"{Prefix(tag)}{Path.GetFileName(path)} 无法读取（{why}），已移到 {Path.GetFileName(target)}");
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{Prefix(tag)}{Path.GetFileName(path)} 无法读取（{why}），也无法移开: {e.Message}");
            return null;
        }
    }

    /// <summary>The files set aside for <paramref name="path"/>, oldest first.</summary>
    public static IReadOnlyList<string> AsideCopies(string path)
    {
        string? dir = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return [];
        string prefix = Path.GetFileName(path) + AsideMark;
        return Directory.EnumerateFiles(dir, prefix + "*")
            .Select(f => (file: f, n: AsideNumber(path, f)))
            .OrderBy(x => x.n).Select(x => x.file).ToList();
    }

    static T? Deserialize<T>(JsonNode? node, JsonSerializerOptions? options) where T : class
    {
        if (node == null) return null;
        try { return node.Deserialize<T>(options); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException) { return null; }
    }

    /// <summary>A temporary file that parses is a complete newer copy (the crash came between writing and renaming); a torn one is dropped.</summary>
    static void TakeCompleteTemporary(string path, string tag)
    {
        string temp = path + ".tmp";
        if (!File.Exists(temp)) return;
        try
        {
            bool complete;
            try { complete = JsonNode.Parse(File.ReadAllText(temp)) is JsonObject; }
            catch (JsonException) { complete = false; }
            if (complete) File.Move(temp, path, overwrite: true);
            else File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{Prefix(tag)}无法处理临时文件 {Path.GetFileName(temp)}: {e.Message}");
        }
    }

    static string? FindAsideCopy(string path, byte[] content)
    {
        foreach (var copy in AsideCopies(path))
        {
            try
            {
                if (new FileInfo(copy).Length == content.Length && File.ReadAllBytes(copy).AsSpan().SequenceEqual(content)) return copy;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    /// <summary>The name after the newest set-aside copy: numbers only grow, so the highest is always the newest.</summary>
    static string FreeAsideName(string path)
    {
        int newest = AsideCopies(path).Select(f => AsideNumber(path, f)).Where(n => n < int.MaxValue).DefaultIfEmpty(0).Max();
        string target = path + AsideMark + (newest + 1);
        for (int n = newest + 2; File.Exists(target); n++) target = path + AsideMark + n;
        return target;
    }

    static int AsideNumber(string path, string copy)
        => int.TryParse(Path.GetFileName(copy).AsSpan(Path.GetFileName(path).Length + AsideMark.Length), out int n) ? n : int.MaxValue;

    /// <summary>Removes all but the newest <see cref="KeptAsideCopies"/> set-aside copies of the store.</summary>
    static void KeepNewestAside(string path)
    {
        var copies = AsideCopies(path).Where(f => AsideNumber(path, f) < int.MaxValue).ToList();
        foreach (var old in copies.Take(Math.Max(0, copies.Count - KeptAsideCopies)))
        {
            try { File.Delete(old); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning("[ForgivingStore] 旧的另存副本无法删除: " + e.Message); }
        }
    }

    static void OwnerOnly(string path)
    {
        if (HasUnixModes) File.SetUnixFileMode(path, UserFiles.OwnerFile);
    }

    static string Prefix(string tag) => tag.Length == 0 ? "" : "[" + tag + "] ";
}
