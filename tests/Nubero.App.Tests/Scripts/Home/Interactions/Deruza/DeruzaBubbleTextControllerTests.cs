/*
 * Exercises the bubble typewriter frame by frame on a bare label, with no chat controller around
 * it. The constructor puts the RichText and the DeruzaBubbleTextController on one object, and the
 * tests then feed text through ShowText or the stream calls and let the host run frames. Watch
 * turns those frames into a timed list of label changes, which is how pace and order are checked.
 * Stream mode has its own order of calls: start, append pieces, optionally skip, complete.
 */
using Assets.Scripts.Home;
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;

namespace Nubero.App.Tests.Scripts.Home.Interactions.Deruza;

public class DeruzaBubbleTextControllerTests : IDisposable
{
    /// <summary>
    /// Frames of 0.01 s are several times finer than the typing interval, so the time of each
    /// character can be told apart.
    /// </summary>
    readonly AppWorld world = new(step: 0.01f);
    readonly DeruzaBubbleTextController typer;
    readonly RichText label;

    public DeruzaBubbleTextControllerTests()
    {
        var go = new GameObject("bubbleText", typeof(RectTransform));
        label = go.AddComponent<RichText>();
        typer = go.AddComponent<DeruzaBubbleTextController>();
    }

    public void Dispose() => world.Dispose();

    /// <summary>Runs frames for a while and notes the time of every change of the label's text.</summary>
    List<(double at, string text)> Watch(float seconds, Action? eachFrame = null)
    {
        // The list is seeded with the text shown before any frame runs, so index 0 is the starting
        // state and index 1 the first change.
        var seen = new List<(double, string)> { (0, label.text) };
        double start = world.host.now;
        // The small tolerance keeps rounding in the summed frame times from adding one frame too
        // many.
        while (world.host.now - start < seconds - 1e-6)
        {
            world.host.Frame();
            eachFrame?.Invoke();
            if (label.text != seen[^1].Item2) seen.Add((world.host.now - start, label.text));
        }
        return seen;
    }

    [Fact]
    public void Text_types_one_character_per_interval_and_reports_typing_until_one_interval_after_the_last()
    {
        typer.ShowText("你好呀");
        Assert.Equal("你", label.text);
        Assert.True(typer.IsTyping());
        var changes = Watch(0.12f);
        Assert.Equal(["你", "你好", "你好呀"], changes.Select(c => c.text));
        // The two ranges fit an interval of about 0.05 s: the second character near 0.05 s, the
        // third near 0.10 s, with room for frame rounding.
        Assert.InRange(changes[1].at, 0.045, 0.07);
        Assert.InRange(changes[2].at, 0.095, 0.13);
        Assert.True(typer.IsTyping());
        // This brings the total to about 0.17 s, past the 0.15 s at which the interval after the
        // third character ends.
        Watch(0.05f);
        Assert.False(typer.IsTyping());
    }

    /// <summary>
    /// The interval is held between 0.01 and 0.5 s: 0 rises to 0.01, 2 drops to 0.5, and 0.2 passes
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.01f)]
    [InlineData(2f, 0.5f)]
    [InlineData(0.2f, 0.2f)]
    public void Intervals_are_clamped(float asked, float used)
    {
        typer.SetTypeInterval(asked);
        Assert.Equal(used, typer.m_TypeInterval, 4);
    }

    [Fact]
    public void A_tap_skips_to_the_whole_text_unless_skipping_is_off()
    {
        typer.m_AllowSkip = false;
        typer.ShowText("一二三四五六");
        Input.InjectMouseButton(0, true);
        world.host.Frame();
        Input.InjectMouseButton(0, false);
        world.host.Frame();
        // Only two frames (0.02 s) have passed, too few to type six characters, so the whole text
        // could come only from a skip.
        Assert.NotEqual("一二三四五六", label.text);

        typer.m_AllowSkip = true;
        Input.InjectMouseButton(0, true);
        // About 0.08 s of typing in total reaches two or three of the six characters, so the full
        // text below proves that the tap skipped.
        Watch(0.06f);
        Input.InjectMouseButton(0, false);
        Assert.Equal("一二三四五六", label.text);
        Assert.False(typer.IsTyping());
    }

    [Fact]
    public void Streamed_pieces_are_typed_behind_the_buffer_and_a_skip_shows_all_of_it()
    {
        typer.StartStreamText();
        typer.AppendStreamText("今天天气");
        typer.AppendStreamText("");
        var changes = Watch(0.1f);
        // Only the first three states are compared, because a further character may or may not
        // land within the 0.1 s.
        Assert.Equal(["", "今", "今天"], changes.Select(c => c.text).Take(3));
        typer.AppendStreamText("真好");
        Watch(0.5f);
        Assert.Equal("今天天气真好", label.text);
        // Having caught up with the buffer does not end typing while the stream is open, since
        // more pieces may come.
        Assert.True(typer.IsTyping());

        typer.AppendStreamText("，出去玩吧");
        typer.RequestSkip();
        world.host.Frame(2);
        Assert.Equal("今天天气真好，出去玩吧", label.text);
        Assert.False(typer.IsTyping());
        typer.AppendStreamText("！");
        Watch(0.1f);
        // After a skip, a late piece is buffered but not shown; CompleteStreamText then puts the
        // whole buffer on the label at once.
        Assert.Equal("今天天气真好，出去玩吧", label.text);
        typer.CompleteStreamText();
        Assert.Equal("今天天气真好，出去玩吧！", label.text);
        Assert.False(typer.IsStreamMode);
    }

    [Fact]
    public void Empty_texts_are_refused_and_appending_outside_stream_mode_starts_it()
    {
        typer.ShowText("");
        Assert.True(world.Logged("[DeruzaBubbleText] 文本内容为空"));
        typer.AppendStreamText("嗨");
        Assert.True(world.Logged("未调用StartStreamText，自动启动流式模式"));
        Assert.True(typer.IsStreamMode);
    }
}
