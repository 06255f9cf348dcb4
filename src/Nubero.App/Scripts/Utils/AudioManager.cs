/*
 * Plays music through one looping source and sound effects through pooled sources, with names
 * resolved through a clip table. AddToScene fills in the clips before Awake runs; Awake then
 * claims Instance, builds the sources and table, and subscribes to scene loads, which start or
 * silence the audio. Cross-fade and fade-out drive the same music source and share one coroutine
 * handle, so a running fade is cancelled before another starts. Looping effects started with a key
 * can be stopped singly by that key.
 */
using System.Collections;

/// <summary>
/// The one player of music and sound effects: one music source with cross-fades and a pool of effect sources
/// (10 to start, growing when all are busy). Kept across scene loads; a mini-game scene starts its music and
/// the home scene silences everything.
/// </summary>
public class AudioManager : MonoBehaviour
{
    [Serializable]
    public struct AudioData
    {
        public string name;
        public AudioClip? clip;
    }

    public const float MusicVolume = 1f;
    public const string HomeSceneName = "Home";

    /// <summary>
    /// Scene name to clip name, both case-sensitive. Two scenes may share a track: loading
    /// SodasGamePC while SodasMusic plays leaves it running, because PlayMusic ignores a clip that
    /// is already playing.
    /// </summary>
    public static readonly Dictionary<string, string> GameSceneBgm = new(StringComparer.Ordinal)
    {
        ["BubbleGame"] = "bubble_blow",
        ["CombGame"] = "CombBGM",
        ["PuzzleGame"] = "PuzzleBGM",
        ["FlappyBird"] = "FlappyBGM",
        ["SodasGame"] = "SodasMusic",
        ["SodasGamePC"] = "SodasMusic",
        ["BossGame"] = "boss_bgm",
    };

    public static AudioManager? Instance { get; private set; }

    /// <summary>
    /// Read once, in InitPool; changing it later does not resize the pool.
    /// </summary>
    public int poolSize = 10;
    public AudioMixerGroup? sfxGroup;
    public AudioMixerGroup? musicGroup;
    public List<AudioData> audioDatas = new();

    readonly Dictionary<string, AudioClip?> _clipDict = new(StringComparer.Ordinal);
    readonly List<AudioSource> _sfxPool = new();
    readonly Dictionary<string, AudioSource> _activeLoopingSFX = new(StringComparer.Ordinal);
    AudioSource? _musicSource;
    /// <summary>
    /// The running cross-fade or fade-out, null when there is none; both coroutines clear it as
    /// their last step.
    /// </summary>
    Coroutine? _fadeCoroutine;

    internal int PoolCount => _sfxPool.Count;
    internal AudioSource? MusicSource => _musicSource;
    internal bool IsFading => _fadeCoroutine != null;

    /// <summary>
    /// Adds a scene's audio manager: its own object holding the app's generated clips. The first one becomes
    /// <see cref="Instance"/> and stays across scene loads; one arriving with a later scene destroys itself.
    /// </summary>
    public static void AddToScene()
    {
        var go = new GameObject(nameof(AudioManager));
        // Keeps Awake from running inside AddComponent; it runs on reactivation, once audioDatas
        // is set, and BuildClips reads that list only then.
        go.SetActive(false);
        go.AddComponent<AudioManager>().audioDatas = GeneratedAudio.All();
        go.SetActive(true);
    }

    protected override void Awake()
    {
        // A duplicate leaves before creating sources or subscribing to scene loads.
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        InitPool();
        SceneManager.sceneLoaded += HandleSceneLoaded;
    }

    protected override void OnDestroy()
    {
        // A destroyed duplicate must not unsubscribe the live manager or clear its Instance.
        if (!ReferenceEquals(Instance, this)) return;
        SceneManager.sceneLoaded -= HandleSceneLoaded;
        Instance = null;
    }

    void InitPool()
    {
        _musicSource = gameObject.AddComponent<AudioSource>();
        ConfigureManagedSource(_musicSource);
        _musicSource.outputAudioMixerGroup = musicGroup;
        _musicSource.loop = true;
        for (int i = 0; i < poolSize; i++) AddSourceToPool();
        BuildClips();
    }

    /// <summary>
    /// Entries without a name are skipped, and the first of several entries with the same name
    /// wins. A null clip is still stored.
    /// </summary>
    void BuildClips()
    {
        foreach (var d in audioDatas)
            if (!string.IsNullOrEmpty(d.name)) _clipDict.TryAdd(d.name, d.clip);
    }

    /// <summary>
    /// A null name becomes the empty string, which BuildClips never adds, so it counts as not
    /// found. True means the name is known; the clip itself may be null.
    /// </summary>
    bool TryClip(string name, out AudioClip? clip) => _clipDict.TryGetValue(name ?? "", out clip);

    /// <summary>A plain 2D source at volume 1, not playing on creation: how every source the app makes is set up.</summary>
    public static void ConfigureManagedSource(AudioSource? s)
    {
        if (s == null) return;
        s.playOnAwake = false;
        s.spatialBlend = 0f;
        s.spatialize = false;
        s.volume = 1f;
        s.pitch = 1f;
        s.panStereo = 0f;
        s.spread = 0f;
        s.dopplerLevel = 0f;
        s.rolloffMode = AudioRolloffMode.Linear;
        s.minDistance = 1f;
        s.maxDistance = 500f;
        s.priority = 128;
    }

    AudioSource AddSourceToPool()
    {
        var s = gameObject.AddComponent<AudioSource>();
        ConfigureManagedSource(s);
        s.outputAudioMixerGroup = sfxGroup;
        _sfxPool.Add(s);
        return s;
    }

    void HandleSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        // A scene that is neither home nor in the table leaves the current music alone.
        if (scene.name == HomeSceneName) ExitGameAudio();
        else if (GameSceneBgm.TryGetValue(scene.name, out var music)) PlayMusic(music, 1f);
    }

    public void PlayMusic(string musicName, float fadeDuration = 1f)
    {
        DebugEX.Log("PlayMusic", musicName);
        if (!TryClip(musicName, out var clip))
        {
            Debug.LogWarning("[AudioManager] PlayMusic clip not found: " + musicName);
            return;
        }
        var source = _musicSource!;
        if (source.clip != clip)
        {
            if (fadeDuration > 0f)
            {
                CancelFade();
                _fadeCoroutine = StartCoroutine(CrossFade(clip, fadeDuration));
                return;
            }
            source.clip = clip;
        }
        else if (source.isPlaying)
        {
            return;
        }
        // Reached for a new clip without a fade, or for the same clip when it had stopped; either
        // starts at full volume.
        source.volume = MusicVolume;
        source.Play();
    }

    /// <summary>
    /// Fades the old clip out in the first half of the duration and the new one in during the
    /// second.
    /// </summary>
    IEnumerator CrossFade(AudioClip? next, float duration)
    {
        var source = _musicSource!;
        float start = source.isPlaying ? source.volume : 0f;
        float half = duration * 0.5f;
        // Also guards the loop below: a stopped source has start 0 but may still have volume 1, so
        // each step would subtract nothing and the loop would never end.
        if (start > 0.001f)
        {
            while (source.volume > 0f)
            {
                // Scaling by start makes the fade-out last half the duration from any volume: with
                // start 0.5, half 0.5 s and 0.1 s frames, each step takes 0.1, so five frames
                // reach zero.
                source.volume -= start * Time.deltaTime / half;
                yield return null;
            }
            source.Stop();
        }
        else
        {
            source.Stop();
        }
        source.clip = next;
        source.volume = 0f;
        source.Play();
        while (source.volume < 1f)
        {
            source.volume += Time.deltaTime / half;
            yield return null;
        }
        source.volume = 1f;
        _fadeCoroutine = null;
    }

    public void StopMusic(float fadeDuration = 1f)
    {
        var source = _musicSource;
        if (source == null || !source.isPlaying) return;
        // Stopping at once also ends a cross-fade, which would otherwise start its new clip afterwards.
        CancelFade();
        if (fadeDuration <= 0f)
        {
            source.Stop();
            // With the clip cleared, a later PlayMusic of the same name counts as a change and can
            // fade in again.
            source.clip = null;
            return;
        }
        _fadeCoroutine = StartCoroutine(FadeOut(fadeDuration));
    }

    IEnumerator FadeOut(float duration)
    {
        var source = _musicSource!;
        float start = source.volume;
        while (source.volume > 0f)
        {
            source.volume -= start * Time.deltaTime / duration;
            yield return null;
        }
        source.Stop();
        source.clip = null;
        // Restored only after Stop, so the jump back to full volume is not heard.
        source.volume = 1f;
        _fadeCoroutine = null;
    }

    void CancelFade()
    {
        // The volume stays where the fade left it, and a following cross-fade starts from there.
        if (_fadeCoroutine != null) StopCoroutine(_fadeCoroutine);
        _fadeCoroutine = null;
    }

    public void PlaySFX(string sfxName, float volume = 1f, float pitch = 1f, bool loop = false, string loopKey = "")
    {
        if (!TryClip(sfxName, out var clip))
        {
            Debug.LogWarning("[AudioManager] PlaySFX clip not found: " + sfxName);
            return;
        }
        var source = GetFreeSFXSource();
        // Pooled sources keep the settings of their last use, so each one is set again here.
        source.clip = clip;
        source.volume = volume;
        source.pitch = pitch;
        source.loop = loop;
        source.Play();
        if (loop && !string.IsNullOrEmpty(loopKey))
        {
            // Ends the previous loop under this key. It must come before the new source is
            // registered, or StopSFX would stop the sound just started.
            StopSFX(loopKey);
            _activeLoopingSFX[loopKey] = source;
        }
    }

    AudioSource GetFreeSFXSource()
    {
        // A source marked as looping stays reserved even when it is not playing; StopSFX clears
        // the flag to release it.
        foreach (var s in _sfxPool)
            if (s != null && !s.isPlaying && !s.loop) return s;
        return AddSourceToPool();
    }

    public void StopSFX(string loopKey)
    {
        if (loopKey == null || !_activeLoopingSFX.Remove(loopKey, out var source) || source == null) return;
        source.Stop();
        source.loop = false;
    }

    public void StopAllSFX()
    {
        foreach (var s in _sfxPool)
        {
            if (s == null || !s.isPlaying) continue;
            s.Stop();
            s.loop = false;
        }
        // Catches keyed loops the first pass skipped because they were not playing, so their loop
        // flag is cleared too.
        foreach (var s in _activeLoopingSFX.Values)
        {
            if (s == null) continue;
            s.Stop();
            s.loop = false;
        }
        _activeLoopingSFX.Clear();
    }

    public void ExitGameAudio()
    {
        // Needed besides StopMusic's own cancel, which is not reached when the music source is not
        // playing.
        CancelFade();
        StopAllSFX();
        StopMusic(0f);
    }
}
