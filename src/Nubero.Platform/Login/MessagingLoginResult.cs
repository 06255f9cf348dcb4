namespace Nubero.Platform.Login;

/// <summary>The outcome of an authorisation: a code, or why there is none.</summary>
public sealed record MessagingLoginResult(MessagingLoginStatus Status, string Code, string Error)
{
    public static MessagingLoginResult Success(string code) => new(MessagingLoginStatus.Success, code, "");

    public static MessagingLoginResult Failure(MessagingLoginStatus status, string error) => new(status, "", error);
}
