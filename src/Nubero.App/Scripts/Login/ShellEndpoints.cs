/// <summary>
/// Every backend path of the app shell, the task centre and the device registration, in one place so the
/// backend stand-in and the clients cannot drift apart.
/// </summary>
public static class ShellEndpoints
{
    // Phone sign-in: send a code, verify it for a short-lived verify token, exchange that for a session.
    public const string SmsSend = "/api/users/sms/send";
    public const string SmsVerify = "/api/users/sms/verify";
    public const string PhoneLogin = "/api/users/login/phone";
    public const string WeChatLogin = "/api/users/login/wechat";

    public const string Profile = "/api/users/profile";
    public const string TokenRefresh = "/api/users/token/refresh";

    public const string AppInit = "/api/user/app/init";
    public const string VersionCheck = "/api/user/app/version";

    // The current character: the home screen's switch reports it, a companion send without a character id uses it.
    public const string CharacterSwitch = "/api/user/characters/switch";
    public const string CurrentCharacter = "/api/user/characters/current";

    public const string TaskEvents = "/api/user/tasks/events";
    public const string DailyTasks = "/api/user/tasks/daily";
    public const string NewbieTasks = "/api/user/tasks/newbie";
    public const string TaskClaim = "/api/user/tasks/claim";
    public const string DailyChestClaim = "/api/user/tasks/daily/chests/claim";
    public const string NewbieStageClaim = "/api/user/tasks/newbie/stages/claim";
    public const string WalletBalances = "/api/user/wallet/balances";

    public const string DeviceRegister = "/api/devices/register";
    public const string DeviceUnregister = "/api/devices/unregister";
    public const string PushStream = "/api/devices/push/stream";
    public const string PushSend = "/api/devices/push/send";
}
