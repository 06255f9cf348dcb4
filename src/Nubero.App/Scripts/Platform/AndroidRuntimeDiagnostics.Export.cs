using System.Collections;
using System.Text;
using System.Text.Json;
using Nubero.Platform.Native;

/// <summary>The once-per-launch exit report and the support export that joins every journal file into one text.</summary>
public partial class AndroidRuntimeDiagnostics
{
    public const string ExportFileName = "nubero-support-diagnostics.txt";
    public const string ExportHeader = "Nubero Android diagnostics. Aggregate metrics only; no chat content or credentials.";
    public const int MaxExitRecords = 8;
    public const int ExitRecordsSdkLevel = 30;

    /// <summary>The journal files in the order the export joins them.</summary>
    public static readonly string[] ExportSections = { ExitsFile, PreviousSessionFile, OldSessionFile, SessionFile };

    IEnumerator CollectExitsNextFrame()
    {
        yield return null;
        WriteExitReport(CollectExitReport());
    }

    /// <summary>The system's record of the app's recent process exits, or why it could not be read.</summary>
    internal static ExitReport CollectExitReport()
    {
        var report = new ExitReport { collectedUtc = UtcText(DeviceClock.UtcNow()) };
        try
        {
            using (var version = new AndroidJavaClass("android.os.Build$VERSION"))
                if (version.GetStatic<int>("SDK_INT") < ExitRecordsSdkLevel) return report;
            using var player = new AndroidJavaClass(NativeBridge.PlayerClassName);
            using var activity = player.GetStatic<AndroidJavaObject>("currentActivity");
            using var service = activity.Call<AndroidJavaObject>("getSystemService", "activity");
            using var list = service.Call<AndroidJavaObject>("getHistoricalProcessExitReasons", Application.identifier, 0, MaxExitRecords);
            int count = Math.Min(MaxExitRecords, list.Call<int>("size"));
            report.exits = Enumerable.Range(0, count).Select(_ => new ExitRecord()).ToArray();
            for (int i = 0; i < count; i++)
            {
                using var item = list.Call<AndroidJavaObject>("get", i);
                var record = new ExitRecord { timestampUnixMs = item.Call<long>("getTimestamp") };
                record.reason = item.Call<int>("getReason");
                record.status = item.Call<int>("getStatus");
                record.importance = item.Call<int>("getImportance");
                record.process = item.Call<string>("getProcessName") ?? "";
                record.pssKiB = item.Call<long>("getPss");
                record.rssKiB = item.Call<long>("getRss");
                report.exits[i] = record;
            }
            report.availability = "available";
        }
        catch (Exception e)
        {
            report.availability = e.GetType().Name;
        }
        return report;
    }

    void WriteExitReport(ExitReport report)
    {
        try { UserFiles.WriteAtomic(Path.Combine(directory, ExitsFile), JsonSerializer.Serialize(report, JsonOptions.Indented)); }
        catch (Exception) { }
    }

    /// <summary>
    /// Writes the support file (a header line, then each journal file under its own section line) into the
    /// temporary cache, replacing an earlier one, and returns its path.
    /// </summary>
    public static string CreateExportFile()
    {
        var journal = Instance ?? throw new InvalidOperationException("Android diagnostics are unavailable.");
        Record("support_export");
        string path = Path.Combine(Application.temporaryCachePath, ExportFileName);
        using var writer = new StreamWriter(UserFiles.Open(path, FileMode.Create), new UTF8Encoding(false)) { NewLine = "\n" };
        writer.Write(ExportHeader + "\n");
        foreach (var name in ExportSections)
        {
            writer.Write("\n--- " + name + " ---\n");
            writer.Write(journal.ReadBounded(name));
        }
        return path;
    }
}
