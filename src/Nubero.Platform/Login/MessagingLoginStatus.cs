/*
 * Sorts login outcomes so a MessagingLoginResult can say why it has no code.
 */
namespace Nubero.Platform.Login;

public enum MessagingLoginStatus
{
    Success = 0,
    NotInstalled = 1,
    Cancelled = 2,
    Failed = 3,
}
