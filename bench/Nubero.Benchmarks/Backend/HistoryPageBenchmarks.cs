using Nubero.LocalBackend;

namespace Nubero.Benchmarks.Backend;

/// <summary>History pages (see <see cref="HistoryPageBench"/>) from the stand-in's private in-memory store.</summary>
public class HistoryPageBenchmarks : HistoryPageBench
{
    protected override LocalBackendOptions Options() => new();
}
