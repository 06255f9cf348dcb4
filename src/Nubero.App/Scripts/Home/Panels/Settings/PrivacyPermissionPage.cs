using Nubero.Engine.UI;
using System.Collections;
using Nubero.Platform.Native;
using Nubero.Platform.Permissions;

/// <summary>
/// Privacy and permissions: three switches mirroring the microphone, camera and photo album permissions. Turning
/// one on asks for the permission and then shows what the device answered; turning one off sends the user to the
/// app's page in the system settings. Showing the page only reads the state.
/// </summary>
public class PrivacyPermissionPage : SettingsSubPage
{
    const string CameraHelperClass = "com.kestrel3d.player.CameraPermissionHelper";

    public Toggle? microphoneToggle;
    public Toggle? cameraToggle;
    public Toggle? albumToggle;
    public Button? closeBtn;
    public SettingsPanel? settingsPanel;
    public Button? privacyAgreementButton;
    public GameObject? privacyToolSecurityPage;

    protected override void BindPage()
    {
        settingsPanel ??= NearestSettingsPanel();
        Bind(closeBtn, () => settingsPanel!.CloseAll());
        Bind(privacyAgreementButton, OnPrivacyAgreementClicked);
    }

    protected override void OnEnable() => OnShow();

    public void OnShow()
    {
        Refresh(microphoneToggle, HasMicrophonePermission(), OnMicrophoneToggleChanged);
        Refresh(cameraToggle, HasCameraPermission(), OnCameraToggleChanged);
        Refresh(albumToggle, HasAlbumPermission(), OnAlbumToggleChanged);
    }

    static void Refresh(Toggle? toggle, bool state, Action<bool> handler)
    {
        if (toggle == null) return;
        toggle.onValueChanged.RemoveAllListeners();
        toggle.SetIsOnWithoutNotify(state);
        toggle.onValueChanged.AddListener(v => handler(v));
    }

    static string AlbumPermission => AndroidVersionHelper.IsAndroid13OrAbove() ? Permission.ReadMediaImages : Permission.ExternalStorageRead;

    public bool HasMicrophonePermission() => Permission.HasUserAuthorizedPermission(Permission.Microphone);
    public bool HasCameraPermission() => Permission.HasUserAuthorizedPermission(Permission.Camera);
    public bool HasAlbumPermission() => Permission.HasUserAuthorizedPermission(AlbumPermission);

    public void OnMicrophoneToggleChanged(bool isOn) => Changed(isOn, microphoneToggle, () => Permission.RequestUserPermission(Permission.Microphone), HasMicrophonePermission, OnMicrophoneToggleChanged);

    public void OnCameraToggleChanged(bool isOn) => Changed(isOn, cameraToggle, RequestCamera, HasCameraPermission, OnCameraToggleChanged);

    public void OnAlbumToggleChanged(bool isOn) => Changed(isOn, albumToggle, () => Permission.RequestUserPermission(AlbumPermission), HasAlbumPermission, OnAlbumToggleChanged);

    void Changed(bool isOn, Toggle? toggle, Action request, Func<bool> state, Action<bool> handler)
    {
        if (!isOn)
        {
            OpenSystemSettings();
            return;
        }
        StartCoroutine(RequestThenRead(toggle, request, state, handler));
    }

    static IEnumerator RequestThenRead(Toggle? toggle, Action request, Func<bool> state, Action<bool> handler)
    {
        request();
        yield return new WaitForSeconds(0.5f);
        // The desktop asks through its own dialog, which may still be open: the answer is read once it is given.
        yield return new WaitWhile(() => PermissionService.IsAsking);
        if (toggle == null) yield break;
        // A denied request turns the switch off, which sends the user to the system settings.
        toggle.onValueChanged.RemoveAllListeners();
        toggle.onValueChanged.AddListener(v => handler(v));
        toggle.isOn = state();
    }

    static void RequestCamera()
    {
        try
        {
            using var helper = new AndroidJavaClass(CameraHelperClass);
            helper.CallStatic("Initialize");
            helper.CallStatic("RequestCameraPermission");
        }
        catch (Exception)
        {
            Permission.RequestUserPermission(Permission.Camera);
        }
    }

    /// <summary>Opens the app's details page in the system settings; a bridge failure reaches the caller.</summary>
    public static void OpenSystemSettings()
    {
        using var player = new AndroidJavaClass(NativeBridge.PlayerClassName);
        var activity = player.GetStatic<AndroidJavaObject>("currentActivity");
        using var settings = new AndroidJavaClass("android.provider.Settings");
        string action = settings.GetStatic<string>("ACTION_APPLICATION_DETAILS_SETTINGS");
        using var uriClass = new AndroidJavaClass("android.net.Uri");
        var uri = uriClass.CallStatic<AndroidJavaObject>("parse", "package:" + activity.Call<string>("getPackageName"));
        using var intent = new AndroidJavaObject("android.content.Intent", action, uri);
        activity.Call("startActivity", intent);
    }

    public void OnPrivacyAgreementClicked() => SubPageAnimator.Show(privacyToolSecurityPage);
}
