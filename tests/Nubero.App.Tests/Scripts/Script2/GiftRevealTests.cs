/*
 * Runs the whole gift reveal, from queued props through download, box, cards and closing, against
 * a scripted backend. Props go in through EnqueueProp, which fills LocalAssetPaths and
 * SpriteCache; PrepareWithSN then starts the box, a tap opens the first card, and the close button
 * moves from card to card until onComplete runs. Two kinds of time are in play: ui.Advance moves
 * the manual clock for tweens and time limits, while RunUntilReal waits in real time for network
 * and file work. Tests therefore usually wait for the assets first and open the box afterwards.
 */
using System.IO.Compression;
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.Engine.Skelo;
using Nubero.Testing;
using Nubero.Testing.Devices;

namespace Nubero.App.Tests.Scripts.Script2;

/// <summary>The gift-box reveal on the headless host with a manual clock, the fake video decoder and scripted assets.</summary>
public class GiftRevealTests : IClassFixture<BackendFixture>, IDisposable
{
    /// <summary>
    /// xUnit shares the fixture among this class's tests, so the constructor resets it; replies and
    /// request counts would otherwise carry over.
    /// </summary>
    readonly BackendFixture backend;
    readonly UiDriver ui;
    readonly AppWorld world;
    readonly GiftItemKui kui;
    readonly HomeContorl home;
    /// <summary>
    /// Raised by the reveal's onComplete. Tests compare it with exact numbers to catch a completion
    /// that is missing or doubled.
    /// </summary>
    int completed;

    public GiftRevealTests(BackendFixture backend)
    {
        this.backend = backend;
        backend.Reset();
        world = AppWorld.WithDriver(backend.BaseUrl);
        // The driver is the world's own, which is why Dispose releases only the world.
        ui = world.ui!;
        VideoPlayer.decoderFactory = FakeVideoDecoder.Factory(frames: 6);
        var canvas = UiDriver.CreateCanvas();
        // The home and its two blur objects are scene data the reveal needs.
        home = new GameObject("Home").AddComponent<HomeContorl>();
        kui = GiftRevealTemplate.Build(canvas.transform, home);
        BuildVideoPanel(canvas.transform);
        kui.onComplete = () => completed++;
        // The reply most tests share. The picture is encoded on request, and tests count requests
        // to this path to tell a download from a cache hit.
        backend.On("GET", "/a/pic.png", BackendReply.Custom(async ctx =>
        {
            ctx.Response.ContentType = "image/png";
            await ctx.Response.Body.WriteAsync(Png());
        }));
    }

    public void Dispose()
    {
        // Tweens are static and could otherwise go on into the next test with objects of a
        // disposed world.
        Tween.KillAll();
        world.Dispose();
    }

    /// <summary>
    /// The size of 8x8 matters: the postcard tests read it back from the log to tell this picture
    /// from one of another size.
    /// </summary>
    static byte[] Png()
    {
        using var t = new Texture2D(8, 8);
        return t.EncodeToPNG();
    }

    static void BuildVideoPanel(Transform parent)
    {
        var host = UiDriver.CreateRect("BadgeVideoPlayer", parent, new Vector2(400f, 400f));
        // Inactive until the player has its panel and display, so the component never becomes
        // active with those two fields empty.
        host.gameObject.SetActive(false);
        var panel = UiDriver.CreateRect("Panel", host, new Vector2(400f, 400f)).gameObject;
        var display = UiDriver.CreateRect("VideoDisplay", panel.transform, new Vector2(100f, 100f)).gameObject.AddComponent<RawImage>();
        var player = host.gameObject.AddComponent<BadgeVideoPlayer>();
        player.panel = panel;
        player.videoDisplay = display;
        host.gameObject.SetActive(true);
    }

    string Url(string path) => backend.Url(path);

    /// <summary>
    /// The name carries the id, so the label on screen tells which card is open: prop 21 reads
    /// "礼物21". A null url stands for an asset that cannot arrive.
    /// </summary>
    static GiftHttp.Prop Prop(long id, string type, string? url, string icon = "") =>
        new() { prop_id = id, type_code = type, prop_name = "礼物" + id, asset_url = url, icon = icon };

    /// <summary>
    /// Returns right after the tap, with the clock not yet moved on. Callers advance about 1.3 s
    /// for the card to open before they look at its labels.
    /// </summary>
    void OpenAndTap()
    {
        kui.PrepareWithSN(GiftItemKui.LoginRewardMarker);
        Assert.True(ui.RunUntil(() => kui.IsWaitingForClick, 200));
        Assert.False(kui.ignoreButton!.gameObject.activeSelf); // the sign-in reveal cannot be skipped
        ui.Tap(kui.clickButton!.gameObject);
        // The failure message names the object actually hit, which shows at once when something
        // covers the button.
        Assert.False(kui.IsWaitingForClick, "hit " + ui.HitAt(ui.ScreenPointOf(kui.clickButton.gameObject))?.name);
    }

    bool LabelsShown => kui.closeButton!.gameObject.activeSelf && kui.propNameText!.gameObject.activeSelf;

    /// <summary>Closes card after card until the reveal has ended.</summary>
    void CloseAll(int cards)
    {
        for (int i = 0; i < cards; i++)
        {
            // A card may hold back its labels until its asset is loaded, hence a wait in real time
            // before the tap.
            Assert.True(world.host.RunUntilReal(() => LabelsShown, TimeSpan.FromSeconds(30)), "card " + i + " never showed its close button");
            ui.Tap(kui.closeButton!.gameObject);
        }
    }

    /// <summary>
    /// The extension comes from the url's path alone, without query or fragment: "B.PNG?x=1#top"
    /// gives ".png". A bare "pic.png" is no absolute address and gives none, and an escape stays as
    /// written, so "Odd.P%20G" gives ".p%20g".
    /// </summary>
    [Theory]
    [InlineData("https://h/a/B.PNG?x=1#top", ".png")]
    [InlineData("http://h/a/pic", "")]
    [InlineData("pic.png", "")]
    [InlineData("http://h/a/card.zip", ".zip")]
    [InlineData("http://h/a/Odd.P%20G?x", ".p%20g")]
    public void Cache_entries_are_named_by_id_and_the_lower_case_extension_of_the_urls_path(string url, string ext)
    {
        Assert.Equal(ext, GiftItemKui.GetExtension(url));
        Assert.Equal("prop_42" + ext, PreloadCache.PropKey(42, url));
    }

    [Fact]
    public void Entries_on_disk_are_used_by_their_existence_alone_and_a_zip_may_not_leave_its_folder()
    {
        UserFiles.CreateFolder(PreloadCache.Folder);
        // Three entries exist beforehand: a real picture for prop 5, an empty file for 6 and an
        // empty folder for 8. Props 7, 9 and 10 have none and must be fetched.
        File.WriteAllBytes(PreloadCache.PropFile(5, "http://h/x.png"), Png());
        File.WriteAllBytes(PreloadCache.PropFile(6, Url("/a/pic.png")), []);
        Directory.CreateDirectory(PreloadCache.PropFolder(8));
        backend.On("GET", "/a/card.zip", BackendReply.Custom(async ctx => await ctx.Response.Body.WriteAsync(Zip(("inner/c.json", Skeleton), ("inner/c.atlas.txt", "page: p.png\n"), ("inner/p.png", "")))));
        // Unpacked carelessly, "../evil.json" would climb out of prop 9's folder and land directly
        // in the cache folder, which is where its absence is checked below.
        backend.On("GET", "/a/evil.zip", BackendReply.Custom(async ctx => await ctx.Response.Body.WriteAsync(Zip(("../evil.json", "{}")))));

        kui.EnqueueProp(Prop(5, "ITEM", "http://h/x.png"));
        kui.EnqueueProp(Prop(6, "ITEM", Url("/a/pic.png")));
        kui.EnqueueProp(Prop(7, "ITEM", Url("/a/pic.png")));
        kui.EnqueueProp(Prop(8, "POSTCARD", Url("/a/card.zip")));
        kui.EnqueueProp(Prop(10, "POSTCARD", Url("/a/card.zip")));
        kui.EnqueueProp(Prop(9, "POSTCARD", Url("/a/evil.zip")));
        // The two sprites are those of props 5 and 7. Prop 6 has a path but fails to decode, 10 is
        // unpacked, and 9 only leaves its log line, so the wait covers the outcomes of these five
        // before anything is counted.
        Assert.True(world.host.RunUntilReal(() => kui.SpriteCache.Count == 2 && kui.LocalAssetPaths.ContainsKey(10) && world.Logged("prop_id=9")
            && world.Logged("[GiftItem] Sprite 加载失败 prop_id=6"), TimeSpan.FromSeconds(30)));
        // An empty file and an empty folder count as present: no request, the path recorded at once.
        Assert.Single(backend.RequestsTo("GET", "/a/pic.png"));
        // This request is prop 10's. Prop 8 has the same address, but its folder already existed;
        // likewise the one picture request belongs to prop 7, not to prop 6.
        Assert.Single(backend.RequestsTo("GET", "/a/card.zip"));
        Assert.Equal(PreloadCache.PropFile(6, Url("/a/pic.png")), kui.LocalAssetPaths[6]);
        Assert.Equal(PreloadCache.PropFolder(8), kui.LocalAssetPaths[8]);
        Assert.Empty(Directory.GetFileSystemEntries(PreloadCache.PropFolder(8)));
        Assert.Equal(Png(), File.ReadAllBytes(PreloadCache.PropFile(7, Url("/a/pic.png"))));
        // The refused archive wrote nothing: its entry folder, made before the archive is read, stays empty.
        Assert.False(kui.LocalAssetPaths.ContainsKey(9));
        Assert.False(File.Exists(Path.Combine(PreloadCache.Folder, "evil.json")));
        Assert.Empty(Directory.GetFileSystemEntries(PreloadCache.PropFolder(9)));
        // The archive keeps its files under "inner", so this also shows that a skeleton one folder
        // down is found.
        var postcard = LoadPostcard(kui.LocalAssetPaths[10])!;
        Assert.Equal(2f, postcard.Width, 3); // 200 pixels as world units
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_fails_that_download_and_a_later_enqueue_of_the_prop_downloads_it()
    {
        if (Directory.Exists(PreloadCache.Folder)) Directory.Delete(PreloadCache.Folder, true);
        // The parent must exist for the next line, which puts a plain file at the cache folder's
        // path; no folder can then be created there.
        Directory.CreateDirectory(Path.GetDirectoryName(PreloadCache.Folder)!);
        File.WriteAllText(PreloadCache.Folder, "a file where the folder goes");

        kui.EnqueueProp(Prop(11, "ITEM", Url("/a/pic.png")));
        Assert.True(world.host.RunUntilReal(() => world.Logged("[GiftItem] 文件处理失败 prop_id=11"), TimeSpan.FromSeconds(30)));
        // The folder is made before the request is sent, so a failure there costs no download.
        Assert.Empty(backend.RequestsTo("GET", "/a/pic.png"));

        File.Delete(PreloadCache.Folder);
        // The same id is accepted again: the failed attempt must not leave the prop marked as
        // present or still in progress.
        kui.EnqueueProp(Prop(11, "ITEM", Url("/a/pic.png")));
        Assert.True(world.host.RunUntilReal(() => kui.SpriteCache.ContainsKey(11), TimeSpan.FromSeconds(30)));
        Assert.Single(backend.RequestsTo("GET", "/a/pic.png"));
    }

    /// <summary>
    /// A small skeleton, 200 by 100 pixels, with one bone, one circle and a "float" animation. Its
    /// shape is a vector, yet the loader still demands a readable atlas page, and the page tests
    /// below rest on that.
    /// </summary>
    const string Skeleton = """{"name":"c","width":200,"height":100,"bones":[{"name":"root"}],"slots":[{"name":"s","bone":"root","attachment":"d"}],"skins":[{"name":"default","attachments":{"s":{"d":{"type":"vector","shapes":[{"circle":[0,0,10],"fill":"FF9EB8"}]}}}}],"animations":{"float":{"duration":1,"bones":{"root":{"rotate":[{"time":0,"value":0},{"time":1,"value":10}]}}}}}""";

    /// <summary>
    /// Entries whose name ends in ".png" get the bytes of Png() and their text is ignored, which is
    /// why callers pass an empty string for them.
    /// </summary>
    static byte[] Zip(params (string name, string text)[] entries)
    {
        using var buffer = new MemoryStream();
        // The archive writes its directory of entries when disposed, so this block has to end
        // before the buffer is copied; leaveOpen keeps that from closing the buffer.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                // Disposed at the end of each pass, because an archive in create mode allows only
                // one open entry at a time.
                using var s = zip.CreateEntry(name).Open();
                byte[] bytes = name.EndsWith(".png") ? Png() : System.Text.Encoding.UTF8.GetBytes(text);
                s.Write(bytes);
            }
        }
        return buffer.ToArray();
    }

    [Fact]
    public void An_asset_that_never_arrives_waits_8_seconds_and_an_undecodable_picture_4_more()
    {
        backend.On("GET", "/a/bad.png", BackendReply.Text("not a picture", 200, "image/png"));
        kui.EnqueueProp(Prop(21, "ITEM", null));
        kui.EnqueueProp(Prop(22, "ITEM", Url("/a/bad.png")));
        OpenAndTap();
        // The card starts about 1.2 s after the tap and waits 8 s, so the limit falls near 9.2 s.
        // This stops at 8.7 s, and the next 1.2 s reaches 9.9 s.
        ui.Advance(1.2f + 7.5f);
        Assert.False(LabelsShown);
        ui.Advance(1.2f);
        Assert.True(world.Logged("资源超时未就绪 prop_id=21"));
        Assert.True(LabelsShown); // the card opens without a display; closing moves on
        Assert.Equal("礼物21", kui.propNameText!.text);
        // Prop 22 has its file, so the long wait for an asset does not apply to it; only the
        // shorter wait for a decoded sprite does.
        Assert.True(world.host.RunUntilReal(() => kui.LocalAssetPaths.ContainsKey(22) && world.Logged("Sprite 加载失败 prop_id=22"), TimeSpan.FromSeconds(30)));
        ui.Tap(kui.closeButton!.gameObject);
        // 3.5 s and then 4.5 s after the close enclose the 4 s limit from both sides.
        ui.Advance(3.5f);
        Assert.False(world.Logged("Sprite 未就绪 prop_id=22"));
        ui.Advance(1f);
        Assert.True(world.Logged("Sprite 未就绪 prop_id=22"));
        Assert.True(LabelsShown);
        Assert.Equal("礼物22", kui.propNameText!.text);
        ui.Tap(kui.closeButton!.gameObject);
        // Checked without moving the clock: closing the last card runs the completion within the
        // tap.
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// The rows pair queued types with the expected number of completions. A badge completes after
    /// an item or another badge, but not after a mini game, and an empty queue still completes
    /// once.
    /// </summary>
    [Theory]
    [InlineData("ITEM,BADGE", 1)]
    [InlineData("MINIGAME,BADGE", 0)]
    [InlineData("BADGE,BADGE", 1)]
    [InlineData("POSTCARD,ITEM", 1)]
    [InlineData("", 1)]
    public void The_callers_completion_runs_at_most_once_and_never_after_a_badge_that_follows_a_mini_game(string types, int runs)
    {
        backend.On("GET", "/a/card.zip", BackendReply.Custom(async ctx => await ctx.Response.Body.WriteAsync(Zip(("c.json", Skeleton), ("c.atlas.txt", "page: p.png\n"), ("p.png", "")))));
        var list = types.Length == 0 ? [] : types.Split(',');
        long id = 30;
        foreach (var type in list)
        {
            string url = type switch { "BADGE" => Url("/v/badge.mp4"), "POSTCARD" => Url("/a/card.zip"), _ => Url("/a/pic.png") };
            backend.On("GET", "/v/badge.mp4", BackendReply.Text("video", 200, "video/mp4"));
            kui.EnqueueProp(Prop(id++, type, url, type == "BADGE" ? Url("/a/pic.png") : ""));
        }
        // With the assets in place before the box opens, the 8 s limit plays no part in these
        // cases.
        Assert.True(world.host.RunUntilReal(() => kui.LocalAssetPaths.Count == list.Length, TimeSpan.FromSeconds(30)));
        OpenAndTap();
        ui.Advance(1.3f);
        if (list.FirstOrDefault() == "POSTCARD")
        {
            Assert.True(world.host.RunUntilReal(() => LabelsShown, TimeSpan.FromSeconds(30)));
            Assert.Equal(0.5f, kui.giftCardItem!.ActiveDisplay!.localScale.X, 2);
        }
        // An empty queue still opens one card that has to be closed, hence the minimum of 1.
        CloseAll(Math.Max(1, list.Length));
        // Badge videos (and their icons) end on their own.
        if (runs > 0) Assert.True(world.host.RunUntilReal(() => { ui.Advance(0.1f); return completed > 0; }, TimeSpan.FromSeconds(10)));
        else Assert.True(world.host.RunUntilReal(() => { ui.Advance(0.1f); return backend.RequestsTo("GET", "/a/pic.png").Count >= 2 && LabelsShown; }, TimeSpan.FromSeconds(10)));
        // Two more seconds give a late or second completion the time to show up.
        ui.Advance(2f);
        if (list.Length > 0) CloseRemaining(runs);
        Assert.Equal(runs, completed);
        // The callback is cleared even in the case where it never ran.
        Assert.Null(kui.onComplete);
    }

    [Fact]
    public void A_postcard_whose_folder_cannot_be_read_leaves_the_card_without_it_and_the_reveal_still_closes()
    {
        backend.On("GET", "/a/card.zip", BackendReply.Custom(async ctx => await ctx.Response.Body.WriteAsync(Zip(("c.json", Skeleton), ("c.atlas.txt", "page: p.png\n"), ("p.png", "")))));
        kui.EnqueueProp(Prop(70, "POSTCARD", Url("/a/card.zip")));
        Assert.True(world.host.RunUntilReal(() => kui.LocalAssetPaths.ContainsKey(70), TimeSpan.FromSeconds(30)));
        // The path stays recorded while its folder is gone, so the card goes on to load it and the
        // loader finds no .json file.
        Directory.Delete(kui.LocalAssetPaths[70], true);
        OpenAndTap();
        ui.Advance(1.3f);
        Assert.True(world.host.RunUntilReal(() => LabelsShown, TimeSpan.FromSeconds(30)));
        Assert.True(world.Logged("[Skelo] 没有 .json: " + kui.LocalAssetPaths[70]));
        ui.Tap(kui.closeButton!.gameObject);
        Assert.Equal(1, completed);
    }

    /// <summary>Runs the postcard load to its end and gives what it built.</summary>
    SkeletonData? LoadPostcard(string folder)
    {
        (bool done, SkeletonData? data) result = default;
        // The flag is kept apart from the data because null is a valid outcome; waiting for the
        // data alone would hang on a refused postcard.
        kui.StartCoroutine(GiftItemKui.LoadPostcardSkeleton(folder, (d, _) => result = (true, d)));
        Assert.True(world.host.RunUntilReal(() => result.done, TimeSpan.FromSeconds(30)));
        return result.data;
    }

    /// <summary>
    /// Lies outside the prop cache and is emptied on each call, so no file of an earlier case can
    /// satisfy the loader. Atlas and picture are written as given, valid or not.
    /// </summary>
    string PostcardFolder(string atlas, byte[] png)
    {
        string folder = Path.Combine(Application.persistentDataPath, "postcard_case");
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "c.json"), Skeleton);
        File.WriteAllText(Path.Combine(folder, "c.atlas.txt"), atlas);
        File.WriteAllBytes(Path.Combine(folder, "p.png"), png);
        return folder;
    }

    /// <summary>
    /// Each row fails at a different step: "p.PNG" does not count as a page because of its case,
    /// three stray bytes are found but not decoded, and q.png is named while only p.png exists.
    /// </summary>
    [Theory]
    [InlineData("page: p.PNG\n", true, "[Skelo] atlas 中无 png 引用: ")]
    [InlineData("page: p.png\n", false, "[Skelo] png 加载失败: ")]
    [InlineData("page: q.png\n", true, "[Skelo] png 不存在: ")]
    public void A_postcards_page_is_the_line_ending_exactly_in_png_and_a_page_that_does_not_load_logs_why(string atlas, bool readable, string logged)
    {
        Assert.Null(LoadPostcard(PostcardFolder(atlas, readable ? Png() : [1, 2, 3])));
        Assert.True(world.Logged(logged));
    }

    /// <summary>
    /// The accepted spellings are a bare name followed by a region line, a name with blanks around
    /// it after an empty line, and the "page:" prefix with or without "./".
    /// </summary>
    [Theory]
    [InlineData("p.png\nd: 0, 0, 8, 8\n")]
    [InlineData("\n  p.png  \n")]
    [InlineData("page: p.png\n")]
    [InlineData("page: ./p.png\n")]
    public void A_postcards_page_named_by_its_first_png_line_is_loaded_from_the_folder(string atlas)
    {
        Assert.NotNull(LoadPostcard(PostcardFolder(atlas, Png())));
        Assert.True(world.Logged("[Skelo] png 加载成功，texture.name=p size=8x8"));
    }

    /// <summary>
    /// The placeholder becomes the absolute path of the outside picture; the other two rows climb
    /// there. From postcard_case, "sub/../../outside/p.png" resolves to the sibling folder
    /// "outside", where a p.png really exists.
    /// </summary>
    [Theory]
    [InlineData("page: {0}\n")]
    [InlineData("{0}\n")]
    [InlineData("page: ../outside/p.png\n")]
    [InlineData("page: sub/../../outside/p.png\n")]
    public void A_postcards_page_that_leaves_its_folder_is_refused_even_when_a_file_of_its_name_is_inside(string atlas)
    {
        // A picture of another size outside the folder: loading it would show in the logged size.
        string outside = Path.Combine(Application.persistentDataPath, "outside");
        Directory.CreateDirectory(outside);
        // 16x4 against the 8x8 of the picture inside.
        using (var big = new Texture2D(16, 4)) File.WriteAllBytes(Path.Combine(outside, "p.png"), big.EncodeToPNG());
        string folder = PostcardFolder(string.Format(atlas, Path.Combine(outside, "p.png")), Png());
        Assert.Null(LoadPostcard(folder));
        // The refusal is logged as a missing picture, although the file outside exists.
        Assert.True(world.Logged("[Skelo] png 不存在: "));
        Assert.False(world.Logged("png 加载成功"));
    }

    [Fact]
    public void Closing_the_card_while_a_badges_icon_is_still_loading_runs_the_callers_completion_at_once()
    {
        backend.On("GET", "/v/badge.mp4", BackendReply.Text("video", 200, "video/mp4"));
        // Five minutes is longer than the waits of this test, so the icon stays outstanding
        // throughout.
        backend.On("GET", "/a/slow.png", BackendReply.Text("", 200, "image/png").After(TimeSpan.FromMinutes(5)));
        kui.EnqueueProp(Prop(60, "BADGE", Url("/v/badge.mp4"), Url("/a/slow.png")));
        Assert.True(world.host.RunUntilReal(() => kui.LocalAssetPaths.ContainsKey(60), TimeSpan.FromSeconds(30)));
        OpenAndTap();
        ui.Advance(1.3f);
        // The badge's video ends and its icon is asked for, which does not come.
        Assert.True(world.host.RunUntilReal(() => { ui.Advance(0.1f); return backend.RequestsTo("GET", "/a/slow.png").Count == 1; }, TimeSpan.FromSeconds(10)));
        // The wait above also advances the manual clock by 0.1 s per check, as the badge's video
        // would not reach its end otherwise.
        Assert.True(LabelsShown);
        Assert.Equal(0, completed);
        ui.Tap(kui.closeButton!.gameObject);
        Assert.Equal(1, completed);
        // The abandoned icon wait is given time to end; it must not complete the reveal a second
        // time.
        ui.Advance(2f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Closing_the_last_card_while_a_badges_icon_still_grows_in_leaves_nothing_of_the_reveal_on_screen()
    {
        backend.On("GET", "/v/badge.mp4", BackendReply.Text("video", 200, "video/mp4"));
        kui.EnqueueProp(Prop(61, "BADGE", Url("/v/badge.mp4"), Url("/a/pic.png")));
        Assert.True(world.host.RunUntilReal(() => kui.LocalAssetPaths.ContainsKey(61), TimeSpan.FromSeconds(30)));
        OpenAndTap();
        ui.Advance(1.3f);
        // The video ends and the icon comes: the card starts growing it in.
        Assert.True(world.host.RunUntilReal(() => { ui.Advance(0.02f); return kui.giftCardItem!.imageDisplay!.gameObject.activeSelf; }, TimeSpan.FromSeconds(10)));
        // The wait above advances only 0.02 s per check, so it stops just after the icon appears
        // and the tap lands early in its growth.
        Assert.True(LabelsShown);
        ui.Tap(kui.closeButton!.gameObject);
        Assert.Equal(1, completed);
        // Long enough for the growth to end; whatever follows it must not bring the labels or the
        // button back.
        ui.Advance(1f);
        Assert.False(kui.closeButton.gameObject.activeSelf);
        Assert.False(kui.propNameText!.gameObject.activeSelf);
        Assert.False(kui.propHintText!.gameObject.activeSelf);
    }

    void CloseRemaining(int runs = 1)
    {
        // Limited to five passes, so a close button that stays active ends in a failed count and
        // not in an endless loop.
        for (int i = 0; i < 5 && kui.closeButton!.gameObject.activeSelf; i++)
        {
            ui.Tap(kui.closeButton.gameObject);
            ui.Advance(1f);
        }
        Assert.Equal(runs, completed);
    }

    [Fact]
    public void The_first_card_opens_to_full_size_and_a_picture_after_a_flip_ends_at_its_own_grown_size()
    {
        kui.EnqueueProp(Prop(40, "ITEM", Url("/a/pic.png")));
        kui.EnqueueProp(Prop(41, "MINIGAME", Url("/a/pic.png")));
        Assert.True(world.host.RunUntilReal(() => kui.SpriteCache.Count == 2, TimeSpan.FromSeconds(30)));
        OpenAndTap();
        ui.Advance(1.3f);
        Assert.True(world.host.RunUntilReal(() => LabelsShown, TimeSpan.FromSeconds(30)));
        ui.Advance(1f);
        // The first card comes in through the opening and ends at scale 1, while the card after
        // the flip ends at GrownScale.
        Assert.Equal(1f, kui.giftCardItem!.ActiveDisplay!.localScale.X, 2);
        ui.Tap(kui.closeButton!.gameObject);
        ui.Advance(1.5f);
        Assert.True(LabelsShown);
        Assert.Equal("礼物41", kui.propNameText!.text);
        Assert.Equal(GiftCardItem.GrownScale, kui.giftCardItem.ActiveDisplay!.localScale.X, 2);
    }

    [Fact]
    public void A_picture_loaded_again_for_a_prop_replaces_its_cached_image_and_the_card_showing_the_earlier_one_keeps_it()
    {
        kui.EnqueueProp(Prop(45, "ITEM", Url("/a/pic.png")));
        Assert.True(world.host.RunUntilReal(() => kui.SpriteCache.ContainsKey(45), TimeSpan.FromSeconds(30)));
        OpenAndTap();
        ui.Advance(1.3f);
        Assert.True(world.host.RunUntilReal(() => LabelsShown, TimeSpan.FromSeconds(30)));
        var shown = kui.giftCardItem!.imageDisplay!.sprite!;
        Assert.Same(kui.SpriteCache[45], shown);

        // Calls the loader directly with the same id and file, which replaces the cache entry
        // while the card still shows the earlier sprite.
        kui.StartCoroutine(kui.LoadSpriteFromFile(45, kui.LocalAssetPaths[45]));
        Assert.True(world.host.RunUntilReal(() => !ReferenceEquals(kui.SpriteCache[45], shown), TimeSpan.FromSeconds(30)));
        // Sprite and texture are checked separately, because the card draws from both; destroying
        // the replaced entry would take the picture off the open card.
        Assert.True(EngineObject.IsAlive(shown) && EngineObject.IsAlive(shown.texture));
        Assert.Same(shown, kui.giftCardItem.imageDisplay.sprite);
    }

    [Fact]
    public void A_postcard_after_a_flip_is_drawn_inside_its_card()
    {
        kui.EnqueueProp(Prop(40, "ITEM", Url("/a/pic.png")));
        kui.EnqueueProp(Prop(42, "POSTCARD", Url(Nubero.LocalBackend.PostcardArt.FilesPath + Nubero.LocalBackend.PostcardArt.ZipName)));
        // One sprite is enough here: the postcard adds nothing to SpriteCache and is ready once
        // its path is recorded.
        Assert.True(world.host.RunUntilReal(() => kui.SpriteCache.Count == 1 && kui.LocalAssetPaths.ContainsKey(42), TimeSpan.FromSeconds(30)));
        OpenAndTap();
        ui.Advance(1.3f);
        Assert.True(world.host.RunUntilReal(() => LabelsShown, TimeSpan.FromSeconds(30)));
        ui.Advance(1f);
        ui.Tap(kui.closeButton!.gameObject);
        ui.Advance(1.5f);
        var skelo = kui.giftCardItem!.skeloDisplay!;
        // The postcard's page picture is read from its file before the card shows it.
        Assert.True(world.host.RunUntilReal(() => LabelsShown && ReferenceEquals(skelo.transform, kui.giftCardItem.ActiveDisplay), TimeSpan.FromSeconds(30)));
        ui.Advance(1.5f);
        // The drawn rectangle is in the skeleton's own space, so its two corners are taken to
        // world space before they are compared with the card. Corner 0 is the lower left, corner 2
        // the upper right, with a tolerance of 1 unit.
        Assert.True(skelo.TryGetDrawnRect(out var drawn));
        var card = (RectTransform)kui.giftCardItem.transform;
        var (lo, hi) = (skelo.transform.TransformPoint(new Vector3(drawn.min, 0f)), skelo.transform.TransformPoint(new Vector3(drawn.max, 0f)));
        var c = new Vector3[4];
        card.GetWorldCorners(c);
        Assert.True(lo.X >= c[0].X - 1f && lo.Y >= c[0].Y - 1f && hi.X <= c[2].X + 1f && hi.Y <= c[2].Y + 1f,
            $"the postcard is drawn over {lo}..{hi}, its card is {c[0]}..{c[2]}, scale {skelo.transform.localScale}");
    }

    [Fact]
    public void A_later_close_does_not_cancel_an_application_still_waiting_for_its_asset()
    {
        kui.EnqueueProp(Prop(50, "ITEM", Url("/a/pic.png")));
        // Without an address this prop can only end by the 8 s limit, which must keep running
        // after its card is closed.
        kui.EnqueueProp(Prop(51, "ITEM", null));
        kui.EnqueueProp(Prop(52, "ITEM", Url("/a/pic.png")));
        Assert.True(world.host.RunUntilReal(() => kui.SpriteCache.Count == 2, TimeSpan.FromSeconds(30)));
        OpenAndTap();
        ui.Advance(1.3f);
        Assert.True(world.host.RunUntilReal(() => LabelsShown, TimeSpan.FromSeconds(30)));
        ui.Tap(kui.closeButton!.gameObject);
        ui.Advance(1f);
        Assert.Equal("礼物51", kui.propNameText!.text);
        ui.Tap(kui.closeButton.gameObject);
        ui.Advance(1f);
        Assert.Equal("礼物52", kui.propNameText!.text);
        // Prop 51's application goes on waiting, and ends by its own time limit.
        ui.Advance(7.5f);
        // 9.5 s have passed since prop 51's card was called up: 1 s before its close, 1 s after it
        // and 7.5 s more, which is beyond the 8 s limit.
        Assert.True(world.Logged("资源超时未就绪 prop_id=51"));
    }

    [Fact]
    public void Without_a_box_to_tap_the_reveal_ends_at_once_and_the_caller_goes_on()
    {
        // With no box there would be no tap to wait for, so PrepareWithSN itself has to run the
        // completion; the clock is never moved here.
        kui.GiftBoxAnimation = null;
        kui.PrepareWithSN(GiftItemKui.LoginRewardMarker);
        Assert.Equal(1, completed);
        Assert.False(kui.closeButton!.gameObject.activeSelf);
    }

    [Fact]
    public void The_blur_shows_the_home_drawn_in_the_frame_the_reveal_opens_without_the_reveal_itself()
    {
        var canvas = kui.transform.parent!;
        var backdrop = UiDriver.CreateRect("HomeBackdrop", canvas, new Vector2(2000f, 4000f));
        // First among its siblings, so it is drawn beneath the reveal, while the white page
        // created next comes last and covers it.
        backdrop.SetAsFirstSibling();
        var signIn = UiDriver.CreateRect("SignIn", canvas, new Vector2(2000f, 4000f)).gameObject.AddComponent<Image>();
        signIn.color = Color.white;
        foreach (var (side, color) in new[] { (-1f, new Color(1f, 0f, 0f, 1f)), (1f, new Color(0f, 0f, 1f, 1f)) })
        {
            var half = UiDriver.CreateRect("Half", backdrop, new Vector2(1000f, 4000f)).gameObject.AddComponent<Image>();
            // Each half is 1000 wide and centred 500 from the middle: red covers -1000 to 0, blue
            // 0 to 1000.
            half.rectTransform.anchoredPosition = new Vector2(side * 500f, 0f);
            half.color = color;
        }
        Assert.Same(kui.transform.Find("BlurRawImage")!.gameObject, home.blurRawImage);
        Assert.Same(kui.transform.Find("BlurCamera")!.gameObject, home.blurCamera);
        // The page is drawn for two frames first, so a blur made from an earlier frame would come
        // out white.
        ui.Frame(2);

        // As after a sign-in: the page goes and the reveal opens in the same frame.
        signIn.gameObject.SetActive(false);
        kui.PrepareWithSN(GiftItemKui.LoginRewardMarker);
        ui.Frame(2);
        var camera = home.blurCamera!.GetComponent<HomeBlurCamera>()!;
        Assert.True(home.blurRawImage!.GetComponent<RawImage>()!.enabled);
        using var shot = camera.Target!.ToTexture2D()!;
        // Sampled a twentieth of the width in from either edge, far from the seam in the middle,
        // where blurring mixes red and blue.
        var left = shot.GetPixel(shot.width / 20, shot.height / 2);
        var right = shot.GetPixel(shot.width * 19 / 20, shot.height / 2);
        Assert.True(left.r > 0.9f && left.b < 0.1f, "left " + left); // home's red, neither the page's white nor the dim
        Assert.True(right.b > 0.9f && right.r < 0.1f, "right " + right);
        // The reveal is absent from the captured picture but must itself be fully opaque again
        // afterwards.
        Assert.Equal(1f, kui.GetComponent<CanvasGroup>()!.alpha);

        kui.ForceClose();
        Assert.False(home.blurRawImage.activeSelf);
        Assert.False(home.blurCamera.activeSelf);
    }

    [Fact]
    public void Ignoring_the_box_before_it_is_opened_keeps_the_completion_for_a_later_reveal()
    {
        // A marker other than the sign-in one, so the ignore button is offered, which OpenAndTap
        // sees hidden for a sign-in.
        kui.PrepareWithSN("other");
        Assert.True(ui.RunUntil(() => kui.IsWaitingForClick, 200));
        Assert.True(kui.ignoreButton!.gameObject.activeSelf);
        ui.Tap(kui.ignoreButton.gameObject);
        Assert.Equal(0, completed);
        // Ignoring differs from closing: it neither runs nor clears the callback.
        Assert.NotNull(kui.onComplete);
    }

    [Fact]
    public void An_asset_address_that_is_no_http_or_https_address_is_never_read()
    {
        var file = Path.Combine(Path.GetTempPath(), "nubero-reveal-" + Guid.NewGuid().ToString("N") + ".png");
        // A real, decodable picture, so that nothing but the kind of address can make the download
        // fail.
        File.WriteAllBytes(file, Png());
        try
        {
            kui.EnqueueProp(Prop(70, "ITEM", new Uri(file).AbsoluteUri));
            Assert.True(world.host.RunUntilReal(() => world.Logged("[GiftItem] 下载失败 prop_id=70"), TimeSpan.FromSeconds(30)));
            // Neither a recorded path nor a cache file may remain, as a file's mere existence
            // would count as a finished download later.
            Assert.False(kui.LocalAssetPaths.ContainsKey(70));
            Assert.False(File.Exists(PreloadCache.PropFile(70, new Uri(file).AbsoluteUri)));
        }
        finally { File.Delete(file); }
    }
}
