using System.IO.Compression;

/// <summary>
/// A bundle of resource files: a zip archive or a folder. Assets inside are found by their path without the
/// extension ("ui/icons/star") or by their bare name ("star"), ignoring case, and decoded as Resources would
/// decode the same file: text, images (texture or sprite), .wav/.ogg clips, the bundle manifest, and
/// ".prefab" entries that name a template registered with Resources.
/// </summary>
public sealed class AssetBundle : EngineObject
{
    /// <summary>The manifest asset inside the manifest bundle.</summary>
    public const string ManifestAssetName = "AssetBundleManifest";

    static readonly string[] imageExtensions = { ".png", ".jpg", ".jpeg", ".webp", ".gif", ".bmp" };
    static readonly string[] audioExtensions = { ".wav", ".ogg" };

    // Asset key (lower-case path without extension) -> entry path as stored; bare names point at the first entry with that name.
    readonly Dictionary<string, string> byPath = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, string> byName = new(StringComparer.OrdinalIgnoreCase);
    readonly Func<string, byte[]?> read;
    readonly Dictionary<(string, Type), EngineObject> loaded = new();
    bool unloaded;

    AssetBundle(string name, IEnumerable<string> entries, Func<string, byte[]?> read)
    {
        this.name = name;
        this.read = read;
        foreach (var entry in entries)
        {
            string key = StripExtension(entry);
            byPath.TryAdd(key, entry);
            byName.TryAdd(key[(key.LastIndexOf('/') + 1)..], entry);
        }
    }

    /// <summary>Number of bundle files opened in this process (for checking that loads are shared).</summary>
    internal static int filesOpened;

    /// <summary>The bundle in a zip file or folder; null (with an error line) when it is missing or refused.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        try
        {
            return Open(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            Debug.LogError("[AssetBundle] 资源包无法读取: " + Path.GetFileName(path) + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Reads the bundle on a worker thread; the request's bundle is null when it cannot be read.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path)
    {
        var request = new AssetBundleCreateRequest();
        Task.Run(() =>
        {
            AssetBundle? bundle = null;
            string? error = null;
            try { bundle = Open(path, request.Report); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
            {
                error = e.Message;
            }
            MainThread.Post(() =>
            {
                if (error != null) Debug.LogError("[AssetBundle] 资源包无法读取: " + Path.GetFileName(path) + ": " + error);
                request.Finish(bundle);
            });
        });
        return request;
    }

    static AssetBundle? Open(string path, Action<float>? progress = null)
    {
        if (Directory.Exists(path))
        {
            Interlocked.Increment(ref filesOpened);
            string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
            var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
                .Where(f => new FileInfo(f).LinkTarget == null)
                .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
                .ToList();
            progress?.Invoke(1f);
            return new AssetBundle(Path.GetFileName(root), files, entry => ReadInside(root, entry));
        }
        if (!File.Exists(path)) return null;
        Interlocked.Increment(ref filesOpened);
        byte[] zip = ReadWithProgress(path, progress);
        var contents = ReadZip(zip);
        return new AssetBundle(Path.GetFileName(path), contents.Keys, entry => contents.TryGetValue(entry, out var b) ? b : null);
    }

    static byte[] ReadWithProgress(string path, Action<float>? progress)
    {
        using var file = File.OpenRead(path);
        var data = new byte[file.Length];
        int done = 0;
        while (done < data.Length)
        {
            int n = file.Read(data, done, Math.Min(64 * 1024, data.Length - done));
            if (n == 0) throw new IOException("文件被截断");
            done += n;
            progress?.Invoke(0.9f * done / data.Length);
        }
        return data;
    }

    /// <summary>Every file entry of the archive; an entry whose name would leave the bundle refuses the whole archive.</summary>
    static Dictionary<string, byte[]> ReadZip(byte[] zip)
    {
        using var archive = new ZipArchive(new MemoryStream(zip, writable: false), ZipArchiveMode.Read);
        var contents = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var entry in archive.Entries)
        {
            string name = entry.FullName.Replace('\\', '/');
            if (name.EndsWith('/')) continue;
            if (name.Length == 0 || name[0] == '/' || name.Contains(':') || name.Contains('\0')
                || name.Split('/').Any(p => p == ".."))
                throw new InvalidDataException("条目路径无效: " + entry.FullName);
            if (((entry.ExternalAttributes >> 16) & 0xF000) == 0xA000) throw new InvalidDataException("条目是符号链接: " + entry.FullName);
            using var input = entry.Open();
            using var copy = new MemoryStream();
            input.CopyTo(copy);
            contents[string.Join('/', name.Split('/').Where(p => p.Length > 0 && p != "."))] = copy.ToArray();
        }
        return contents;
    }

    static byte[]? ReadInside(string root, string entry)
    {
        string full = Path.GetFullPath(Path.Combine(root, entry));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(full) ? File.ReadAllBytes(full) : null;
    }

    static string StripExtension(string entry)
    {
        int slash = entry.LastIndexOf('/'), dot = entry.LastIndexOf('.');
        return dot > slash + 1 ? entry[..dot] : entry;
    }

    /// <summary>The entry paths of the bundle, as stored.</summary>
    public string[] GetAllAssetNames() => byPath.Values.ToArray();

    public bool Contains(string assetName) => FindEntry(assetName) != null;

    string? FindEntry(string assetName)
    {
        if (string.IsNullOrWhiteSpace(assetName)) return null;
        string key = assetName.Replace('\\', '/').Trim('/');
        if (byPath.TryGetValue(key, out var entry) || byPath.TryGetValue(StripExtension(key), out entry)) return entry;
        return byName.TryGetValue(key, out entry) || byName.TryGetValue(StripExtension(key), out entry) ? entry : null;
    }

    public T? LoadAsset<T>(string assetName) where T : class => LoadAsset(assetName, typeof(T)) as T;

    /// <summary>The named asset as the type, or null when the bundle has no such entry or it is not of that kind.</summary>
    public EngineObject? LoadAsset(string assetName, Type type)
    {
        if (unloaded)
        {
            Debug.LogError("[AssetBundle] 资源包已卸载: " + name);
            return null;
        }
        var entry = FindEntry(assetName);
        if (entry == null) return null;
        if (loaded.TryGetValue((entry, type), out var cached) && cached) return cached;
        EngineObject? asset;
        try
        {
            asset = Decode(entry, type);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or System.Text.Json.JsonException or ArgumentException)
        {
            Debug.LogError("[AssetBundle] 资源无法解码: " + name + "/" + entry + ": " + e.Message);
            return null;
        }
        if (asset == null || !type.IsInstanceOfType(asset)) return null;
        if (asset is not GameObject) loaded[(entry, type)] = asset;
        return asset;
    }

    /// <summary>Decodes the asset on the next frame.</summary>
    public AssetBundleRequest LoadAssetAsync<T>(string assetName) where T : class => LoadAssetAsync(assetName, typeof(T));

    public AssetBundleRequest LoadAssetAsync(string assetName, Type type)
    {
        var request = new AssetBundleRequest();
        MainThread.Post(() => request.Finish(LoadAsset(assetName, type)));
        return request;
    }

    EngineObject? Decode(string entry, Type type)
    {
        string ext = Path.GetExtension(entry).ToLowerInvariant();
        string assetName = Path.GetFileNameWithoutExtension(entry);
        if (ext == ".prefab")
        {
            // A template entry names the template registered with Resources.
            if (!type.IsAssignableFrom(typeof(GameObject))) return null;
            string templatePath = new TextAsset(read(entry) ?? Array.Empty<byte>()).text.Trim();
            var template = Resources.Load<GameObject>(templatePath);
            if (template == null) Debug.LogError("[AssetBundle] 模板未注册: " + templatePath);
            return template;
        }
        if (type == typeof(AssetBundleManifest))
            return ext == ".json" ? AssetBundleManifest.Parse(new TextAsset(Bytes(entry)).text) : null;
        if (imageExtensions.Contains(ext) && (type == typeof(Sprite) || type.IsAssignableFrom(typeof(Texture2D))))
        {
            var texture = type == typeof(Sprite) ? LoadAsset<Texture2D>(entry) : ImageConversion.DecodeImage(Bytes(entry));
            if (texture == null) return null;
            texture.name = assetName;
            if (type != typeof(Sprite)) return texture;
            var sprite = Sprite.Create(texture);
            sprite.name = assetName;
            return sprite;
        }
        if (audioExtensions.Contains(ext) && type.IsAssignableFrom(typeof(AudioClip)))
        {
            byte[] bytes = Bytes(entry);
            return ext == ".ogg" ? OggFile.Decode(new MemoryStream(bytes, writable: false), assetName) : WavFile.Decode(bytes, assetName);
        }
        if (type == typeof(TextAsset) || type == typeof(EngineObject))
            return new TextAsset(Bytes(entry)) { name = assetName };
        return null;
    }

    byte[] Bytes(string entry) => read(entry) ?? throw new IOException("条目不存在");

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> the assets loaded from it are destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (unloadAllLoadedObjects)
            foreach (var asset in loaded.Values) Destroy(asset);
        loaded.Clear();
        unloaded = true;
    }
}
