using Nubero.Engine.UI;
using System.Text.Json.Nodes;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home;

/// <summary>The home screen's affinity frame against the stand-in's summary, and the summary rules as a table.</summary>
public class AvatarFrameSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public AvatarFrameSceneTests(BackendFixture backend) : base(backend) { }

    /// <summary>
    /// Single throws unless exactly one frame exists, so a duplicate in the scene fails the test at
    /// once.
    /// </summary>
    static AvatarFrameController Frame => GameObject.FindObjectsOfType<AvatarFrameController>(true).Single();

    [Fact]
    public void After_the_collection_book_closes_the_frame_follows_a_character_switch_with_its_portrait()
    {
        BootSignedIn();
        var frame = Frame;
        // The level arrives with a backend reply, so the test has to poll; this wait also proves
        // that the first summary has landed before anything is tapped.
        Assert.True(Until(() => frame.levelText!.text == "Lv.3"));
        // Each mascot wears its own portrait, never the default face the user wears in the corner.
        Assert.Same(HomeArt.TuvelAvatar(), frame.avatarImage!.sprite);
        // The book is opened and closed before the switch, with 0.6 s allowed for each, so that
        // the switch is tried on a home screen that has just been covered.
        ui.Tap("FavoriteButton");
        ui.Advance(0.6f);
        Assert.True(ui.IsActive(CollectionTemplate.FavoritesName));
        ui.Tap("CloseBtn");
        ui.Advance(0.6f);

        ui.Tap("SwitchCharacterButton");
        // Both conditions are needed: the shown id tells which character was asked for, and the
        // level tells that her reply has been applied.
        Assert.True(Until(() => frame.ShownCharacterId == 2 && frame.levelText!.text == "Lv.2"));
        Assert.Equal("Marra", frame.nameText!.text);
        Assert.Same(HomeArt.MarraAvatar(), frame.avatarImage!.sprite);
        // The stand-in remembers the character for the class's later tests: back to Tuvel.
        ui.Tap("SwitchCharacterButton");
        Assert.True(Until(() => frame.ShownCharacterId == 1 && frame.levelText!.text == "Lv.3"));
        Assert.Same(HomeArt.TuvelAvatar(), frame.avatarImage!.sprite);
    }

    [Fact]
    public void A_sign_in_on_the_login_page_shows_that_accounts_level_also_after_another_account_signed_out()
    {
        // The demo user's Tuvel at Lv.4 (920 points); a new account starts her at Lv.3.
        long demo = backend.State.DemoUser.Uid;
        // INSERT OR REPLACE works whether or not the demo user already has a row for character 1.
        // 920 points put her at Lv.4, which can't be confused with the Lv.3 of a new account.
        backend.State.Store.Write(db => db.Exec("INSERT OR REPLACE INTO affinity_points(uid, character_id, points) VALUES ($1, 1, 920)", demo));
        try
        {
            // Boots without signing in, so that the frame is already alive under the login page
            // and has to ask again once an account exists.
            ui.host.Boot("Home", typeof(GameManager).Assembly);
            Assert.True(Until(() => ui.IsActive("LoginUI")));
            var frame = Frame;
            // Under the login page the frame asks with no account and shows that it has nothing.
            Assert.True(Until(() => frame.familiarityText!.text == "未获取"));
            SignInOnTheLoginPage();
            Assert.True(Until(() => Manager.currentGameState == GameManager.GameState.Main));
            // The message is evaluated after the wait has ended, so a failure prints the level
            // that was really on screen.
            Assert.True(Until(() => frame.levelText!.text == "Lv.4"), frame.levelText!.text);

            ui.Advance(0.5f);
            OpenSettingsFromHome();
            ui.Tap("LogoutButton");
            ui.Advance(0.3f);
            ui.Tap("ConfirmLogoutButton");
            Assert.True(Until(() => Manager.currentGameState == GameManager.GameState.Login));
            backend.Clock.Advance(TimeSpan.FromMinutes(2));
            ui.Tap("PhoneInput");
            ui.Type("13900000001");
            ui.Tap(Under("LoginUI", "SendCodeButton"));
            ui.Tap(Under("LoginUI", "CodeInput"));
            ui.Type("123456");
            ui.Tap("LoginButton");
            // The uid check makes sure that the account now in Main is the second one and not the
            // demo user left over from before the logout.
            Assert.True(Until(() => Manager.currentGameState == GameManager.GameState.Main && CurrentAccount.uid != demo));
            // Level and progress are checked together: 320/600 belongs to the new account, while
            // the demo user's 920 points would show Lv.4.
            Assert.True(Until(() => frame.levelText!.text == "Lv.3" && frame.progressText!.text == "320/600"), frame.levelText!.text);
        }
        finally
        {
            // Removes the raised points even when an assertion failed, since the store outlives
            // this test and the others expect Lv.3.
            backend.State.Store.Write(db => db.Exec("DELETE FROM affinity_points WHERE uid = $1 AND character_id = 1", demo));
        }
    }

    [Fact]
    public void A_character_missing_from_the_book_shows_its_default_name_with_the_fallback_avatar()
    {
        BootSignedIn();
        var frame = Frame;
        Assert.True(Until(() => frame.levelText!.text == "Lv.3"));
        // An empty database has no entry for either character, so the name has to come from the
        // defaults and the portrait from fallbackAvatar.
        frame.characterDatabase = ScriptableObject.CreateInstance<CharacterDatabase>();
        frame.fallbackAvatar = HomeArt.MarraAvatar();
        ui.Tap("SwitchCharacterButton");
        Assert.True(Until(() => frame.ShownCharacterId == 2 && frame.levelText!.text == "Lv.2"));
        Assert.Equal("Marra", frame.nameText!.text);
        // The fallback is changed before the tap so that the switch back to Tuvel picks up the new
        // sprite. This also leaves the shared backend on character 1.
        frame.fallbackAvatar = HomeArt.TuvelAvatar();
        ui.Tap("SwitchCharacterButton");
        Assert.True(Until(() => frame.ShownCharacterId == 1 && frame.levelText!.text == "Lv.3"));
        Assert.Equal("Tuvel", frame.nameText!.text);
        Assert.Same(HomeArt.TuvelAvatar(), frame.avatarImage!.sprite);
    }

    [Fact]
    public void The_side_bar_shows_both_mascots_in_their_own_portraits()
    {
        BootSignedIn();
        ui.Tap("HeadInfo");
        ui.Advance(0.5f);
        Assert.Same(HomeArt.TuvelAvatar(), Under("FooterMascots", "Tuvel").GetComponent<Image>()!.sprite);
        Assert.Same(HomeArt.MarraAvatar(), Under("FooterMascots", "Marra").GetComponent<Image>()!.sprite);
    }

    /// <summary>
    /// Rows pin the reading rules. A missing or zero level reads as 1, and a numeric string is
    /// accepted. When points_to_go is present, progress is the threshold minus it, whatever points
    /// says: 200 - 30 = 170, so 170/200 = 0.85 although points is 150. That difference is clamped
    /// to the range 0 to threshold: 100 - 500 gives 0/100 and 100 - (-5) gives 100/100. Without
    /// points_to_go the points are used directly, 150/200 = 0.75. No next threshold, or one of 0,
    /// reads as MAX with a full bar.
    /// </summary>
    [Theory]
    [InlineData("""{"points":10}""", 1, "未获取", "10/MAX", 1f)]
    [InlineData("""{"level":0,"points":150,"level_name":"朋友","next_level":{"threshold_points":200,"points_to_go":30}}""", 1, "朋友", "170/200", 0.85f)]
    [InlineData("""{"level":"3","points":150,"familiarity":"熟人","next_level_points":0}""", 3, "熟人", "150/MAX", 1f)]
    [InlineData("""{"level":2,"affinity_points":150,"next_level":{"points":300}}""", 2, "未获取", "150/300", 0.5f)]
    [InlineData("""{"points":10,"next_level":{"threshold_points":100,"points_to_go":500}}""", 1, "未获取", "0/100", 0f)]
    [InlineData("""{"points":10,"next_level":{"threshold_points":100,"points_to_go":-5}}""", 1, "未获取", "100/100", 1f)]
    [InlineData("""{"points":150,"next_level_points":200}""", 1, "未获取", "150/200", 0.75f)]
    public void A_summary_entry_reads_as_level_relation_and_progress(string json, int level, string name, string progress, float fraction)
    {
        var shown = AvatarFrameController.Summarise((JsonObject)JsonNode.Parse(json)!);
        Assert.Equal((level, name, progress), (shown.level, shown.name, shown.progress));
        Assert.Equal(fraction, shown.fraction, 3);
    }

    [Fact]
    public void The_frame_follows_the_home_character_and_drops_the_reply_asked_for_the_one_before()
    {
        // Replies are served in order: the first request, for Tuvel, is held back, and the next,
        // for Marra, is answered at once. The replies therefore arrive in the reverse of the order
        // they were asked for.
        backend.On("GET", AvatarFrameController.AffinitySummaryEndpoint, BackendReply.Seeded().After(1200), BackendReply.Seeded());
        BootSignedIn();
        var frame = Frame;
        // The switch must come after the first request has gone out, or there would be no late
        // reply to drop.
        Assert.True(Until(() => backend.RequestsTo("GET", AvatarFrameController.AffinitySummaryEndpoint).Count == 1));
        Assert.Equal("加载中", frame.familiarityText!.text);
        ui.Tap("SwitchCharacterButton");
        Assert.True(Until(() => frame.ShownCharacterId == 2 && frame.levelText!.text == "Lv.2"));
        Assert.Equal(("Marra", "熟悉", "120/300"), (frame.nameText!.text, frame.familiarityText!.text, frame.progressText!.text));
        // 120 of 300 points fill 0.4 of the bar.
        Assert.Equal(0.4f, frame.BarFraction, 3);
        // Waits until the delayed reply has been answered too; checking earlier would pass without
        // testing anything.
        Assert.True(Until(() => backend.Requests.All(r => r.Answered)) && Settled());
        ui.Advance(0.5f);
        Assert.Equal("Lv.2", frame.levelText!.text); // Tuvel's late reply did not land

        ui.Tap("SwitchCharacterButton");
        Assert.True(Until(() => frame.levelText!.text == "Lv.3"));
        Assert.Equal(("Tuvel", "朋友", "320/600"), (frame.nameText!.text, frame.familiarityText!.text, frame.progressText!.text));
        Shot("home-avatar-frame");
    }

    /// <summary>
    /// The home character is 1 in these rows. They cover an error code, a list that holds only
    /// character 2, an id of "1.0", which doesn't count as 1, and a body that isn't JSON. All end
    /// in the same placeholder.
    /// </summary>
    [Theory]
    [InlineData("""{"code":1401,"message":"no"}""")]
    [InlineData("""{"code":200,"data":{"characters":[{"characterId":"2","level":5}]}}""")]
    [InlineData("""{"code":200,"data":{"characters":[{"character_id":"1.0","level":5}]}}""")]
    [InlineData("not json")]
    public void A_failed_or_foreign_reply_shows_the_placeholder(string reply)
    {
        backend.On("GET", AvatarFrameController.AffinitySummaryEndpoint, BackendReply.Text(reply, 200, "application/json"));
        BootSignedIn();
        var frame = Frame;
        Assert.True(Until(() => frame.familiarityText!.text == "未获取"));
        Assert.Equal(("Lv.--", "--/--"), (frame.levelText!.text, frame.progressText!.text));
    }

    [Fact]
    public void An_entry_keyed_characterId_with_a_numeric_string_is_matched()
    {
        // This reply also differs in shape: code 0 counts as success, and the characters lie at
        // the top level instead of under data.
        backend.On("GET", AvatarFrameController.AffinitySummaryEndpoint,
            BackendReply.Json("""{"code":0,"characters":[{"characterId":"1","level":4,"level_name":"好友","points":700,"next_level_points":1000}]}"""));
        BootSignedIn();
        var frame = Frame;
        Assert.True(Until(() => frame.levelText!.text == "Lv.4"));
        Assert.Equal("700/1000", frame.progressText!.text);
    }
}
