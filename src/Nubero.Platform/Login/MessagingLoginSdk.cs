namespace Nubero.Platform.Login;

/// <summary>The messaging-app login SDK in use: the desktop stand-in unless a test or the program installs another.</summary>
public static class MessagingLoginSdk
{
    static IMessagingLoginSdk? current;

    public static IMessagingLoginSdk Current
    {
        get => current ??= new LocalMessagingLoginSdk();
        set => current = value;
    }
}
