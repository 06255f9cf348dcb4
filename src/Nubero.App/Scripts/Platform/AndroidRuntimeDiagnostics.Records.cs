using System.Reflection;
using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;

/// <summary>The journal's records (their field order is the key order of the files) and the identity figures.</summary>
public partial class AndroidRuntimeDiagnostics
{
    /// <summary>One journal line.</summary>
    public sealed class Sample
    {
        public string utc = "";
        public string session = "";
        public string version = "";
        public string build = "";
        public string kestrel = "";
        public string device = "";
        public string os = "";
        public string scene = "";
        public string marker = "";
        public int sdk;
        public bool process64Bit;
        public long managedBytes;
        public long kestrelAllocatedBytes;
        public long kestrelReservedBytes;
        public long javaUsedBytes;
        public long nativeHeapBytes;
        public long pssKiB;
    }

    /// <summary>One recent process exit as the system records it.</summary>
    public sealed class ExitRecord
    {
        public long timestampUnixMs;
        public long pssKiB;
        public long rssKiB;
        public int reason;
        public int status;
        public int importance;
        public string process = "";
    }

    /// <summary>The content of the exit report file.</summary>
    public sealed class ExitReport
    {
        public string collectedUtc = "";
        public string availability = "unsupported";
        public ExitRecord[] exits = Array.Empty<ExitRecord>();
    }

    static class JsonOptions
    {
        // Device and scene names may hold any letters; they are written as they are, not escaped.
        public static readonly JsonSerializerOptions Compact = new() { IncludeFields = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        public static readonly JsonSerializerOptions Indented = new() { IncludeFields = true, WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    }

    /// <summary>What identifies this build and machine, read once.</summary>
    static class RuntimeIdentity
    {
        public static readonly string BuildId = typeof(AndroidRuntimeDiagnostics).Assembly.ManifestModule.ModuleVersionId.ToString();
        public static readonly string EngineVersion = typeof(EngineRuntime).Assembly.GetName().Version?.ToString() ?? "";
        public static readonly string OperatingSystem = RuntimeInformation.OSDescription;
        public static readonly string DeviceModel = ReadDeviceModel();

        public static long EngineAllocatedBytes() => GC.GetGCMemoryInfo().TotalCommittedBytes;

        public static long EngineReservedBytes()
        {
            using var process = System.Diagnostics.Process.GetCurrentProcess();
            return process.PrivateMemorySize64;
        }

        static string ReadDeviceModel()
        {
            try
            {
                const string dmi = "/sys/devices/virtual/dmi/id/product_name";
                if (File.Exists(dmi) && File.ReadAllText(dmi).Trim() is { Length: > 0 } model) return model;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return "Desktop " + RuntimeInformation.OSArchitecture;
        }
    }
}
