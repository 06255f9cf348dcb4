namespace Nubero.Engine;

/// <summary>
/// Plays clips in 2D: one main clip (play, pause, stop, loop, seek) and any number of one-shots on top.
/// Disabling or deactivating the source stops it; with <see cref="playOnAwake"/> it starts again when enabled.
/// </summary>
public sealed class AudioSource : MonoBehaviour
{
    [SerializeField] AudioClip? clipValue;
    [SerializeField] float volumeValue = 1f;
    [SerializeField] float pitchValue = 1f;
    [SerializeField] float panValue;
    [SerializeField] bool loopValue;
    [SerializeField] bool muteValue;
    [SerializeField] bool playOnAwakeValue = true;
    [SerializeField] bool ignorePauseValue;
    [SerializeField] AudioMixerGroup? group;
    readonly AudioVoice main = new();
    readonly List<AudioVoice> shots = new();
    double startPosition;

    public AudioSource() => AudioSettings.EnsureStarted();

    static object sync => AudioSettings.mixer.syncRoot;

    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (ReferenceEquals(clipValue, value)) return;
            // A new clip starts from its beginning; a playing source stops, as it cannot keep its place.
            Stop();
            clipValue = value;
            startPosition = 0;
        }
    }

    /// <summary>0..1.</summary>
    public float volume
    {
        get => volumeValue;
        set { volumeValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); Sync(); }
    }

    /// <summary>Playback speed: -3..3, 1 normal; negative plays backwards.</summary>
    public float pitch
    {
        get => pitchValue;
        set { pitchValue = float.IsNaN(value) ? 1f : Math.Clamp(value, -3f, 3f); Sync(); }
    }

    /// <summary>Left/right balance, -1..1.</summary>
    public float panStereo
    {
        get => panValue;
        set { panValue = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f); Sync(); }
    }

    public bool loop
    {
        get => loopValue;
        set { loopValue = value; Sync(); }
    }

    public bool mute
    {
        get => muteValue;
        set { muteValue = value; Sync(); }
    }

    public bool playOnAwake
    {
        get => playOnAwakeValue;
        set => playOnAwakeValue = value;
    }

    public bool ignoreListenerPause
    {
        get => ignorePauseValue;
        set { ignorePauseValue = value; Sync(); }
    }

    public AudioMixerGroup? outputAudioMixerGroup
    {
        get => group;
        set { group = value; Sync(); }
    }

    // Settings of positional sound. Sources here always play in 2D; the values are kept for callers that set them.
    public float spatialBlend { get; set; }
    public bool spatialize { get; set; }
    public float spread { get; set; }
    public float dopplerLevel { get; set; } = 1f;
    public AudioRolloffMode rolloffMode { get; set; } = AudioRolloffMode.Logarithmic;
    public float minDistance { get; set; } = 1f;
    public float maxDistance { get; set; } = 500f;
    public int priority { get; set; } = 128;
    public float reverbZoneMix { get; set; } = 1f;
    public bool bypassEffects { get; set; }

    /// <summary>True while the main clip or a one-shot plays (false while paused).</summary>
    public bool isPlaying
    {
        get
        {
            lock (sync)
            {
                if (main.playing && !main.paused) return true;
                foreach (var s in shots) if (s.playing && !s.paused) return true;
                return false;
            }
        }
    }

    /// <summary>Play position of the main clip in seconds.</summary>
    public float time
    {
        get => clipValue is { frequency: > 0 } c ? timeSamples / (float)c.frequency : 0f;
        set
        {
            if (clipValue is not { frequency: > 0 } c) return;
            SeekFrames(Math.Clamp(value, 0f, c.length) * (double)c.frequency);
        }
    }

    /// <summary>Play position of the main clip in frames.</summary>
    public int timeSamples
    {
        get
        {
            lock (sync) return (int)(main.playing || main.paused ? main.position : startPosition);
        }
        set => SeekFrames(value);
    }

    void SeekFrames(double frames)
    {
        if (clipValue is not { } c) return;
        frames = Math.Clamp(frames, 0, Math.Max(0, c.samples - 1));
        lock (sync)
        {
            startPosition = frames;
            if (main.playing || main.paused) main.position = frames;
        }
    }

    public void Play() => PlayDelayed(0f);

    /// <summary>Starts the main clip after <paramref name="delay"/> seconds, from the start (or the position set while stopped).</summary>
    public void PlayDelayed(float delay)
    {
        if (clipValue is null || clipValue.destroyed || !CanPlay()) return;
        lock (sync)
        {
            main.clip = clipValue;
            main.position = pitchValue < 0 ? clipValue.samples - 1 : startPosition;
            main.paused = false;
            main.delayFrames = delay > 0 ? (long)(delay * AudioSettings.mixer.sampleRate) : 0;
            Apply(main);
            main.playing = true;
            startPosition = 0;
        }
        AudioSettings.mixer.Add(main);
    }

    /// <summary>Plays a clip once on top of whatever plays; it does not loop and ignores the main clip's position.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || clip.destroyed || !CanPlay()) return;
        var v = new AudioVoice { clip = clip, oneShot = true, scale = Math.Max(0f, volumeScale) };
        lock (sync)
        {
            Apply(v);
            v.loop = false;
            v.playing = true;
            shots.RemoveAll(s => !s.playing);
            shots.Add(v);
        }
        AudioSettings.mixer.Add(v);
    }

    /// <summary>Stops the main clip and every one-shot; the next Play starts from the beginning.</summary>
    public void Stop()
    {
        lock (sync)
        {
            main.playing = false;
            main.paused = false;
            main.position = 0;
            foreach (var s in shots) s.playing = false;
            shots.Clear();
        }
        AudioSettings.mixer.Remove(main);
    }

    public void Pause()
    {
        lock (sync)
        {
            if (main.playing) main.paused = true;
            foreach (var s in shots) s.paused = true;
        }
    }

    public void UnPause()
    {
        lock (sync)
        {
            main.paused = false;
            foreach (var s in shots) s.paused = false;
        }
    }

    /// <summary>Plays a clip on a temporary object that removes itself when the clip ends.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var src = go.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = clip;
        src.volume = volume;
        src.Play();
        Destroy(go, clip.length * 1.01f + 0.05f);
    }

    bool CanPlay()
    {
        if (isActiveAndEnabled) return true;
        if (!destroyed) Debug.LogWarning($"[AudioSource] 音源未启用, 无法播放: {name}");
        return false;
    }

    void Apply(AudioVoice v)
    {
        v.volume = volumeValue;
        v.pitch = pitchValue;
        v.pan = panValue;
        v.mute = muteValue;
        v.group = group;
        v.ignorePause = ignorePauseValue;
        if (!v.oneShot) v.loop = loopValue;
    }

    void Sync()
    {
        lock (sync)
        {
            Apply(main);
            foreach (var s in shots) Apply(s);
        }
    }

    protected override void OnEnable()
    {
        if (playOnAwakeValue && clipValue is not null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}
