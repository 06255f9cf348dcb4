using Assets.Scripts.BubbleBlowGame;
using Assets.Scripts.CombGame;
using Assets.Scripts.Flappy;
using Assets.Scripts.Game2;
using Assets.Scripts.Game3;
using Assets.Scripts.Puzzle;
using System.Collections;
using System.Text.Json.Nodes;
using Chat;

namespace Nubero.App.Tests.Scripts.Net;

/// <summary>What one call ended in: how many successes and failures it reported, and the last failure's text.</summary>
public sealed class CallProbe
{
    public int Successes { get; private set; }
    public int Failures { get; private set; }
    public string FailureText { get; private set; } = "";
    public int Outcomes => Successes + Failures;

    public void Ok() => Successes++;

    public void Fail(string? text)
    {
        Failures++;
        FailureText = text ?? "";
    }

    /// <summary>For calls that answer with one value that is null on failure.</summary>
    public void Result(object? value)
    {
        if (value == null) Fail("");
        else Ok();
    }
}

/// <summary>What a call reads of a 2xx reply.</summary>
public enum ReplyReading
{
    /// <summary>The app's envelope {code, message, data}.</summary>
    Envelope,
    /// <summary>JSON of its own service's shape (the map web API, speech recognition).</summary>
    OwnJson,
    /// <summary>Nothing: a 2xx transfer is its success.</summary>
    TransferOnly,
}

/// <summary>
/// One backend call of the app as the harness drives it: the route it asks, and how to start it with a probe
/// that records its outcome. <paramref name="Start"/> returns the task to run, or null when the call runs itself.
/// A <paramref name="Quiet"/> call reports no failure by design: no outcome after its reply counts as one.
/// <paramref name="TimeoutSeconds"/> is the call's own time-out where it waits longer than the others.
/// </summary>
public sealed record ClientCall(string Name, string Method, string Path, Func<CallProbe, MonoBehaviour, IEnumerator?> Start,
    ReplyReading Reads = ReplyReading.Envelope, bool Quiet = false, int TimeoutSeconds = 0)
{
    /// <summary>Whether the call must report this bad reply as a failure.</summary>
    public bool MustFail(BadKind kind) => kind switch
    {
        BadKind.Transport => true,
        BadKind.Unreadable => Reads != ReplyReading.TransferOnly,
        BadKind.NoEnvelope => Reads == ReplyReading.Envelope,
        _ => false,
    };

    public override string ToString() => Name;

    static readonly DateTime Day = new(2026, 12, 20);
    static readonly byte[] Wav = WavUtility.FromFloatArray([0f, 0.1f, -0.1f, 0f], 1, 16000);
    static readonly byte[] Png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3, 4];

    static IEnumerator? Self(Action start)
    {
        start();
        return null;
    }

    /// <summary>A social client; calls that report through events fail through its error event.</summary>
    static GroupChatClient Social(CallProbe p, bool events = true)
    {
        var client = new GroupChatClient(HttpConfig.BaseUrl, null);
        if (events) client.OnError += e => p.Fail(e);
        return client;
    }

    static VoiceUploadClient Voice(MonoBehaviour r) => r.GetComponent<VoiceUploadClient>() ?? r.gameObject.AddComponent<VoiceUploadClient>();

    static AMapWebApiClient Map()
    {
        var config = ScriptableObject.CreateInstance<AMapWebApiConfig>();
        config.baseUrl = HttpConfig.BaseUrl;
        return new AMapWebApiClient(config);
    }

    static void Map<T>(CallProbe p, AMapApiResult<T> r) where T : class
    {
        if (r.Success) p.Ok();
        else p.Fail(r.Error);
    }

    /// <summary>A score client with the persistent host its requests run on.</summary>
    static T Game<T>(T client)
    {
        _ = GameBase.Instance;
        return client;
    }

    public static readonly ClientCall[] All =
    [
        // Schedules
        new("schedules: list", "GET", "/api/schedules", (p, _) => ScheduleApiClient.GetSchedules(1, 20, null, null, _ => p.Ok(), (_, m) => p.Fail(m))),
        new("schedules: create", "POST", "/api/schedules", (p, _) => ScheduleApiClient.CreateSchedule(new() { title = "看书" }, _ => p.Ok(), (_, m) => p.Fail(m))),
        new("schedules: update", "PUT", "/api/schedules/7", (p, _) => ScheduleApiClient.UpdateSchedule(7, new() { title = "看书" }, _ => p.Ok(), (_, m) => p.Fail(m))),
        new("schedules: delete", "DELETE", "/api/schedules/7", (p, _) => ScheduleApiClient.DeleteSchedule(7, p.Ok, (_, m) => p.Fail(m))),
        new("schedules: confirm reminder", "POST", "/api/schedules/7/reminder/confirm", (p, _) => ScheduleApiClient.ConfirmScheduleReminder(7, _ => p.Ok(), (_, m) => p.Fail(m))),
        // Diary
        new("diary: entries", "GET", "/api/diary/entries", (p, _) => AiDiaryApiClient.GetEntries(1, 20, _ => p.Ok(), e => p.Fail(e.Message))),
        new("diary: detail", "GET", "/api/diary/entries/2026-12-20", (p, _) => AiDiaryApiClient.GetDetail(Day, _ => p.Ok(), e => p.Fail(e.Message))),
        new("diary: content", "PUT", "/api/diary/entries/2026-12-20/content", (p, _) => AiDiaryApiClient.UpdateContent(Day, "今天", _ => p.Ok(), e => p.Fail(e.Message))),
        new("diary: mood", "PUT", "/api/diary/entries/2026-12-20/mood", (p, _) => AiDiaryApiClient.UpdateMood(Day, AiDiaryMoodLevel.Happy, _ => p.Ok(), e => p.Fail(e.Message))),
        // Companionship
        new("companion: session", "POST", "/api/companion/sessions", (p, _) => CompanionshipApiClient.PostSession(
            new CompanionshipRecord { sessionId = "s1", startedAtUtcMs = 1_700_000_000_000, durationSeconds = 60 }, _ => p.Ok(), (_, m) => p.Fail(m))),
        new("companion: claim", "POST", "/api/companion/sessions/9/claim", (p, _) => CompanionshipApiClient.Claim(9, p.Ok, (_, m) => p.Fail(m))),
        new("companion: config", "GET", "/api/companion/config", (p, _) => CompanionshipApiClient.GetConfig(_ => p.Ok(), (_, m) => p.Fail(m))),
        new("companion: calendar", "GET", "/api/companion/calendar", (p, _) => CompanionshipApiClient.GetCalendar("2026-12", _ => p.Ok(), (_, m) => p.Fail(m))),
        new("companion: day", "GET", "/api/companion/sessions", (p, _) => CompanionshipApiClient.GetDaySessions(Day, _ => p.Ok(), (_, m) => p.Fail(m))),
        // Gifts and affinity
        new("gifts: store", "GET", GiftApiClient.StoreEndpoint, (p, r) => Self(() => new GiftApiClient(r).GetStore(_ => p.Ok(), e => p.Fail(e.Message)))),
        new("gifts: exchange", "POST", GiftApiClient.ExchangeEndpoint, (p, r) => Self(() => new GiftApiClient(r).Exchange(1, 1, _ => p.Ok(), e => p.Fail(e.Message)))),
        new("gifts: send", "POST", GiftApiClient.SendFromWarehouseEndpoint, (p, r) => Self(() => new GiftApiClient(r).SendFromWarehouse(1, 1, 1, _ => p.Ok(), e => p.Fail(e.Message)))),
        new("affinity: notices", "GET", GiftApiClient.AffinityNoticesEndpoint, (p, r) => Self(() => new GiftApiClient(r).GetAffinityNotices(_ => p.Ok(), e => p.Fail(e.Message)))),
        new("affinity: ack", "POST", GiftApiClient.AffinityNoticesAckEndpoint, (p, r) => Self(() => new GiftApiClient(r).AckAffinityNotices([1], _ => p.Ok(), e => p.Fail(e.Message)))),
        // Check-in
        new("checkin: points", "GET", CheckinApiClient.PointsPath, (p, _) => CheckinApiClient.GetPoints(116.4, 39.9, 1000, null, _ => p.Ok(), e => p.Fail(e.Message))),
        new("checkin: presign", "POST", CheckinApiClient.PhotoPresignPath, (p, _) => CheckinApiClient.PresignPhoto("image/jpeg", "jpg", _ => p.Ok(), e => p.Fail(e.Message))),
        new("checkin: check in", "POST", CheckinApiClient.CheckInPath, (p, _) => CheckinApiClient.CheckIn(new CheckinSubmitRequest { spot_id = 1 }, _ => p.Ok(), e => p.Fail(e.Message))),
        new("checkin: story start", "POST", CheckinApiClient.StoryStartPath, (p, _) => CheckinApiClient.StoryStart(new StoryStartRequest { spot_id = 1 }, _ => p.Ok(), e => p.Fail(e.Message)),
            TimeoutSeconds: CheckinApiClient.StoryTimeoutSeconds),
        new("checkin: story choose", "POST", CheckinApiClient.StoryChoosePath, (p, _) => CheckinApiClient.StoryChoose(1, 1, "a", _ => p.Ok(), e => p.Fail(e.Message)),
            TimeoutSeconds: CheckinApiClient.StoryTimeoutSeconds),
        new("checkin: story progress", "GET", CheckinApiClient.StoryProgressPath, (p, _) => CheckinApiClient.StoryProgress(1, _ => p.Ok(), e => p.Fail(e.Message))),
        new("checkin: timeline", "GET", CheckinApiClient.TimelinePath, (p, _) => CheckinApiClient.GetTimeline(20, null, _ => p.Ok(), e => p.Fail(e.Message))),
        // Tasks and wallet
        new("tasks: wallet", "GET", ShellEndpoints.WalletBalances, (p, r) => Self(() => new TaskCurrencyClient(r).GetWalletBalances(_ => p.Ok(), e => p.Fail(e.Message)))),
        new("tasks: daily", "GET", ShellEndpoints.DailyTasks, (p, r) => Self(() => new TaskCurrencyClient(r).GetDailyTasks(_ => p.Ok(), e => p.Fail(e.Message)))),
        new("tasks: newbie", "GET", ShellEndpoints.NewbieTasks, (p, r) => Self(() => new TaskCurrencyClient(r).GetNewbieTasks(_ => p.Ok(), e => p.Fail(e.Message)))),
        new("tasks: claim", "POST", ShellEndpoints.TaskClaim, (p, r) => Self(() => new TaskCurrencyClient(r).ClaimTask("DAILY_LOGIN", _ => p.Ok(), e => p.Fail(e.Message)))),
        new("tasks: chest", "POST", ShellEndpoints.DailyChestClaim, (p, r) => Self(() => new TaskCurrencyClient(r).ClaimDailyChest(1, _ => p.Ok(), e => p.Fail(e.Message)))),
        new("tasks: event", "POST", ShellEndpoints.TaskEvents, (p, r) => Self(() => new TaskCurrencyClient(r).ReportTaskEvent("VIEW_AI_REPLY", p.Ok, e => p.Fail(e.Message)))),
        // Sign-in and account
        new("auth: phone login", "POST", ShellEndpoints.PhoneLogin, (p, _) => AuthApiClient.PhoneLogin("13800000000", "v", _ => p.Ok(), e => p.Fail(e.Message))),
        new("auth: profile", "GET", ShellEndpoints.Profile, (p, _) => AuthApiClient.GetProfile(_ => p.Ok(), e => p.Fail(e.Message), null)),
        new("auth: refresh", "POST", ShellEndpoints.TokenRefresh, (p, _) => AuthApiClient.RefreshToken(_ => p.Ok(), e => p.Fail(e.Message))),
        new("sms: send", "POST", ShellEndpoints.SmsSend, (p, r) => Self(() => new SMSClient(HttpConfig.BaseUrl, r).SendVerificationCode("13800000000", _ => p.Ok(), (_, m) => p.Fail(m)))),
        new("sms: verify", "POST", ShellEndpoints.SmsVerify, (p, r) => Self(() => new SMSClient(HttpConfig.BaseUrl, r).SmsVerify("13800000000", "123456", _ => p.Ok(), (_, m) => p.Fail(m)))),
        new("version check", "GET", ShellEndpoints.VersionCheck, (p, _) => VersionCheckClient.Check("1.0.0", p.Result)),
        new("character: switch", "POST", ShellEndpoints.CharacterSwitch, (p, _) => Self(() => CharacterSwitchClient.Switch(2, _ => p.Ok(), e => p.Fail(e.Message)))),
        new("character: current", "GET", ShellEndpoints.CurrentCharacter, (p, _) => Self(() => CharacterSwitchClient.GetCurrent(_ => p.Ok(), e => p.Fail(e.Message)))),
        new("account: delete", "POST", AccountDeletionClient.Path, (p, _) => new AccountDeletionClient().DeleteAccount("v",
            // Any JSON reply reaches the success callback; its code says whether the account went.
            r => { if (BackendCall.IsSuccessCode(r.code)) p.Ok(); else p.Fail(r.message); }, p.Fail)),
        new("avatar: presign", "POST", AvatarUploadClient.PresignPath, (p, _) => Self(() => AvatarUploadClient.Instance.UploadAvatar(Png, "image/png", _ => p.Ok(), p.Fail))),
        new("profile: sync", "POST", ShellEndpoints.Profile, (p, _) => Self(() => UserProfileManager.Instance.UpdateNickname("小明", ok => { if (ok) p.Ok(); else p.Fail(""); })), ReplyReading.TransferOnly),
        // Voice
        new("voice: text", "POST", VoiceUploadClient.TextEndpoint, (p, r) => Voice(r).UploadWavCoroutine(Wav, _ => p.Ok(), p.Fail), ReplyReading.OwnJson),
        new("voice: short", "POST", VoiceUploadClient.ShortEndpoint, (p, r) => Voice(r).UploadShortWavForChatResponse(Wav, _ => p.Ok(), p.Fail), ReplyReading.OwnJson),
        // Mini-games
        new("game: flappy", "POST", "/api/user/flappy/submit", (p, _) => Self(() => new FlappyGameClient(BackendCall.BaseUrl, BackendCall.Token).SubmitScore(1, 2, 3, _ => p.Ok(), (_, m) => p.Fail(m)))),
        new("game: boss", "POST", "/api/user/game2/submit", (p, _) => Self(() => Game(new Game2GameClient()).SubmitGame2Score(1, 2, 3, _ => p.Ok(), (_, m) => p.Fail(m)))),
        new("game: bubble blow", "POST", "/api/user/bubble/submit", (p, _) => Self(() => Game(new BubbleBlowClient()).SubmitScore(1000, 2000, 3, _ => p.Ok(), (_, m) => p.Fail(m)))),
        new("game: comb", "POST", "/api/user/groom/submit", (p, _) => Self(() => Game(new CombGameClient()).SubmitCombScore(1, 2, 3, _ => p.Ok(), (_, m) => p.Fail(m)))),
        new("game: puzzle", "POST", "/api/user/puzzle/submit", (p, _) => Self(() => Game(new PuzzleGameClient()).SubmitPuzzleScore(1, 2, 3, _ => p.Ok(), (_, m) => p.Fail(m)))),
        new("game: bubble pop", "POST", "/api/user/game3/submit", (p, _) => Self(() => Game(new Game3GameClient()).SubmitGame3Score(1, 2, 3, _ => p.Ok(), (_, m) => p.Fail(m)))),
        // Map web API
        new("map: regeo", "GET", "/v3/geocode/regeo", (p, _) => Map().ReverseGeocode("k", "116.4,39.9", r => Map(p, r)), ReplyReading.OwnJson),
        new("map: around", "GET", "/v3/place/around", (p, _) => Map().SearchPoiAround("k", "116.4,39.9", "咖啡", 1000, r => Map(p, r)), ReplyReading.OwnJson),
        new("map: walking", "GET", "/v3/direction/walking", (p, _) => Map().GetWalkingRoute("k", "116.4,39.9", "116.5,39.9", r => Map(p, r)), ReplyReading.OwnJson),
        // Social
        new("social: groups", "GET", "/api/chat/groups", (p, _) => Self(() => { var c = Social(p); c.OnGroupsLoaded += _ => p.Ok(); c.ListGroups(); })),
        new("social: group info", "GET", "/api/chat/groups/5", (p, _) => Self(() => Social(p).LoadGroupInfo(5, _ => p.Ok()))),
        new("social: friends", "GET", "/api/friend/list", (p, _) => Self(() => Social(p).LoadFriends(_ => p.Ok()))),
        new("social: friend search", "GET", "/api/friend/search", (p, _) => Self(() => { var c = Social(p); c.OnFriendSearchResult += _ => p.Ok(); c.SearchFriend(10004); })),
        // The received requests show once as listed, then once more completed with Marra's.
        new("social: requests", "GET", "/api/friend/requests", (p, _) => Self(() => { var c = Social(p); c.OnReceivedFriendRequestsLoaded += _ => { if (p.Outcomes == 0) p.Ok(); }; c.ListReceivedFriendRequests(null); })),
        new("social: characters", "GET", "/api/user/characters", (p, _) => Self(() => Social(p).LoadCharacters(_ => p.Ok())), Quiet: true),
        new("social: dm list", "GET", "/api/chat/dm/conversations", (p, _) => Self(() => { var c = Social(p); c.OnDmConversationsLoaded += _ => p.Ok(); c.ListDmConversations(); })),
        new("social: history", "GET", "/api/chat/groups/5/messages", (p, _) => Self(() => { var c = Social(p); c.OnHistoryPageLoaded += _ => p.Ok(); c.LoadHistory(5, 20, null, 0, false); })),
        new("social: create group", "POST", "/api/chat/groups", (p, _) => Self(() => { var c = Social(p); c.OnGroupCreated += _ => p.Ok(); c.CreateGroup("群", [1, 2], null); })),
        new("social: dm open", "POST", "/api/chat/dm/open", (p, _) => Self(() => Social(p).OpenDmConversationForPeer(10002, _ => p.Ok()))),
        new("social: mute", "POST", "/api/chat/groups/5/mute", (p, _) => Self(() => Social(p, false).SetGroupMuted(5, true, _ => p.Ok(), (_, m) => p.Fail(m)))),
        new("social: dm send", "POST", "/api/chat/dm/5/messages", (p, _) => Self(() =>
        {
            var c = Social(p, false);
            c.OnSendFinished += _ => p.Ok();
            c.OnSendFailed += (_, m) => p.Fail(m);
            c.SendDmMessage(5, "你好", 0, null);
        })),
        new("social: delete friend", "DELETE", "/api/friend/10002", (p, _) => Self(() => Social(p, false).DeleteFriend(10002, p.Ok, (_, m) => p.Fail(m)))),
    ];
}
