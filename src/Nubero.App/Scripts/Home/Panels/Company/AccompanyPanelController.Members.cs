using Nubero.Engine.UI;

/// <summary>
/// The page's members under the names other code and scenes use: the module controllers, the button shown while
/// running, the three ambience options and their marks (kept inside as ordered lists: rain, cafe, cabin), the sheet's
/// motion and the ambience's volume, and playing or stopping the confirmed ambience.
/// </summary>
public partial class AccompanyPanelController
{
    public const string SoundKey = AmbiencePreference;
    public const int MusicOptionCount = 3;
    public const float FallbackMusicPanelSlideDistance = 900f;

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

    /// <summary>Loops the confirmed ambience (0 rain, 1 cafe, 2 cabin) at <see cref="ambienceVolume"/>.</summary>
    public void PlayConfirmedAmbience() =>
        AudioManager.Instance?.PlaySFX(AmbienceClips[Math.Clamp(confirmedAmbience, 0, AmbienceClips.Length - 1)], ambienceVolume, 1f, true,
            CompanionshipSessionPanel.AmbienceLoopKey);

    public void StopAmbience() => AudioManager.Instance?.StopSFX(CompanionshipSessionPanel.AmbienceLoopKey);
}
