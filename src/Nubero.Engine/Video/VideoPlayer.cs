namespace Nubero.Engine;

/// <summary>
/// Plays one clip: from an http/https address (<see cref="url"/>, the only kind an address may be) or, with
/// <see cref="source"/> <see cref="VideoSource.VideoClip"/>, one of the app's own files (<see cref="clipPath"/>): <see cref="Prepare"/> probes it and raises
/// <see cref="prepareCompleted"/> with <see cref="width"/> and <see cref="height"/> known; <see cref="Play"/> shows its
/// frames in <see cref="texture"/> (and in <see cref="targetTexture"/> when set) as the clock advances and plays its
/// sound through an audio source; the end raises <see cref="loopPointReached"/> once (each turn when looping); a
/// missing ffmpeg, a missing or broken file raise <see cref="errorReceived"/> once. Events arrive on the main thread
/// in this component's Update. Decoding goes through <see cref="decoderFactory"/> (ffmpeg unless a test swaps it).
/// </summary>
public sealed class VideoPlayer : MonoBehaviour
{
    /// <summary>Makes the decoder for a checked input (an http/https address or a clip's full path); tests install fakes. Reset with the world.</summary>
    public static Func<string, IVideoDecoder> decoderFactory = DefaultFactory;

    static IVideoDecoder DefaultFactory(string url) => new FfmpegVideoDecoder(url);

    static VideoPlayer() => EngineRuntime.OnReset(() => decoderFactory = DefaultFactory);

    /// <summary>How long the frame step waits for a late frame before it holds the clock (buffering).</summary>
    static readonly TimeSpan FrameWait = TimeSpan.FromMilliseconds(100);

    IVideoDecoder? decoder;
    Texture2D? frameTexture;
    byte[]? frameBytes;
    AudioSource? sound;
    bool wantPlay, playing, preparedRaised, errorRaised, endRaised;
    double clock;
    long shownFrame = -1;

    /// <summary>The clip's http or https address (<see cref="VideoSource.Url"/>); any other address is refused with an error.</summary>
    public string url { get; set; } = "";

    /// <summary>The full path of one of the app's own clips (<see cref="VideoSource.VideoClip"/>).</summary>
    public string clipPath { get; set; } = "";

    public VideoSource source { get; set; } = VideoSource.Url;
    public VideoRenderMode renderMode { get; set; } = VideoRenderMode.APIOnly;
    public VideoAudioOutputMode audioOutputMode { get; set; } = VideoAudioOutputMode.Direct;

    /// <summary>When set, every shown frame is also drawn into it, stretched to its size (the frame on screen at once).</summary>
    public RenderTexture? targetTexture
    {
        get => target;
        set
        {
            target = value;
            if (shownFrame >= 0) DrawIntoTarget();
        }
    }

    RenderTexture? target;

    public bool isLooping { get; set; }
    public bool playOnAwake { get; set; } = true;
    public bool skipOnDrop { get; set; } = true;

    /// <summary>Sound volume of the clip, 0..1.</summary>
    public float volume { get; set; } = 1f;

    public bool isPrepared { get; private set; }
    public bool isPlaying => playing;
    /// <summary>Stopped by <see cref="Pause"/> and not played since.</summary>
    public bool isPaused { get; private set; }

    /// <summary>Frame size in pixels; 0 before prepared.</summary>
    public uint width { get; private set; }
    public uint height { get; private set; }
    public float frameRate { get; private set; }
    public ulong frameCount { get; private set; }

    /// <summary>Index of the frame shown; -1 before the first.</summary>
    public long frame => shownFrame;

    /// <summary>Playback position in seconds.</summary>
    public double time => clock;

    /// <summary>Clip length in seconds.</summary>
    public double length { get; private set; }

    /// <summary>The current frame (made when prepared).</summary>
    public Texture? texture => (Texture?)targetTexture ?? frameTexture;

    public event Action<VideoPlayer>? prepareCompleted;
    public event Action<VideoPlayer>? playbackStarted;
    public event Action<VideoPlayer>? loopPointReached;
    public event Action<VideoPlayer, string>? errorReceived;

    protected override void Start()
    {
        if (playOnAwake && !string.IsNullOrEmpty(source == VideoSource.VideoClip ? clipPath : url)) Play();
    }

    /// <summary>Starts probing the clip; does nothing when it is prepared or preparing.</summary>
    public void Prepare()
    {
        if (decoder != null) return;
        errorRaised = preparedRaised = endRaised = false;
        isPrepared = false;
        var input = source == VideoSource.VideoClip ? Ffmpeg.CheckClip(clipPath, out var reason) : Ffmpeg.CheckInput(url, out reason);
        if (input == null)
        {
            RaiseError(reason);
            return;
        }
        decoder = decoderFactory(input);
    }

    /// <summary>Plays from where it stopped; prepares first when needed.</summary>
    public void Play()
    {
        wantPlay = true;
        isPaused = false;
        if (decoder == null) Prepare();
        if (isPrepared) BeginPlaying();
    }

    public void Pause()
    {
        isPaused = playing || wantPlay;
        wantPlay = false;
        playing = false;
        if (sound != null) sound.Pause();
    }

    /// <summary>Stops, rewinds and lets the decoder go; the next <see cref="Play"/> prepares again.</summary>
    public void Stop()
    {
        isPaused = false;
        wantPlay = false;
        playing = false;
        if (sound != null) sound.Stop();
        decoder?.Dispose();
        decoder = null;
        isPrepared = false;
        clock = 0;
        shownFrame = -1;
    }

    void BeginPlaying()
    {
        if (playing) return;
        playing = true;
        endRaised = false;
        if (sound != null) { if (sound.time > 0f) sound.UnPause(); else sound.Play(); }
        try { playbackStarted?.Invoke(this); } catch (Exception e) { Debug.LogException(e); }
    }

    protected override void Update()
    {
        var d = decoder;
        if (d == null) return;
        if (!isPrepared)
        {
            if (d.state == VideoDecoderState.Failed)
            {
                var why = d.error;
                d.Dispose();
                decoder = null;
                RaiseError(why);
                return;
            }
            if (d.state != VideoDecoderState.Ready) return;
            OnPrepared(d);
            if (decoder != d) return; // a handler stopped or replaced it
            if (wantPlay) BeginPlaying();
        }
        AttachSound(d);
        if (!playing) return;
        Step(d, Time.deltaTime);
    }

    void OnPrepared(IVideoDecoder d)
    {
        var info = d.info;
        width = (uint)info.width;
        height = (uint)info.height;
        frameRate = (float)info.frameRate;
        length = info.length;
        frameCount = (ulong)Math.Max(0, Math.Round(info.length * info.frameRate));
        if (frameTexture == null || frameTexture.width != info.width || frameTexture.height != info.height)
        {
            if (frameTexture != null) Destroy(frameTexture);
            frameTexture = new Texture2D(info.width, info.height) { name = "VideoFrame" };
        }
        frameBytes = new byte[info.width * info.height * 4];
        isPrepared = true;
        clock = 0;
        shownFrame = -1;
        // The first frame is on screen as soon as the clip is prepared.
        ShowNextFrame(d);
        if (preparedRaised) return;
        preparedRaised = true;
        try { prepareCompleted?.Invoke(this); } catch (Exception e) { Debug.LogException(e); }
    }

    void AttachSound(IVideoDecoder d)
    {
        if (sound != null || audioOutputMode == VideoAudioOutputMode.None) return;
        var a = d.audio;
        if (a == null) return;
        var clip = AudioClip.Create("VideoSound", a.samples.Length / a.channels, a.channels, a.frequency, false);
        if (clip == null) return;
        clip.SetData(a.samples, 0);
        sound = gameObject.AddComponent<AudioSource>();
        sound.playOnAwake = false;
        sound.clip = clip;
        sound.volume = volume;
        if (playing)
        {
            sound.time = (float)Math.Min(clock, clip.length);
            sound.Play();
        }
    }

    void Step(IVideoDecoder d, float dt)
    {
        double next = clock + dt;
        long target = (long)Math.Floor(next * frameRate + 1e-6);
        while (shownFrame < target)
        {
            if (ShowNextFrame(d)) continue;
            if (d.ended) break;
            // The decoder is behind: hold the clock at the frame on screen instead of running ahead of it.
            next = Math.Max(clock, shownFrame / (double)frameRate);
            break;
        }
        clock = next;
        if (!d.ended) return;
        // Every frame was shown: the clip ends once the last one has had its time on screen.
        double end = (shownFrame + 1) / (double)frameRate;
        if (length > 0) end = Math.Min(end, length);
        if (clock + 1e-6 >= end) OnEnded(d);
    }

    bool ShowNextFrame(IVideoDecoder d)
    {
        if (frameBytes == null || frameTexture == null) return false;
        if (!d.TryReadFrame(frameBytes, shownFrame < 0 ? TimeSpan.FromSeconds(2) : FrameWait)) return false;
        frameTexture.LoadRawTextureData(frameBytes);
        frameTexture.Apply(false);
        shownFrame++;
        DrawIntoTarget();
        return true;
    }

    void DrawIntoTarget()
    {
        if (target == null || frameTexture == null || target.canvas is not { } canvas || frameTexture.GetSkiaImage() is not { } img) return;
        canvas.Clear();
        canvas.DrawImage(img, new SkiaSharp.SKRect(0, 0, target.width, target.height), new SkiaSharp.SKSamplingOptions(SkiaSharp.SKFilterMode.Linear));
    }

    void OnEnded(IVideoDecoder d)
    {
        if (endRaised) return;
        endRaised = true;
        if (isLooping)
        {
            d.Restart();
            clock = 0;
            shownFrame = -1;
            endRaised = false;
            if (sound != null) { sound.Stop(); sound.Play(); }
        }
        else
        {
            playing = false;
            wantPlay = false;
        }
        try { loopPointReached?.Invoke(this); } catch (Exception e) { Debug.LogException(e); }
    }

    void RaiseError(string message)
    {
        playing = false;
        wantPlay = false;
        if (errorRaised) return;
        errorRaised = true;
        Debug.LogWarning("[VideoPlayer] " + message);
        try { errorReceived?.Invoke(this, message); } catch (Exception e) { Debug.LogException(e); }
    }

    protected override void OnDestroy()
    {
        decoder?.Dispose();
        decoder = null;
        if (frameTexture != null) Destroy(frameTexture);
        frameTexture = null;
    }
}

public enum VideoSource
{
    VideoClip,
    Url,
}

public enum VideoRenderMode
{
    CameraFarPlane,
    CameraNearPlane,
    RenderTexture,
    MaterialOverride,
    APIOnly,
}

public enum VideoAudioOutputMode
{
    None,
    AudioSource,
    Direct,
    APIOnly,
}
