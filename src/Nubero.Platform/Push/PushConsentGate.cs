using Nubero.Engine;

namespace Nubero.Platform.Push;

/// <summary>
/// The user's consent to push, asked once by the app and kept in the preferences. Nothing starts the push
/// service before it is given.
/// </summary>
public static class PushConsentGate
{
    public const string ConsentKey = "push_consent_granted";

    public static bool IsGranted => PlayerPrefs.GetInt(ConsentKey, 0) == 1;

    public static event Action<bool>? ConsentChanged;

    public static void SetGranted(bool granted)
    {
        if (IsGranted == granted) return;
        PlayerPrefs.SetInt(ConsentKey, granted ? 1 : 0);
        PlayerPrefs.Save();
        ConsentChanged?.Invoke(granted);
    }
}
