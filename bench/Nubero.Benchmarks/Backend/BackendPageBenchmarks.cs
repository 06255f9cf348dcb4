using Nubero.LocalBackend;

namespace Nubero.Benchmarks.Backend;

/// <summary>
/// History pages (see <see cref="HistoryPageBench"/>) from the stand-in's database file, as the run command keeps
/// it (write-ahead log, the pages read through the file's cache).
/// </summary>
public class BackendPageBenchmarks : HistoryPageBench
{
    string folder = "";

    protected override LocalBackendOptions Options()
    {
        folder = Path.Combine(Path.GetTempPath(), "nubero-bench-" + Guid.NewGuid().ToString("N"));
        return new LocalBackendOptions { ChatDeltaDelay = TimeSpan.Zero, DatabasePath = Path.Combine(folder, "backend.db") };
    }

    protected override void Cleanup() => Directory.Delete(folder, recursive: true);
}
