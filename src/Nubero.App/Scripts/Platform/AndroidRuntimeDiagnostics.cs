using System.Text.Json;
using Nubero.Platform.Native;

/// <summary>
/// The runtime journal kept for support: one process-wide object, made before the first scene and kept across scene
/// loads, that appends an aggregate sample (memory figures, build and device identity, the active scene, a marker) to
/// "SupportDiagnostics/session.jsonl" at start, each minute while frames run and at lifecycle moments. The previous
/// run's journal is kept beside it, and the system's record of recent process exits is written once per launch.
/// Nothing of the user's content is recorded, and no write ever reports a failure to the caller.
/// </summary>
public partial class AndroidRuntimeDiagnostics : MonoBehaviour
{
    public const string ObjectName = "AndroidRuntimeDiagnostics";
    public const string FolderName = "SupportDiagnostics";
    public const string SessionFile = "session.jsonl";
    public const string OldSessionFile = "session.old.jsonl";
    public const string PreviousSessionFile = "previous-session.jsonl";
    public const string ExitsFile = "historical-exits.json";
    public const long MaxJournalBytes = 65536;
    public const long ReadBoundBytes = 262144;
    public const float HeartbeatSeconds = 60f;

    static AndroidRuntimeDiagnostics? instance;

    static AndroidRuntimeDiagnostics() => EngineRuntime.OnReset(() => instance = null);

    public string directory = "";
    public string sessionId = "";
    public float nextSample;

    /// <summary>The live journal, or null before the start-up hook and after its object is gone.</summary>
    public static AndroidRuntimeDiagnostics? Instance => instance != null ? instance : null;

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Bootstrap()
    {
        if (Instance != null) return;
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        go.AddComponent<AndroidRuntimeDiagnostics>();
    }

    protected override void Awake()
    {
        instance = this;
        sessionId = Guid.NewGuid().ToString("N");
        directory = Path.Combine(Application.persistentDataPath, FolderName);
        KeepPreviousRun();
        Record("startup");
        Application.lowMemory += OnPlatformLowMemory;
        SceneManager.sceneLoaded += OnSceneLoaded;
        nextSample = Time.realtimeSinceStartup + HeartbeatSeconds;
    }

    protected override void Start() => StartCoroutine(CollectExitsNextFrame());

    protected override void Update()
    {
        if (Time.realtimeSinceStartup < nextSample) return;
        nextSample = Time.realtimeSinceStartup + HeartbeatSeconds;
        Record("heartbeat");
    }

    protected override void OnApplicationPause(bool paused) => Record(paused ? "background" : "foreground");

    protected override void OnApplicationQuit() => Record("quit_callback");

    protected override void OnDestroy()
    {
        Application.lowMemory -= OnPlatformLowMemory;
        SceneManager.sceneLoaded -= OnSceneLoaded;
        if (instance == this) instance = null;
    }

    void OnPlatformLowMemory() => Record("low_memory");

    void OnSceneLoaded(Scene scene, LoadSceneMode mode) => Record("scene_loaded");

    /// <summary>Appends one sample with the marker to the journal; nothing happens without a live journal.</summary>
    public static void Record(string marker) => Instance?.WriteSample(marker);

    void KeepPreviousRun()
    {
        try
        {
            UserFiles.CreateFolder(directory);
            string joined = ReadBounded(OldSessionFile) + ReadBounded(SessionFile);
            if (joined.Length > 0) UserFiles.WriteAtomic(Path.Combine(directory, PreviousSessionFile), joined);
            File.Delete(Path.Combine(directory, OldSessionFile));
            File.Delete(Path.Combine(directory, SessionFile));
        }
        catch (Exception)
        {
            // The journal is best effort: a folder we cannot use leaves every later write failing quietly.
        }
    }

    void WriteSample(string marker)
    {
        var sample = ReadSample(marker);
        if (sample == null) return;
        AppendSample(sample);
    }

    void AppendSample(Sample? sample)
    {
        string? line = SampleLine(sample);
        if (line != null) Append(line);
    }

    /// <summary>The figures of one sample, read now, or null when they cannot be read.</summary>
    Sample? ReadSample(string marker)
    {
        try
        {
            var sample = new Sample
            {
                utc = UtcText(DeviceClock.UtcNow()),
                session = sessionId,
                marker = marker ?? "",
                version = Application.version ?? "",
                build = RuntimeIdentity.BuildId,
                kestrel = RuntimeIdentity.EngineVersion,
                device = RuntimeIdentity.DeviceModel,
                os = RuntimeIdentity.OperatingSystem,
                scene = SceneManager.GetActiveScene().name ?? "",
                managedBytes = GC.GetTotalMemory(false),
                kestrelAllocatedBytes = RuntimeIdentity.EngineAllocatedBytes(),
                kestrelReservedBytes = RuntimeIdentity.EngineReservedBytes(),
            };
            ReadAndroidFigures(sample);
            return sample;
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>One sample as its journal line, or null when it cannot be made.</summary>
    static string? SampleLine(Sample? sample)
    {
        if (sample == null) return null;
        try { return JsonSerializer.Serialize(sample, JsonOptions.Compact) + "\n"; }
        catch (Exception) { return null; }
    }

    /// <summary>Appends a line, rotating the journal first once it reached its limit.</summary>
    void Append(string line)
    {
        try
        {
            string path = Path.Combine(directory, SessionFile);
            var info = new FileInfo(path);
            if (info.Exists && info.Length >= MaxJournalBytes)
            {
                string old = Path.Combine(directory, OldSessionFile);
                File.Delete(old);
                File.Move(path, old);
            }
            // The folder is made at start only: a journal folder gone since then drops the line.
            if (!Directory.Exists(directory)) return;
            UserFiles.AppendAllText(path, line);
        }
        catch (Exception)
        {
            // One lost line is better than a journal that disturbs the app.
        }
    }

    // Each step fills one figure; the first failing step leaves it and all later ones at zero.
    static void ReadAndroidFigures(Sample sample)
    {
        try
        {
            using (var version = new AndroidJavaClass("android.os.Build$VERSION")) sample.sdk = version.GetStatic<int>("SDK_INT");
            using (var process = new AndroidJavaClass("android.os.Process")) sample.process64Bit = process.CallStatic<bool>("is64Bit");
            using (var runtimeClass = new AndroidJavaClass("java.lang.Runtime"))
            using (var runtime = runtimeClass.CallStatic<AndroidJavaObject>("getRuntime"))
                sample.javaUsedBytes = runtime.Call<long>("totalMemory") - runtime.Call<long>("freeMemory");
            using var debug = new AndroidJavaClass("android.os.Debug");
            sample.nativeHeapBytes = debug.CallStatic<long>("getNativeHeapAllocatedSize");
            if (sample.marker != "low_memory") sample.pssKiB = debug.CallStatic<long>("getPss");
        }
        catch (Exception)
        {
            // A phone part that is missing leaves the Android figures at zero.
        }
    }

    /// <summary>The whole text of a journal file, or empty when it is missing or larger than the read bound; a file error goes to the caller.</summary>
    internal string ReadBounded(string name)
    {
        var info = new FileInfo(Path.Combine(directory, name));
        if (!info.Exists || info.Length > ReadBoundBytes) return "";
        return File.ReadAllText(info.FullName);
    }

    internal static string UtcText(DateTime utc) => utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", System.Globalization.CultureInfo.InvariantCulture);
}
