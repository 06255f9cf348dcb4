/*
 * Turns one video input into a queue of raw pictures and an optional sound track without blocking
 * the thread that polls it. The constructor starts Prepare on a pool thread, which probes the
 * input, starts the picture process and waits for a first frame before the state turns Ready. A
 * background thread in ReadFrames fills the queue while TryReadFrame drains it, and used buffers
 * return through a spare bag. Volatile fields carry results between these threads, and gate orders
 * starting, restarting and disposing. TryReadFrame and Restart do nothing until the state is
 * Ready.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Nubero.Engine;

/// <summary>
/// Decodes a clip with the system's ffmpeg: ffprobe reads size, rate and length; one ffmpeg process streams raw
/// RGBA frames (flipped so rows run from the bottom) into a small bounded queue, another decodes the sound into
/// memory. A missing ffmpeg, a missing or broken file and a stream that gives no frame all end in
/// <see cref="VideoDecoderState.Failed"/> with a readable reason.
/// </summary>
public sealed class FfmpegVideoDecoder : IVideoDecoder
{
    /// <summary>Frames decoded ahead of the player; bounds memory to a few frames whatever the clip's length.</summary>
    const int QueuedFrames = 6;
    /// <summary>Largest frame accepted (pixels), so a hostile file cannot make us allocate without bound.</summary>
    const long MaxPixels = 4096L * 4096L;
    /// <summary>Longest sound track kept in memory, seconds; longer clips play silently.</summary>
    const double MaxAudioSeconds = 600;
    /// <summary>
    /// Passed to ffmpeg as the output format, so the sound is converted to this rate and channel
    /// count whatever the source has.
    /// </summary>
    const int AudioRate = 44100, AudioChannels = 2;

    readonly string url;
    /// <summary>
    /// Ready is written after probed is filled in; since the field is volatile, a thread that sees
    /// Ready also sees the complete info.
    /// </summary>
    volatile VideoDecoderState currentState = VideoDecoderState.Preparing;
    volatile string failure = "";
    volatile VideoAudio? decodedAudio;
    VideoStreamInfo probed;
    bool hasAudio;
    Process? video;
    BlockingCollection<byte[]>? frames;
    readonly ConcurrentBag<byte[]> spare = new();
    volatile bool videoDone;
    readonly ManualResetEventSlim firstFrameOrEnd = new();
    int framesSeen;
    bool disposed;
    /// <summary>
    /// Held while a process is started or stopped and while disposed is set, so no picture process
    /// starts after Dispose.
    /// </summary>
    readonly object gate = new();

    public FfmpegVideoDecoder(string url)
    {
        this.url = url;
        Task.Run(Prepare);
    }

    public VideoDecoderState state => currentState;
    public VideoStreamInfo info => probed;
    public string error => failure;
    public VideoAudio? audio => decodedAudio;
    /// <summary>
    /// Needs both the reader finished and the queue drained: with three frames still queued after
    /// ffmpeg exits, this stays false until they are taken.
    /// </summary>
    public bool ended => currentState == VideoDecoderState.Ready && videoDone && (frames?.Count ?? 0) == 0;

    void Fail(string reason)
    {
        // The reason goes in before the state, so whoever sees Failed can already read it.
        failure = reason;
        currentState = VideoDecoderState.Failed;
    }

    void Prepare()
    {
        try
        {
            if (!Ffmpeg.IsAvailable) { Fail(Ffmpeg.MissingText); return; }
            var input = Ffmpeg.CheckChecked(url, out var reason);
            if (input == null) { Fail(reason); return; }
            if (!Probe(input, out reason)) { Fail(reason); return; }
            lock (gate)
            {
                if (disposed) return;
                StartVideo(input);
            }
            // Sound is decoded alongside the pictures and Ready does not wait for it, so audio can
            // still be null when playback starts.
            if (hasAudio && probed.length <= MaxAudioSeconds) Task.Run(() => DecodeAudio(input));
            // Ready only once the first frame is in (or the stream proved empty), so a clip whose frames cannot be
            // decoded fails instead of looking prepared.
            while (!disposed && !firstFrameOrEnd.Wait(50)) { }
            if (disposed) return;
            if (frames!.Count == 0) { Fail(string.IsNullOrEmpty(failure) ? "视频没有可解码的画面" : failure); return; }
            currentState = VideoDecoderState.Ready;
        }
        catch (Exception e)
        {
            Fail("视频解码失败: " + e.Message);
        }
    }

    bool Probe(string input, out string reason)
    {
        reason = "";
        var args = new List<string> { "-v", "error", "-print_format", "json", "-show_entries",
            "stream=codec_type,width,height,avg_frame_rate,r_frame_rate:format=duration" };
        args.AddRange(Ffmpeg.InputArgs(input));
        using var p = Ffmpeg.Start(Ffmpeg.FfprobePath!, args);
        var errors = new System.Text.StringBuilder();
        // Error output is drained by events while ReadToEnd reads the other pipe; left unread, a
        // full error pipe could block ffprobe and this method with it. The handler runs on another
        // thread, hence the lock.
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        var json = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(20_000)) { try { p.Kill(true); } catch { } reason = "读取视频信息超时"; return false; }
        p.WaitForExit(); // the error lines are all in once the process has exited
        string err;
        lock (errors) err = errors.ToString().Trim();
        if (p.ExitCode != 0) { reason = "无法读取视频: " + LastLine(err); return false; }
        using var doc = JsonDocument.Parse(json.Length > 0 ? json : "{}");
        int w = 0, h = 0;
        double fps = 0;
        if (doc.RootElement.TryGetProperty("streams", out var streams))
            foreach (var s in streams.EnumerateArray())
            {
                var type = s.TryGetProperty("codec_type", out var t) ? t.GetString() : "";
                if (type == "audio") hasAudio = true;
                // The first video stream with a width wins; later ones are skipped.
                if (type != "video" || w > 0) continue;
                w = s.TryGetProperty("width", out var wp) ? wp.GetInt32() : 0;
                h = s.TryGetProperty("height", out var hp) ? hp.GetInt32() : 0;
                fps = Rate(s, "avg_frame_rate");
                if (fps <= 0) fps = Rate(s, "r_frame_rate");
            }
        if (w <= 0 || h <= 0) { reason = "文件里没有视频画面"; return false; }
        // Widened to long before multiplying so huge sizes cannot overflow int. 4096x4096 is
        // 16,777,216 pixels and just passes; one more column is refused.
        if ((long)w * h > MaxPixels) { reason = $"视频画面过大: {w}x{h}"; return false; }
        double length = 0;
        if (doc.RootElement.TryGetProperty("format", out var format) && format.TryGetProperty("duration", out var d))
            double.TryParse(d.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out length);
        // A rate that is zero, negative or 1000 and up becomes 25, because the player divides by
        // it. A missing or unreadable duration stays 0.
        probed = new VideoStreamInfo(w, h, fps is > 0 and < 1000 ? fps : 25, Math.Max(0, length));
        return true;
    }

    /// <summary>
    /// Reads a fraction as ffprobe prints it: "30000/1001" gives about 29.97, while "0/0" or a
    /// missing key gives 0, which sends the caller to its next choice.
    /// </summary>
    static double Rate(JsonElement s, string key)
    {
        var text = s.TryGetProperty(key, out var v) ? v.GetString() ?? "" : "";
        var parts = text.Split('/');
        if (parts.Length == 2 && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var n)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0)
            return n / m;
        return 0;
    }

    void StartVideo(string input)
    {
        var args = new List<string> { "-v", "error", "-nostdin" };
        args.AddRange(Ffmpeg.InputArgs(input));
        args.AddRange(new[] { "-map", "0:v:0", "-vf", "vflip", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1" });
        video = Ffmpeg.Start(Ffmpeg.FfmpegPath!, args);
        // When six frames wait, Add blocks the reader, which stops emptying the pipe and so makes
        // ffmpeg pause as well.
        frames = new BlockingCollection<byte[]>(QueuedFrames);
        videoDone = false;
        framesSeen = 0;
        // The thread gets its own process and queue as locals, because Restart replaces the fields
        // while an old reader may still be finishing.
        var p = video;
        var queue = frames;
        var lastError = new StringWriter();
        p.ErrorDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data)) lock (lastError) lastError.WriteLine(e.Data); };
        p.BeginErrorReadLine();
        var thread = new Thread(() => ReadFrames(p, queue, lastError)) { IsBackground = true, Name = "video-decode" };
        thread.Start();
    }

    void ReadFrames(Process p, BlockingCollection<byte[]> queue, StringWriter lastError)
    {
        // Raw video has no frame headers, so this byte count is the only frame boundary: 1920x1080
        // takes 8,294,400 bytes.
        int size = probed.width * probed.height * 4;
        var stream = p.StandardOutput.BaseStream;
        try
        {
            while (true)
            {
                if (!spare.TryTake(out var buf) || buf.Length != size) buf = new byte[size];
                int got = 0;
                // A pipe read may return fewer bytes than asked, so it repeats until the frame is
                // full; a partial frame at the end of the stream is dropped.
                while (got < size)
                {
                    int n = stream.Read(buf, got, size - got);
                    if (n <= 0) break;
                    got += n;
                }
                if (got < size) break;
                queue.Add(buf);
                Interlocked.Increment(ref framesSeen);
                firstFrameOrEnd.Set();
            }
            p.WaitForExit(5_000);
            // Only a stream that gave no frame at all counts as failed; one that breaks off later
            // simply ends after its last whole frame.
            if (framesSeen == 0 && p.HasExited && p.ExitCode != 0)
                lock (lastError) failure = "视频解码失败: " + LastLine(lastError.ToString());
        }
        catch (InvalidOperationException) { } // the queue was closed: the decoder was disposed or restarted
        catch (IOException) { }
        finally
        {
            // Set on every way out and before the event, so Prepare wakes even when no frame came.
            videoDone = true;
            firstFrameOrEnd.Set();
        }
    }

    /// <summary>
    /// Runs on its own pool task; a failure is only logged and audio stays null, so the clip plays
    /// on silently.
    /// </summary>
    void DecodeAudio(string input)
    {
        try
        {
            var args = new List<string> { "-v", "error", "-nostdin" };
            args.AddRange(Ffmpeg.InputArgs(input));
            args.AddRange(new[] { "-map", "0:a:0", "-vn", "-f", "f32le", "-ac", AudioChannels.ToString(CultureInfo.InvariantCulture),
                "-ar", AudioRate.ToString(CultureInfo.InvariantCulture), "pipe:1" });
            using var p = Ffmpeg.Start(Ffmpeg.FfmpegPath!, args);
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            using var ms = new MemoryStream();
            p.StandardOutput.BaseStream.CopyTo(ms);
            p.WaitForExit(5_000);
            var bytes = ms.GetBuffer().AsSpan(0, (int)ms.Length);
            // Rounds down to whole sample pairs: 1006 bytes hold 251 floats, of which 250 are
            // kept.
            int count = bytes.Length / 4 / AudioChannels * AudioChannels;
            if (count == 0 || disposed) return;
            var samples = new float[count];
            System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(bytes)[..count].CopyTo(samples);
            decodedAudio = new VideoAudio(samples, AudioChannels, AudioRate);
        }
        catch (Exception e)
        {
            Debug.LogWarning("[VideoPlayer] 视频声音解码失败: " + e.Message);
        }
    }

    public bool TryReadFrame(byte[] rgba, TimeSpan wait)
    {
        var queue = frames;
        if (queue == null || currentState != VideoDecoderState.Ready) return false;
        byte[]? buf;
        try
        {
            if (!queue.TryTake(out buf, wait)) return false;
        }
        catch (ObjectDisposedException) { return false; }
        // The caller gets a copy, so the buffer can go back to the reader for a later frame. A
        // shorter target receives only the bytes that fit.
        Buffer.BlockCopy(buf, 0, rgba, 0, Math.Min(buf.Length, rgba.Length));
        spare.Add(buf);
        return true;
    }

    /// <summary>
    /// Rewinds by killing the picture process and starting a new one; the decoded sound is kept.
    /// The input is checked again because a clip file may have gone since.
    /// </summary>
    public void Restart()
    {
        lock (gate)
        {
            if (disposed || currentState != VideoDecoderState.Ready) return;
            StopVideo();
            var input = Ffmpeg.CheckChecked(url, out _);
            if (input != null) StartVideo(input);
        }
    }

    /// <summary>
    /// Callers hold gate. Killing ffmpeg ends the pipe a reader may be waiting on, and
    /// CompleteAdding wakes one blocked in Add with the exception ReadFrames catches.
    /// </summary>
    void StopVideo()
    {
        // The process can exit between the check and the kill, so an exception here is ignored.
        try { if (video is { HasExited: false }) video.Kill(true); } catch { }
        video?.Dispose();
        video = null;
        frames?.CompleteAdding();
        frames = null;
    }

    static string LastLine(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length > 0 ? lines[^1] : "ffmpeg 返回错误";
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            // Also read by the wait loop in Prepare, which then leaves within about 50 ms.
            disposed = true;
            StopVideo();
        }
    }
}
