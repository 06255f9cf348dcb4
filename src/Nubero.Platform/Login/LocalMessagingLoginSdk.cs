using Nubero.Engine;

namespace Nubero.Platform.Login;

/// <summary>
/// The desktop stand-in: the messaging app is not installed unless a test code is given (by a test, or the
/// setting NUBERO_WECHAT_TEST_CODE); then every authorisation succeeds with that code.
/// </summary>
public sealed class LocalMessagingLoginSdk : IMessagingLoginSdk
{
    public LocalMessagingLoginSdk(string? testCode = null)
    {
        TestCode = string.IsNullOrWhiteSpace(testCode) ? Environment.GetEnvironmentVariable("NUBERO_WECHAT_TEST_CODE") : testCode;
    }

    public string? TestCode { get; set; }

    public bool IsInstalled => !string.IsNullOrWhiteSpace(TestCode);

    public void RequestAuthCode(string appId, Action<MessagingLoginResult> onResult)
    {
        MessagingLoginResult result;
        if (!IsInstalled) result = MessagingLoginResult.Failure(MessagingLoginStatus.NotInstalled, "not installed");
        else if (string.IsNullOrWhiteSpace(appId)) result = MessagingLoginResult.Failure(MessagingLoginStatus.Failed, "missing app id");
        else result = MessagingLoginResult.Success(TestCode!.Trim());
        MainThread.Post(() => onResult(result));
    }
}
