using SkiaSharp;

namespace Nubero.Engine;

/// <summary>
/// Decodes animated GIFs (and other animated images Skia reads) into composited full-canvas frames with
/// their delays. Bad data is reported with a message, never thrown.
/// </summary>
public static class GifDecoder
{
    /// <summary>The delay used for frames that give none or a tiny one (10 ms or less), as browsers do.</summary>
    public const float DefaultFrameDelay = 0.1f;

    /// <summary>Frames beyond this many decoded pixels in all are dropped (a guard against huge animations).</summary>
    public const long MaxTotalPixels = 32L * 1024 * 1024;

    /// <summary>True for more than 5 bytes that start with "GIF87a" or "GIF89a".</summary>
    public static bool IsGif(ReadOnlySpan<byte> data) =>
        data.Length > 5 && data[0] == 'G' && data[1] == 'I' && data[2] == 'F' && data[3] == '8'
        && (data[4] == '7' || data[4] == '9') && data[5] == 'a';

    /// <summary>A frame's delay in seconds from its duration in milliseconds.</summary>
    public static float FrameDelaySeconds(int durationMs) => durationMs <= 10 ? DefaultFrameDelay : durationMs / 1000f;

    /// <summary>The frames as textures, or null (logged) when the bytes cannot be decoded or hold no frame.</summary>
    public static GifAnimation? Decode(byte[]? data, int maxSize = 0) =>
        TryDecode(data, out var animation, out var error, maxSize) ? animation : LogFailure(error);

    static GifAnimation? LogFailure(string error)
    {
        Debug.LogError($"[GifDecoder] {error}");
        return null;
    }

    /// <summary>
    /// The frames as textures; on failure false with a message (nothing is logged). A frame after the first that
    /// fails to decode ends the file there, keeping the frames before it, unless <paramref name="wholeFile"/> asks
    /// for every frame: then it fails the decode.
    /// </summary>
    public static bool TryDecode(byte[]? data, out GifAnimation? animation, out string error, int maxSize = 0, bool wholeFile = false)
    {
        animation = null;
        var warnings = new List<string>();
        var bitmaps = DecodeCore(data, out var delays, out int loopCount, out error, maxSize, warnings, wholeFile);
        foreach (var w in warnings) Debug.LogWarning("[GifDecoder] " + w);
        return bitmaps != null && TryMakeAnimation(bitmaps, delays, loopCount, out animation, out error);
    }

    /// <summary>
    /// Decodes the frames on a worker thread (a downloaded sticker never stalls a frame), each capped at
    /// <paramref name="maxSize"/> on its longer side. Turn the result into textures on the main thread with
    /// <see cref="TryDecode(DecodedAnimation, out GifAnimation?, out string)"/>; nothing is logged before that.
    /// </summary>
    public static Task<DecodedAnimation> DecodeAsync(byte[]? data, int maxSize = ImageConversion.DefaultMaxSize)
        => Task.Run(() =>
        {
            var warnings = new List<string>();
            var bitmaps = DecodeCore(data, out var delays, out int loopCount, out var error, maxSize, warnings, wholeFile: false);
            return new DecodedAnimation(bitmaps, delays, loopCount, error, warnings);
        });

    /// <summary>The textures of frames decoded by <see cref="DecodeAsync"/> (main thread); its warnings are logged here.</summary>
    public static bool TryDecode(DecodedAnimation decoded, out GifAnimation? animation, out string error)
    {
        ArgumentNullException.ThrowIfNull(decoded);
        foreach (var w in decoded.warnings) Debug.LogWarning("[GifDecoder] " + w);
        animation = null;
        error = decoded.error;
        var bitmaps = decoded.Take();
        return bitmaps != null && TryMakeAnimation(bitmaps, decoded.delays, decoded.loopCount, out animation, out error);
    }

    /// <summary>One texture per bitmap (the bitmaps are disposed either way).</summary>
    static bool TryMakeAnimation(List<SKBitmap> bitmaps, float[] delays, int loopCount, out GifAnimation? animation, out string error)
    {
        animation = null;
        error = "";
        var textures = new List<Texture2D>(bitmaps.Count);
        try
        {
            for (int i = 0; i < bitmaps.Count; i++)
            {
                var tex = new Texture2D(bitmaps[i].Width, bitmaps[i].Height) { name = $"gif_frame_{i}" };
                tex.CopyFrom(bitmaps[i]);
                tex.Apply();
                textures.Add(tex);
            }
        }
        catch (InvalidOperationException e)
        {
            foreach (var t in textures) t.Dispose();
            error = e.Message;
            return false;
        }
        finally
        {
            foreach (var b in bitmaps) b.Dispose();
        }
        animation = new GifAnimation(textures, delays, loopCount);
        return true;
    }

    /// <summary>
    /// The composited frames as Skia bitmaps (rows top to bottom, premultiplied; the caller disposes them), each
    /// frame's delay in seconds and the loop count (-1 forever, 0 once, n repeats). Null with a message on failure.
    /// </summary>
    public static List<SKBitmap>? DecodeBitmaps(byte[]? data, out float[] delays, out int loopCount, out string error, int maxSize = 0)
    {
        var warnings = new List<string>();
        var bitmaps = DecodeCore(data, out delays, out loopCount, out error, maxSize, warnings, wholeFile: false);
        foreach (var w in warnings) Debug.LogWarning("[GifDecoder] " + w);
        return bitmaps;
    }

    /// <summary>As <see cref="DecodeBitmaps"/>, with its warnings collected instead of logged (safe on any thread).</summary>
    static List<SKBitmap>? DecodeCore(byte[]? data, out float[] delays, out int loopCount, out string error, int maxSize, List<string> warnings, bool wholeFile)
    {
        delays = Array.Empty<float>();
        loopCount = 0;
        error = "";
        if (data == null || data.Length == 0)
        {
            error = "数据为空";
            return null;
        }
        using var skData = SKData.CreateCopy(data);
        using var codec = SKCodec.Create(skData);
        if (codec == null)
        {
            error = $"无法识别的图片数据";
            return null;
        }
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        if (info.Width <= 0 || info.Height <= 0 || (long)info.Width * info.Height > ImageConversion.MaxDecodedPixels)
        {
            error = $"图片尺寸无效: {info.Width}x{info.Height}";
            return null;
        }
        var frameInfos = codec.FrameInfo;
        int count = Math.Max(1, codec.FrameCount);
        var (outW, outH) = ImageConversion.FitSize(info.Width, info.Height, maxSize);
        // Full-size canvases stay until the end: later frames may build on any earlier one. Each must stay
        // unchanged once decoded, since a later frame's decode starts from a copy of it.
        var canvases = new List<SKBitmap>(count);
        var output = new List<SKBitmap>(count);
        var delayList = new List<float>(count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                if ((long)info.Width * info.Height * (i + 1) > MaxTotalPixels)
                {
                    warnings.Add($"动图太大, 只保留前 {i} 帧");
                    break;
                }
                var bmp = new SKBitmap(info);
                int required = i < frameInfos.Length ? frameInfos[i].RequiredFrame : -1;
                SKCodecOptions options;
                if (required >= 0 && required < canvases.Count)
                {
                    canvases[required].GetPixelSpan().CopyTo(bmp.GetPixelSpan());
                    options = new SKCodecOptions(i, required);
                }
                else
                {
                    bmp.Erase(SKColors.Transparent);
                    options = new SKCodecOptions(i);
                }
                var result = codec.GetPixels(info, bmp.GetPixels(), options);
                if (result != SKCodecResult.Success)
                {
                    bmp.Dispose();
                    if (i == 0)
                    {
                        error = $"第一帧解码失败 ({result})";
                        return null;
                    }
                    if (wholeFile)
                    {
                        // Scaled frames are copies; the canvases go in the finally below.
                        foreach (var o in output) if (!canvases.Contains(o)) o.Dispose();
                        output.Clear();
                        error = $"第 {i} 帧解码失败 ({result})";
                        return null;
                    }
                    // A cut-off file keeps the frames before the damage.
                    warnings.Add($"第 {i} 帧解码失败 ({result}), 只保留前 {i} 帧");
                    break;
                }
                canvases.Add(bmp);
                // At full size the canvas itself is the frame; scaled frames are copies.
                output.Add(outW == info.Width && outH == info.Height ? bmp : ImageConversion.ResizeTo(Copy(bmp), outW, outH));
                delayList.Add(FrameDelaySeconds(i < frameInfos.Length ? frameInfos[i].Duration : 0));
            }
        }
        finally
        {
            foreach (var c in canvases)
                if (!output.Contains(c)) c.Dispose();
        }
        if (output.Count == 0)
        {
            error = "没有帧数据";
            return null;
        }
        delays = delayList.ToArray();
        loopCount = codec.RepetitionCount;
        return output;
    }

    static SKBitmap Copy(SKBitmap src)
    {
        var copy = new SKBitmap(src.Info);
        src.GetPixelSpan().CopyTo(copy.GetPixelSpan());
        return copy;
    }
}
