/*
 * Runs GifDecoder on small files that GifFixture writes in memory, so the expected frames, delays
 * and sizes are known exactly. The tests follow three routes: decoding in one call, decoding on a
 * worker with DecodeAsync and then turning the result into textures with TryDecode, and decoding
 * to plain bitmaps. Broken input is part of each route: a file that is cut or too large may keep
 * its earlier frames and log a warning, which LogCapture collects for the asserts.
 */
using Nubero.Testing;

namespace Nubero.Engine.Tests;

[Collection(EngineStaticsCollection.Name)]
public sealed class GifDecoderTests
{
    static readonly Color32 Red = GifFixture.Palette[0], Green = GifFixture.Palette[1], Blue = GifFixture.Palette[2];

    [Fact]
    public void Frames_are_composited_with_their_own_delays_and_loop_count()
    {
        // Frame 1 paints only the top-left 2x2 and keeps frame 0 underneath; delay 0 falls back to 0.1 s.
        var gif = GifFixture.Write(4, 4, loopCount: 0,
            GifFixture.Fill(4, 4, 0, delayCs: 5),
            new GifFixture.Frame(0, 0, 2, 2, new byte[] { 1, 1, 1, 1 }, DelayCs: 20),
            GifFixture.Fill(4, 4, 2, delayCs: 0));
        Assert.True(GifDecoder.IsGif(gif));

        using var anim = GifDecoder.Decode(gif);

        Assert.NotNull(anim);
        Assert.Equal(3, anim!.frameCount);
        Assert.Equal(new[] { 0.05f, 0.2f, 0.1f }, anim.delays);
        Assert.Equal(0.35f, anim.totalDuration, 3);
        Assert.Equal(-1, anim.loopCount); // loop count 0 in the file means forever
        Assert.Equal((4, 4), (anim.width, anim.height));
        Assert.Equal(Red, (Color32)anim.frames[0].GetPixel(0, 0));
        // Row 0 of a texture is the bottom: the GIF's top-left is (0, 3).
        Assert.Equal(Green, (Color32)anim.frames[1].GetPixel(0, 3));
        // (3, 0) lies outside the 2x2 patch of frame 1, so it still shows the red of frame 0.
        Assert.Equal(Red, (Color32)anim.frames[1].GetPixel(3, 0));
        Assert.Equal(Blue, (Color32)anim.frames[2].GetPixel(1, 1));
        // The frames end at 0.05, 0.25 and 0.35 s. So 0.1 falls in frame 1 and 0.3 in frame 2,
        // while 0.36 wraps round to 0.01, back in frame 0.
        Assert.Equal(new[] { 0, 1, 2, 0 }, new[] { 0f, 0.1f, 0.3f, 0.36f }.Select(t => anim.FrameIndexAt(t)));
        // Without looping, a time past the end stays on the last frame.
        Assert.Equal(2, anim.FrameIndexAt(5f, loop: false));
    }

    [Fact]
    public void Max_size_scales_every_frame_and_bad_bytes_report_a_message()
    {
        var gif = GifFixture.Write(40, 20, loopCount: null, GifFixture.Fill(40, 20, 0, 10), GifFixture.Fill(40, 20, 1, 10));
        using (var small = GifDecoder.Decode(gif, maxSize: 10))
        {
            // The longer side goes from 40 to 10, a factor of 1/4, so the height of 20 becomes 5.
            Assert.Equal((10, 5), (small!.width, small.height));
            Assert.All(small.frames, f => Assert.Equal((10, 5), (f.width, f.height)));
        }

        // The header and screen descriptor take 13 bytes and the palette the next 12, so a cut at
        // 20 ends inside the palette, before there is a frame to keep.
        foreach (var bad in new[] { null, Array.Empty<byte>(), "GIF89a not really"u8.ToArray(), gif[..20] })
        {
            Assert.False(GifDecoder.TryDecode(bad, out var anim, out var error));
            Assert.Null(anim);
            Assert.NotEmpty(error);
        }
        Assert.False(GifDecoder.IsGif("GIF8"u8));
        Assert.False(GifDecoder.IsGif("\x89PNG\r\n"u8));
    }

    [Fact]
    public void Frames_decoded_off_the_main_thread_are_capped_and_a_cut_file_warns_only_when_made_into_textures()
    {
        var wide = GifFixture.Write(3000, 4, loopCount: null, GifFixture.Fill(3000, 4, 0, 10), GifFixture.Fill(3000, 4, 1, 10));
        using var log = new LogCapture();
        using var decoded = TaskWait.Done(GifDecoder.DecodeAsync(wide));
        Assert.True(decoded.succeeded);
        Assert.Equal(2, decoded.frameCount);
        Assert.True(GifDecoder.TryDecode(decoded, out var anim, out _));
        using (anim)
        {
            // No size was asked for, yet the width is capped at 2048. The height scales by the
            // same factor, 4 * 2048 / 3000 = 2.73, and is rounded to 3.
            Assert.Equal((2048, 3), (anim!.width, anim.height));
            Assert.Equal(Green, (Color32)anim.frames[1].GetPixel(100, 1));
        }

        // The second frame is cut off: the worker only collects the warning, the main thread logs it.
        var cut = TaskWait.Done(GifDecoder.DecodeAsync(wide[..^40]));
        Assert.Empty(log.Warnings("[GifDecoder] "));
        Assert.True(GifDecoder.TryDecode(cut, out var kept, out _));
        using (kept) Assert.Equal(1, kept!.frameCount);
        Assert.NotEmpty(log.Warnings("[GifDecoder] "));
    }

    [Fact]
    public void A_file_cut_inside_a_later_frame_fails_when_every_frame_is_asked_for()
    {
        var gif = GifFixture.Write(300, 4, loopCount: null, GifFixture.Fill(300, 4, 0, 10), GifFixture.Fill(300, 4, 1, 10));
        // The last 40 bytes are the trailer, the block terminator and 38 bytes of the second
        // frame's pixel data, so the first frame stays whole.
        var cut = gif[..^40];
        using var log = new LogCapture();
        // With wholeFile the damaged frame fails the call instead of being dropped. The message
        // says that decoding frame 1 failed, counting from 0.
        Assert.False(GifDecoder.TryDecode(cut, out var none, out var error, wholeFile: true));
        Assert.Null(none);
        Assert.StartsWith("第 1 帧解码失败", error);

        Assert.True(GifDecoder.TryDecode(cut, out var kept, out _));
        using (kept) Assert.Equal(1, kept!.frameCount);
    }

    [Fact]
    public void Frames_past_the_bound_on_all_decoded_pixels_are_dropped_and_the_earlier_ones_kept()
    {
        // A 4096 x 2048 screen: four full canvases reach the bound exactly, a fifth would pass it.
        var dot = new GifFixture.Frame(0, 0, 1, 1, new byte[] { 1 }, DelayCs: 10);
        // Each frame paints a single pixel, which keeps the file tiny, but it is composited onto a
        // full canvas of 4096 * 2048 = 8,388,608 pixels. It is the canvases that count towards the
        // bound, not the painted rectangles.
        var gif = GifFixture.Write(4096, 2048, loopCount: null, dot, dot, dot, dot, dot);
        using var log = new LogCapture();
        var bitmaps = GifDecoder.DecodeBitmaps(gif, out var delays, out _, out var error);
        try
        {
            Assert.Equal("", error);
            Assert.Equal(4, bitmaps!.Count);
            Assert.Equal(4, delays.Length);
            Assert.Contains(log.Warnings("[GifDecoder] "), w => w.Contains("只保留前 4 帧"));
        }
        finally
        {
            // The bitmaps belong to the caller, so they are disposed even when an assert fails.
            // The list is null after a failed decode, hence the fallback.
            foreach (var b in bitmaps ?? new()) b.Dispose();
        }
    }
}
