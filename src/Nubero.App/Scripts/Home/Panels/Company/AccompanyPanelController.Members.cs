using Nubero.Engine.UI;

/// <summary>
/// The page's members under the names other code and scenes use: the module controllers, the button shown while
/// running, the three ambience options and their marks (kept inside as ordered lists: rain, cafe, cabin), the sheet's
/// motion and the ambience's volume, and playing or stopping the confirmed ambience.
/// </summary>
public partial class AccompanyPanelController
{
    public const int MusicOptionCount = 3;
    public const float FallbackMusicPanelSlideDistance = 900f;
    public const int DefaultWorkHour = 0;
    public const int DefaultWorkMinute = 25;

    public float ambienceVolume = 0.6f;
    public float musicPanelSlidePadding = 24f;
    public float musicPanelEnterDuration = 0.24f;
    public float musicPanelExitDuration = 0.2f;

    public WorkModePanel? workModeController { get => workModule; set => workModule = value; }
    public RestModeController? restModeController { get => restModule; set => restModule = value; }

    /// <summary>The button shown while a session runs (it ends the session).</summary>
    public Button? runningButton { get => exitButton; set => exitButton = value; }

    public Button? rainButton { get => At(ambienceButtons, 0); set => Put(ref ambienceButtons, 0, value); }
    public Button? cafeButton { get => At(ambienceButtons, 1); set => Put(ref ambienceButtons, 1, value); }
    /// <summary>The third option: the cabin sound.</summary>
    public Button? naturalButton { get => At(ambienceButtons, 2); set => Put(ref ambienceButtons, 2, value); }

    public GameObject? rainSelectedImage { get => At(ambienceSelectedMarks, 0); set => Put(ref ambienceSelectedMarks, 0, value); }
    public GameObject? cafeSelectedImage { get => At(ambienceSelectedMarks, 1); set => Put(ref ambienceSelectedMarks, 1, value); }
    public GameObject? cabinSelectedImage { get => At(ambienceSelectedMarks, 2); set => Put(ref ambienceSelectedMarks, 2, value); }

    static T? At<T>(T?[] list, int index) where T : class => index < list.Length ? list[index] : null;

    static void Put<T>(ref T?[] list, int index, T? value) where T : class
    {
        if (list.Length < MusicOptionCount) Array.Resize(ref list, MusicOptionCount);
        list[index] = value;
    }

    /// <summary>The three looped sounds: rain, cafe, cabin.</summary>
    public AudioClip? rainClip, cafeClip, cabinClip;

    /// <summary>The option names the missing-sound warning uses.</summary>
    static readonly string[] AmbienceClipNames = { "雨声", "咖啡馆", "坐舱" };

    AudioSource? ambienceSource;
    AudioClip? currentAmbienceClip;

    internal AudioSource? AmbienceSource => ambienceSource;

    /// <summary>Loops the confirmed ambience (0 rain, 1 cafe, above 1 cabin) on the page's own source at <see cref="ambienceVolume"/>.</summary>
    public void PlayConfirmedAmbience()
    {
        int choice = confirmedAmbience <= 0 ? 0 : confirmedAmbience == 1 ? 1 : 2;
        var clip = choice == 0 ? rainClip : choice == 1 ? cafeClip : cabinClip;
        if (clip == null)
        {
            StopAmbience();
            Debug.LogWarning("[AccompanyPanel] 陪伴背景音未绑定: " + AmbienceClipNames[choice]);
            return;
        }
        var source = EnsureAmbienceSource();
        if (currentAmbienceClip == clip && source.clip == clip && source.isPlaying)
        {
            source.volume = ambienceVolume;
            return;
        }
        source.Stop();
        source.clip = clip;
        source.loop = true;
        source.volume = ambienceVolume;
        source.Play();
        currentAmbienceClip = clip;
    }

    AudioSource EnsureAmbienceSource()
    {
        if (ambienceSource == null) ambienceSource = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        var source = ambienceSource;
        AudioManager.ConfigureManagedSource(source);
        source.loop = true;
        return source;
    }

    /// <summary>Stops the page's ambience and forgets its clip.</summary>
    public void StopAmbience()
    {
        if (ambienceSource != null)
        {
            ambienceSource.Stop();
            ambienceSource.clip = null;
        }
        currentAmbienceClip = null;
    }
}
