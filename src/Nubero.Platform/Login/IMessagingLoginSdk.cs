namespace Nubero.Platform.Login;

/// <summary>The messaging app's login SDK: asks the app for an authorisation code that the backend exchanges.</summary>
public interface IMessagingLoginSdk
{
    bool IsInstalled { get; }

    /// <summary>Starts the authorisation with the app id (a setting of the build); the result arrives on the main thread.</summary>
    void RequestAuthCode(string appId, Action<MessagingLoginResult> onResult);
}
