using BenchmarkDotNet.Attributes;
using Nubero.Engine;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.Benchmarks.UI;

/// <summary>
/// The cost of filling the pickers: "wheel": a wheel column set up with 100 options (rows, spacers, layout and
/// the snap to the default); "month": a month calendar rebuilt (37 day cells made and configured).
/// </summary>
[MemoryDiagnoser]
public class PickerBenchmarks
{
    [Params("wheel", "month")]
    public string scenario = "wheel";

    HeadlessHost? host;
    ScrollSnapColumnController? column;
    CalendarMonthView? month;
    readonly string[] options = Enumerable.Range(0, 100).Select(i => i + "分钟").ToArray();

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f);
        CalendarTemplates.Register();
        var canvas = UiDriver.CreateCanvas();
        column = ScrollPickerTemplates.BuildColumn("Minutes", canvas.transform, new Vector2(300, 390), Vector2.Zero);
        var picker = CalendarTemplates.BuildDatePicker("Calendar", canvas.transform);
        picker.Show(new DateTime(2026, 8, 14));
        month = picker.CalendarView;
        host.Frame(2);
    }

    [Benchmark]
    public void Fill()
    {
        if (scenario == "wheel") column!.Setup(options, "42分钟");
        else month!.Rebuild();
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();
}
