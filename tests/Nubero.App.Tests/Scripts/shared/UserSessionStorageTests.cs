/*
 * Tests how sign-in data is stored, versioned and cleared at logout, and how the global store
 * starts up. The session version is a counter in the preferences that goes up when the token or
 * the user id changes and at logout, but not on a first sign-in. State is shared through
 * PlayerPrefs, HttpConfig.Token and singletons, so the steps inside a test build on each other and
 * their order matters. Several tests also read the saved preferences and the log, to check what
 * was written and that private values stay out of it.
 */
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;

namespace Nubero.App.Tests.Scripts.shared;

public class UserSessionStorageTests : IDisposable
{
    readonly AppWorld world = new();

    public void Dispose() => world.Dispose();

    static int Version => UserSessionStorage.GetSessionVersion();

    /// <summary>
    /// Only the uid and the nickname vary; the remaining fields are fixed, and the phone number
    /// among them is searched for in the log later.
    /// </summary>
    static void SaveUid(long uid, string nickname = "n") =>
        UserSessionStorage.SaveUserFields(7, uid, nickname, "http://a/x.png", "13800001234", "1", "2000-01-01", "上海", "INFP", "o", "t");

    [Fact]
    public void The_session_version_grows_on_token_and_uid_changes_and_at_logout()
    {
        // (step, expected version afterwards)
        UserSessionStorage.SaveToken("abc", "e1");
        Assert.Equal(0, Version);                       // first token: nothing to refresh
        // Tokens are compared after trimming, so padding does not count as a change.
        UserSessionStorage.SaveToken("  abc ", "e2");
        Assert.Equal(0, Version);                       // same token padded
        // No uid was cached before, so this is a first sign-in and not a switch of user.
        SaveUid(42);
        Assert.Equal(0, Version);
        UserSessionStorage.SaveToken("def", "e3");
        Assert.Equal(1, Version);                       // new token
        SaveUid(42);
        // A uid of 0 does not overwrite the cached 42, yet the other fields, such as the nickname,
        // are still stored.
        SaveUid(0, "kept");
        Assert.Equal(1, Version);                       // uid 0 keeps the cached uid
        Assert.Equal(42, UserSessionStorage.GetUid());
        Assert.Equal("kept", PlayerPrefs.GetString("nickname"));
        // Set by hand so that the switch to uid 43 has a mark of the old user's avatar to remove.
        PlayerPrefs.SetString(UserSessionStorage.FIXED_AVATAR_UID_KEY, "42");
        SaveUid(43, "new");
        Assert.Equal(2, Version);                       // uid switch
        Assert.False(PlayerPrefs.HasKey(UserSessionStorage.FIXED_AVATAR_UID_KEY));
        Assert.Equal("new", PlayerPrefs.GetString("nickname"));
        UserSessionStorage.ClearAllOnLogout();
        Assert.Equal(3, Version);                       // logout
        Assert.Equal("", HttpConfig.Token);
        Assert.False(PlayerPrefs.HasKey("token"));
        Assert.False(PlayerPrefs.HasKey("uid"));
        // Unlike the token and the uid, the version outlives the logout and is part of the saved
        // preferences.
        Assert.Contains("\"session_version\"", world.SavedPrefs());
    }

    [Fact]
    public void Empty_tokens_store_only_the_expiry_and_sign_in_writes_are_saved_at_once()
    {
        UserSessionStorage.SaveToken("", "never");
        // A null expiry overwrites "never" with an empty string; the default "absent" would show
        // up if the key were missing.
        UserSessionStorage.SaveToken(null, null);
        Assert.Equal("", PlayerPrefs.GetString("token_expire", "absent"));
        Assert.False(PlayerPrefs.HasKey("token"));
        Assert.Equal(0, Version);
        UserSessionStorage.SaveToken("tok", "2030");
        SaveUid(42);
        // Read without asking for a save first, so the two calls above must have written to
        // storage themselves.
        string saved = world.SavedPrefs();
        Assert.Contains("token_expire", saved);
        Assert.Contains("user_uid", saved);
        Assert.Equal("tok", HttpConfig.Token);
        // The search is case-sensitive: a line with a lower-case "tok" passes only if it also
        // contains "Token".
        Assert.DoesNotContain(world.logs, l => l.message.Contains("tok") && !l.message.Contains("Token"));
        Assert.DoesNotContain(world.logs, l => l.message.Contains("13800001234"));
    }

    /// <summary>
    /// One is added first and the result is then raised to at least 0: -5 becomes -4 and so 0,
    /// while 9 becomes 10.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 1)]
    [InlineData(9, 10)]
    public void Bumping_never_goes_below_zero(int stored, int expected)
    {
        PlayerPrefs.SetInt("session_version", stored);
        Assert.Equal(expected, UserSessionStorage.BumpSessionVersion("t"));
    }

    /// <summary>
    /// The older key is used only when uid is missing. A uid that is present but not a number gives
    /// 0 and does not fall through to 17.
    /// </summary>
    [Theory]
    [InlineData(null, "17", 17)]
    [InlineData("x", "17", 0)]
    [InlineData(null, null, 0)]
    public void GetUid_falls_back_to_the_older_key(string? uid, string? userUid, long expected)
    {
        if (uid != null) PlayerPrefs.SetString("uid", uid);
        if (userUid != null) PlayerPrefs.SetString("user_uid", userUid);
        Assert.Equal(expected, UserSessionStorage.GetUid());
    }

    [Fact]
    public void Logout_clears_every_profile_cache_hidden_pages_included_and_keeps_the_older_profile_record()
    {
        var chatObject = new GameObject("chat");
        // Kept inactive until the backend history is switched off, so that the component starts up
        // with that setting.
        chatObject.SetActive(false);
        var chat = chatObject.AddComponent<ChatHistoryManager>()!;
        chat.useBackendHistory = false;
        chatObject.SetActive(true);
        chat.AddUserMessage("上一个用户");
        var profile = new GameObject("profile").AddComponent<UserProfileUI>();
        profile.headAvatarImage = new GameObject("avatar").AddComponent<Image>();
        profile.headAvatarImage!.sprite = Sprite.Create(new Texture2D(2, 2));
        // Singletons outlive the pages, so logout has to clear their data as well as what the
        // pages show.
        UserProfileManager.Instance.CurrentData = new UserProfileData();
        UserProfileManager.Instance.avatar_url = "http://a";
        // The avatar file is written directly, so its folder has to exist first.
        Directory.CreateDirectory(Path.GetDirectoryName(ImageCacheProcessor.FixedAvatarPath)!);
        File.WriteAllBytes(ImageCacheProcessor.FixedAvatarPath, new byte[] { 1 });
        PlayerPrefs.SetString("user_profile", "{\"nickname\":\"old\"}");
        chatObject.SetActive(false);                    // hidden pages still belong to the loaded scenes
        profile.gameObject.SetActive(false);

        UserSessionStorage.ClearAllOnLogout();

        // The chat object is inactive by now, so this holds only if logout also finds hidden
        // objects.
        Assert.Equal(0, chat.GetHistoryCount());
        Assert.Null(profile.headAvatarImage.sprite);
        Assert.Null(UserProfileManager.Instance.CurrentData);
        Assert.Equal("", UserProfileManager.Instance.avatar_url);
        Assert.False(File.Exists(ImageCacheProcessor.FixedAvatarPath));
        Assert.Equal("{\"nickname\":\"old\"}", PlayerPrefs.GetString("user_profile")); // the older record stays
        Assert.True(world.Logged("account:logout"));
    }

    [Fact]
    public void The_store_initialises_once_with_a_bottom_inset_of_at_least_50()
    {
        // The screen source is a static delegate; it is saved here and put back in the finally
        // block so that the made-up screen does not reach other tests.
        var saved = GlobalStore.screenInfo;
        // The screen is 2400 high and the safe area ends at 2300, which leaves a top inset of 100.
        // The bottom inset would be 0 and is raised to 50.
        GlobalStore.screenInfo = () => (1080f, 2400f, new Rect(0f, 0f, 1080f, 2300f));
        try
        {
            // Records under the older auth keys are picked up at start-up, and the expiry text
            // "123" is read as a number.
            PlayerPrefs.SetString("auth_token", "old");
            PlayerPrefs.SetString("auth_token_expire", "123");
            // An unreadable older profile record does not stop the start: it is logged and left as it is.
            PlayerPrefs.SetString("user_profile", "{not json");
            var store = GlobalStore.getInstance();
            store.EnsureInit();
            Assert.True(world.Logged("[GlobalStore] 用户信息无法解析，已忽略"));
            Assert.True(world.Logged("[GlobalStore] 全局存储初始化完成"));
            Assert.Equal("{not json", PlayerPrefs.GetString("user_profile"));
            Assert.Equal(100f, store.safeInsetArea.top);
            Assert.Equal(50f, store.safeInsetArea.bottom);
            Assert.Equal(123, store.authData.tokenExpireTime);
            // A marker value: a second initialisation would compute 100 again, so -1 surviving
            // shows that EnsureInit does its work once.
            store.safeInsetArea.top = -1f;
            store.EnsureInit();
            Assert.Equal(-1f, store.safeInsetArea.top);
            // The code must not appear in the log at all, and the phone number only with
            // everything but its last four digits masked.
            store.SaveVerificationToken("secret-code", "13800001234", 60, 30);
            Assert.DoesNotContain(world.logs, l => l.message.Contains("13800001234") || l.message.Contains("secret-code"));
            Assert.True(world.Logged("*******1234"));
        }
        finally
        {
            GlobalStore.screenInfo = saved;
        }
    }
}
