using Nubero.Engine.UI;
using Nubero.Engine.Skelo;
using Nubero.UI;

/// <summary>
/// The page a session runs on: the companion, the work or the rest module, the ambience choice and the start
/// and end buttons. The chosen ambience loops while a session runs; the page closes when its session ends.
/// </summary>
public class AccompanyPanelController : MonoBehaviour
{
    public const string AmbiencePreference = "companionship_background_sound";
    public static readonly string[] AmbienceNames = { "雨声", "咖啡馆", "自然音" };
    public static readonly string[] AmbienceClips = GeneratedAudio.AmbienceNames;

    public GameObject? pageRoot;
    public WorkModePanel? workModule;
    public RestModeController? restModule;
    public SkeletonGraphic? companion;
    public Button? startButton;
    public Button? exitButton;
    public Button? backButton;
    public RichText? titleText;
    public RichText?[] ambienceTexts = Array.Empty<RichText?>();
    public Button?[] ambienceButtons = Array.Empty<Button?>();

    CompanionshipSessionPanel? active;

    public CompanionshipSessionPanel? ActiveModule => active;
    public bool IsOpen => pageRoot != null && pageRoot.activeSelf;

    protected override void Awake()
    {
        startButton?.onClick.AddListener(() => active?.StartTimer());
        exitButton?.onClick.AddListener(() => active?.RequestExitConfirmation());
        backButton?.onClick.AddListener(() => active?.RequestExitConfirmation());
        for (int i = 0; i < ambienceButtons.Length; i++)
        {
            int index = i;
            ambienceButtons[i]?.onClick.AddListener(() => SelectAmbience(index));
        }
        if (workModule != null) workModule.accompany = this;
        if (restModule != null) restModule.accompany = this;
    }

    /// <summary>The stored ambience, clamped to the three options.</summary>
    public static int StoredAmbience() => Math.Clamp(PlayerPrefs.GetInt(AmbiencePreference, 0), 0, AmbienceNames.Length - 1);

    public void SelectAmbience(int index)
    {
        index = Math.Clamp(index, 0, AmbienceNames.Length - 1);
        PlayerPrefs.SetInt(AmbiencePreference, index);
        PlayerPrefs.Save();
        RefreshAmbience();
        if (active != null && active.IsSessionRunning) PlayAmbience();
    }

    void RefreshAmbience()
    {
        int chosen = StoredAmbience();
        for (int i = 0; i < ambienceTexts.Length && i < AmbienceNames.Length; i++)
            if (ambienceTexts[i] != null) ambienceTexts[i]!.text = (i == chosen ? "●  " : "○  ") + AmbienceNames[i];
    }

    public void OpenWorkStudy(int hours, int minutes)
    {
        if (workModule == null) return;
        Open(workModule, "专注陪伴", "Game_Work_Working_tuvel");
        workModule.PrepareCountdown(hours, minutes);
    }

    public void OpenRestSleep()
    {
        if (restModule == null) return;
        Open(restModule, "休息陪伴", "Idle_Sleep_tuvel");
        restModule.PrepareCountUp();
    }

    void Open(CompanionshipSessionPanel module, string title, string pose)
    {
        if (active != null && active != module) active.ForceEnd();
        active = module;
        if (pageRoot != null)
        {
            pageRoot.SetActive(true);
            pageRoot.transform.SetAsLastSibling();
        }
        if (titleText != null) titleText.text = title;
        if (companion != null)
        {
            companion.startingAnimation = pose;
            companion.AnimationState?.SetAnimation(0, pose, true);
        }
        SetRunningButtons(false);
        RefreshAmbience();
    }

    internal void OnSessionStarted(CompanionshipMode mode)
    {
        SetRunningButtons(true);
        PlayAmbience();
    }

    void PlayAmbience() =>
        AudioManager.Instance?.PlaySFX(AmbienceClips[StoredAmbience()], 0.6f, 1f, true, CompanionshipSessionPanel.AmbienceLoopKey);

    void SetRunningButtons(bool running)
    {
        startButton?.gameObject.SetActive(!running);
        exitButton?.gameObject.SetActive(running);
    }

    /// <summary>Closes the page; the module's session has ended by then.</summary>
    public void CloseActivePanel()
    {
        AudioManager.Instance?.StopSFX(CompanionshipSessionPanel.AmbienceLoopKey);
        active = null;
        pageRoot?.SetActive(false);
    }
}
