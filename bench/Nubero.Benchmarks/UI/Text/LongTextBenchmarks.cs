using BenchmarkDotNet.Attributes;
using Nubero.Engine.UI;
using SkiaSharp;

namespace Nubero.Benchmarks.UI.Text;

/// <summary>
/// What a long text costs where it shows, side by side with a normal one: a nickname in a one-line name label
/// (as <c>UIStyle.OneLine</c> sets it: no wrapping, "…", one line) of 100 characters against one of 5 MB, and a
/// chat row's body (the row's cut and wrapping by count, then a wrapped label) of a normal reply against a
/// 50 MB message. Each is set, laid out and drawn once, as a first frame does. The long ones should cost about
/// what the short ones do (compare the rows of one method), not grow with the length.
/// </summary>
[MemoryDiagnoser]
public class LongTextBenchmarks
{
    string name = "";
    string body = "";
    SKSurface surface = null!;

    [Params("normal", "huge")]
    public string Size { get; set; } = "normal";

    [GlobalSetup]
    public void Setup()
    {
        const string nameUnit = "小云的名字很长", bodyUnit = "Marra说：今天天气不错，我们出去玩吧！";
        name = Size == "normal" ? string.Concat(Enumerable.Repeat(nameUnit, 15))[..100]
            : string.Concat(Enumerable.Repeat(nameUnit, 5 * 1024 * 1024 / 21));
        body = Size == "normal" ? string.Concat(Enumerable.Repeat(bodyUnit, 3))
            : string.Concat(Enumerable.Repeat(bodyUnit, 50 * 1024 * 1024 / 52));
        surface = SKSurface.Create(new SKImageInfo(750, 400, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
    }

    [GlobalCleanup]
    public void Cleanup() => surface.Dispose();

    [Benchmark]
    public int NameLabel()
    {
        using var label = new TextLayout { text = name, fontSize = 30f, richText = false, wordWrap = false, overflowMode = TextOverflowMode.Ellipsis, maxVisibleLines = 1 };
        label.Draw(surface.Canvas, SKRect.Create(0, 0, 300, 50), Color.black);
        return label.characterCount;
    }

    [Benchmark]
    public int MessageRow()
    {
        var shown = FriendGroupChatMessageItemView.DecideContent(body, "", "text", "", hasMediaImage: true, 16);
        using var label = new TextLayout { text = shown.bodyText, fontSize = 28f, richText = false };
        label.Draw(surface.Canvas, SKRect.Create(0, 0, 480, 4000), Color.black);
        return label.characterCount;
    }
}
