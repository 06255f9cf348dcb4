/*
 * Drives the game tab of the favorites book in a signed-in home scene, with the list, detail and
 * picture replies scripted on the backend. OpenGames boots the client, opens the tab and waits for
 * the seven default games plus the owned ones. The tests then turn the list on, tap an owned game
 * and read the texts, head image and posted events. Replies have to be registered before the step
 * that triggers their request.
 */
using Nubero.App.Tests.Scripts.Home;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Collection;

/// <summary>The game page's detail table against scripted warehouse replies.</summary>
public class GameTabSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public GameTabSceneTests(BackendFixture backend) : base(backend) { }

    /// <summary>
    /// Registers the owned list before booting, so that the request made on opening the tab already
    /// finds its reply.
    /// </summary>
    GameTab OpenGames(params object[] owned)
    {
        backend.On("GET", "/api/warehouse/by-type?type=MINIGAME", BackendReply.Envelope(new { items = owned }));
        BootSignedIn();
        Manager.OpenFavoritesUI();
        ui.Frame(2);
        var favorites = ui.Get<FavoritesUI>(CollectionTemplate.FavoritesName);
        favorites.SelectTab(2);
        var games = ui.Get<GameTab>("GameTab");
        // Seven default games are listed besides the owned ones, so two owned games make nine
        // entries.
        Assert.True(Until(() => games.gameDatas.Count == 7 + owned.Length));
        return games;
    }

    /// <summary>
    /// Without rules the details property is left out of the reply altogether, not sent as null.
    /// </summary>
    static object Detail(int id, string code, string name, string asset = "", string? rules = null) => rules == null
        ? new { id, propCode = code, propName = name, assetUrl = asset }
        : new { id, propCode = code, propName = name, assetUrl = asset, details = new { property1 = rules } };

    /// <summary>
    /// Matches the code anywhere in the body of a posted event, so callers compare a count taken
    /// before with one taken after.
    /// </summary>
    int Events(string code) => backend.RequestsTo("POST", ShellEndpoints.TaskEvents).Count(r => r.BodyText.Contains(code));

    /// <summary>
    /// The list request fails with status 500, so whatever the page shows has to come from the
    /// default games' own records.
    /// </summary>
    [Fact]
    public void A_default_game_shows_from_its_own_record_without_a_request_and_the_defaults_stand_without_network()
    {
        backend.On("GET", "/api/warehouse/by-type?type=MINIGAME", BackendReply.Status(500));
        BootSignedIn();
        Manager.OpenFavoritesUI();
        ui.Frame(2);
        ui.Get<FavoritesUI>(CollectionTemplate.FavoritesName).SelectTab(2);
        var games = ui.Get<GameTab>("GameTab");
        // Waits for the failing request to be made, then half a second more for its reply to be
        // handled; only then does a count of seven show that the defaults survived it.
        ui.host.RunUntilReal(() => backend.RequestsTo("GET", "/api/warehouse/by-type").Count > 0, TimeSpan.FromSeconds(30));
        ui.Advance(0.5f);
        Assert.Equal(7, games.gameDatas.Count);
        Assert.Equal(("飞飞小鸟", "点一下，飞高一点"), (games.gameNameText!.text, games.gameDescText!.text));
        Assert.Same(games.defaultGames[0].bannerSprite, games.headImage!.sprite);
        Assert.Empty(backend.RequestsTo("GET", "/api/warehouse/-1"));
    }

    /// <summary>
    /// BubbleCatch takes its rules from the reply and shows an empty text when there are none.
    /// ShakeBoom and ZzzTuvel send no rules and show the description and rules held in
    /// CollectionGames; they also report the additional limited-game event.
    /// </summary>
    [Theory]
    [InlineData("BubbleCatch", "接泡泡", "规则一条", "接泡泡", "规则一条", false)]
    [InlineData("BubbleCatch", "接泡泡", null, "接泡泡", "", false)]
    [InlineData("ShakeBoom", "摇摇乐", null, CollectionGames.ShakeBoomDescName, CollectionGames.ShakeBoomRules, true)]
    [InlineData("ZzzTuvel", "睡觉", null, CollectionGames.ZzzTuvelDescName, CollectionGames.ZzzTuvelRules, true)]
    public void An_owned_game_shows_its_details_and_reports_its_events(string code, string name, string? rules, string desc, string shownRules, bool limited)
    {
        backend.On("GET", "/api/warehouse/31", BackendReply.Envelope(Detail(31, code, name, rules: rules)));
        var games = OpenGames(new { id = 31, propName = name, icon = "", assetUrl = "" });
        // The counts are taken after the tab has opened, so events posted up to then don't enter
        // the comparison.
        int owned = Events("VIEW_OWNED_PROP"), limitedBefore = Events("VIEW_LIMITED_GAME");
        ui.Advance(0.6f);
        // The first owned game is GameItem1 on the page that the next button leads to, and a
        // second one would be GameItem2.
        ui.Tap(games.btnNext!.gameObject);
        ui.Tap("GameItem1");
        Assert.True(Until(() => games.gameDescText!.text == desc));
        Assert.Equal((name, shownRules), (games.gameNameText!.text, games.gameRulesText!.text));
        Assert.True(Until(() => Events("VIEW_OWNED_PROP") == owned + 1));
        // Both events leave together; the second has arrived once the first has, give or take the wire.
        Assert.True(Until(() => Events("VIEW_LIMITED_GAME") >= limitedBefore + (limited ? 1 : 0)));
        // For a game that is not limited the wait above is met at once, so only the exact count
        // after settling can catch an event too many.
        Assert.True(Settled());
        Assert.Equal(limited ? limitedBefore + 1 : limitedBefore, Events("VIEW_LIMITED_GAME"));
        // Without a picture of the page, a record URL or a list icon the head image is cleared.
        Assert.Equal(limited, games.headImage!.sprite != null);
    }

    [Fact]
    public void An_owned_games_picture_takes_its_own_size()
    {
        // The sides differ, 300 by 200, so swapped dimensions would fail the size check as well.
        backend.On("GET", "/pics/game-31.png", AvatarLoaderTests.Image(AvatarLoaderTests.Png(300, 200)));
        backend.On("GET", "/api/warehouse/31", BackendReply.Envelope(Detail(31, "BubbleCatch", "接泡泡", backend.Url("/pics/game-31.png"))));
        var games = OpenGames(new { id = 31, propName = "接泡泡", icon = "", assetUrl = "" });
        ui.Advance(0.6f);
        ui.Tap(games.btnNext!.gameObject);
        ui.Tap("GameItem1");
        // Waits for sprite and name together, since the name comes with the detail reply and the
        // picture with a request of its own.
        Assert.True(Until(() => games.headImage!.sprite != null && games.gameNameText!.text == "接泡泡"));
        Assert.Equal(new Vector2(300f, 200f), games.headImage!.rectTransform.sizeDelta);
    }

    [Fact]
    public void A_detail_reply_for_a_game_no_longer_selected_is_dropped()
    {
        // The first game's reply is held back, so it is still under way when the second game is
        // tapped and answered.
        backend.On("GET", "/api/warehouse/31", BackendReply.Envelope(Detail(31, "Late", "迟到的游戏")).After(800));
        backend.On("GET", "/api/warehouse/32", BackendReply.Envelope(Detail(32, "Now", "现在的游戏")));
        var games = OpenGames(new { id = 31, propName = "a", icon = "" }, new { id = 32, propName = "b", icon = "" });
        ui.Advance(0.6f);
        ui.Tap(games.btnNext!.gameObject);
        ui.Tap("GameItem1");
        ui.Tap("GameItem2");
        Assert.True(Until(() => games.gameNameText!.text == "现在的游戏"));
        Assert.True(Settled());
        // Checked again after settling, because a late reply that overwrote the name would show
        // only now.
        Assert.Equal("现在的游戏", games.gameNameText!.text);
    }

    /// <summary>
    /// One case serves the first game's icon with a body past the cap, the other points it at a
    /// local file.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_icon_whose_address_is_not_on_the_web_or_whose_body_passes_twenty_megabytes_leaves_its_game_without_one(bool huge)
    {
        var png = AvatarLoaderTests.Png(5, 3);
        // The GUID gives each run its own file name, so runs that overlap don't write or delete
        // each other's picture.
        string file = Path.Combine(Path.GetTempPath(), "nubero-game-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(file, png);
        try
        {
            backend.On("GET", "/pics/game-huge.png", AvatarLoaderTests.ImagePastTheCap(png));
            backend.On("GET", "/pics/game-ok.png", AvatarLoaderTests.Image(png));
            // The second game's icon is the control: it shows that icons do load and that a
            // refused one doesn't stop those after it.
            var games = OpenGames(
                new { id = 31, propName = "a", icon = huge ? backend.Url("/pics/game-huge.png") : new Uri(file).AbsoluteUri },
                new { id = 32, propName = "b", icon = backend.Url("/pics/game-ok.png") });
            // The build waits for each icon in turn: once the list is shown both loads are over.
            Assert.Equal(5, games.gameDatas.Single(g => g.id == 32).icon?.texture?.width);
            Assert.Null(games.gameDatas.Single(g => g.id == 31).icon);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void An_empty_entry_in_the_owned_list_leaves_the_games_after_it_listed()
    {
        // Registered here and not through OpenGames, which would count the null as a game and wait
        // for 7 + 2 = 9 entries.
        backend.On("GET", "/api/warehouse/by-type?type=MINIGAME", BackendReply.Envelope(new { items = new object?[] { null, new { id = 31, propName = "a", icon = "" } } }));
        BootSignedIn();
        Manager.OpenFavoritesUI();
        ui.Frame(2);
        ui.Get<FavoritesUI>(CollectionTemplate.FavoritesName).SelectTab(2);
        var games = ui.Get<GameTab>("GameTab");
        Assert.True(Until(() => games.gameDatas.Count == 8));
        // The null adds no entry, so the owned game is the eighth and last one.
        Assert.Equal(31, games.gameDatas[^1].id);
    }
}
