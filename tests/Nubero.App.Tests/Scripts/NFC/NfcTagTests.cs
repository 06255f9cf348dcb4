/*
 * Drives the NFC reader scene through a desktop adapter whose presence and on/off switch the tests
 * set, and checks the text helpers on their own. A tag enters by the simulate button, by a native
 * message or by a direct call to NFCManager; it then fills the read-out and may route to another
 * scene. The adapter's state is set before the scene opens, since opening it already checks the
 * adapter and reports on both status lines. NFCManager lives on across scene loads, so a later
 * visit can meet the instance of an earlier one.
 */
using Nubero.App.Tests.Support;
using Nubero.Platform.Native;
using Nubero.Platform.Nfc;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.NFC;

/// <summary>The NFC reader scene with the desktop's adapter: tag texts, the read-out, routes, and a phone without or with NFC off.</summary>
public sealed class NfcTagTests : IDisposable
{
    readonly AppWorld world;
    readonly UiDriver ui;

    public NfcTagTests()
    {
        world = AppWorld.WithDriver();
        ui = world.ui!;
        AppScenes.Register();
    }

    public void Dispose()
    {
        // The driver belongs to the world, so it goes first, while the world still exists.
        ui.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Seven characters or fewer stay as they are. From eight on a colon follows each pair, and an
    /// odd last character stands alone: nine characters give four pairs and "C".
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("04E12AB", "04E12AB")]
    [InlineData("04E12AB3", "04:E1:2A:B3")]
    [InlineData("04E12AB3C52880", "04:E1:2A:B3:C5:28:80")]
    [InlineData("04E12AB3C", "04:E1:2A:B3:C")]
    public void Uids_longer_than_seven_characters_show_in_pairs(string uid, string shown) =>
        Assert.Equal(shown, SimpleNFCReader.FormatUID(uid));

    /// <summary>
    /// A link counts only at the start of a line, after trimming, and whatever the case of its
    /// scheme; the first such line wins and keeps its own spelling. A link in the middle of a line
    /// gives null.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("NUBERO-GAME:BUBBLE", null)]
    [InlineData("hello\r\n  HTTPS://Nubero.Example/A  \nhttp://second", "HTTPS://Nubero.Example/A")]
    [InlineData("weixin://dl/x", "weixin://dl/x")]
    [InlineData("text before https://inline", null)]
    [InlineData("  http://padded  ", "http://padded")]
    public void The_first_link_line_is_the_launch_url(string data, string? url) =>
        Assert.Equal(url, SimpleNFCReader.ExtractLaunchUrl(data));

    /// <summary>
    /// The parts are uid, chip and data in that order. DataShown prefers a link line over the rest
    /// of the data, so "plain" is dropped in the last row, and empty data reads as a blank card.
    /// </summary>
    [Theory]
    [InlineData("ABC", "ABC", "未知", "（空白卡）")]
    [InlineData("ABC|NTAG215", "ABC", "NTAG215", "（空白卡）")]
    [InlineData("ABC|NTAG215|", "ABC", "NTAG215", "（空白卡）")]
    [InlineData("ABC|NTAG215|plain\nhttps://x", "ABC", "NTAG215", "https://x")]
    public void Tag_texts_split_at_bars_with_defaults_for_missing_parts(string text, string uid, string chip, string shown)
    {
        var (u, c, d) = SimpleNFCReader.ParseTag(text);
        Assert.Equal((uid, chip, shown), (u, c, SimpleNFCReader.DataShown(d)));
    }

    /// <summary>
    /// The marker is a case-sensitive substring and game1 is tested before game2: "game10"
    /// therefore goes to Game1, as does "game2 and game1", while "GAME1" falls through to the
    /// target scene. With no marker and an empty target the route is empty.
    /// </summary>
    [Theory]
    [InlineData("xx game1 yy", "GameScene", "Game1")]
    [InlineData("game10", "GameScene", "Game1")]
    [InlineData("game2 and game1", "GameScene", "Game1")]
    [InlineData("only game2", "GameScene", "Game2")]
    [InlineData("GAME1", "Home", "Home")]
    [InlineData("nothing", "", "")]
    public void Data_routes_by_game_marker_before_the_target_scene(string data, string target, string scene) =>
        Assert.Equal(scene, NFCManager.RouteOf(data, target));

    void OpenReader()
    {
        SceneManager.LoadScene(NFCReaderSceneBuilder.SceneName);
        ui.Frame(2);
    }

    [Fact]
    public void An_injected_tag_fills_the_reader_and_a_route_to_an_unknown_scene_loads_nothing()
    {
        OpenReader();
        Assert.True(NfcService.Current.foregroundDispatch);
        Assert.Equal(SimpleNFCReader.WaitingText, ui.TextOf("ReaderStatus"));
        Assert.Equal("✅ NFC 已就绪，请靠近 NFC 标签", ui.TextOf("ManagerStatus"));
        Assert.False(ui.IsActive("InfoPanel"));

        ui.Tap("SimulateTagButton");
        ui.Frame(2);
        Assert.Equal("✅ 读取成功", ui.TextOf("ReaderStatus"));
        // The read-out shows the uid in pairs, while the manager's own text further down keeps it
        // raw.
        Assert.Equal("04:E1:2A:B3:C5:28:80", ui.TextOf("UidText"));
        Assert.Equal("NTAG213", ui.TextOf("ChipTypeText"));
        Assert.Equal("https://nubero.example/tag", ui.TextOf("DataText"));
        Assert.StartsWith("标签 ID: 04E12AB3C52880|NUBERO-GAME:BUBBLE", ui.TextOf("TagIdText"));
        // "GameScene" is none of ours: the scene manager refuses the load with its own line, and the reader stays.
        Assert.True(world.Logged("[SceneManager] 场景不存在: GameScene"));
        // Called directly, without a tag, to try the marker route: "card game2" overrides the
        // target scene and asks for Game2, which is not registered either.
        NFCManager.Instance!.OnNFCDataRead("card game2");
        ui.Frame(3);
        Assert.True(world.Logged("[SceneManager] 场景不存在: Game2"));
        Assert.Equal(NFCReaderSceneBuilder.SceneName, SceneManager.GetActiveScene().name);

        // A second visit: the receiver kept from the first one hands the tag to this visit's read-out.
        SceneManager.LoadScene(TileMapSceneBuilder.SceneName);
        // The reader scene has to be really left before it is opened again, otherwise the panel
        // found hidden below could not prove a new read-out.
        ui.Frame(2);
        OpenReader();
        Assert.False(ui.IsActive("InfoPanel"));
        ui.Tap("SimulateTagButton");
        ui.Frame(2);
        Assert.Equal("NTAG213", ui.TextOf("ChipTypeText"));
        // The log was not cleared between the visits, so this covers both of them.
        Assert.False(world.Logged("[NFC] 未找到 SimpleNFCReader 组件"));
    }

    [Fact]
    public void A_route_to_a_registered_scene_loads_it_at_once_without_the_loading_scene()
    {
        OpenReader();
        NFCManager.Instance!.targetSceneName = TileMapSceneBuilder.SceneName;
        // The receiver is found by object name and method name as strings, so renaming either one
        // breaks delivery without a compile error. "data" holds no game marker, which leaves the
        // route to targetSceneName.
        NativeBridge.SendMessage("NFCManager", "OnNFCTagDetected", "04AA|data");
        ui.Frame(2);
        Assert.Equal(TileMapSceneBuilder.SceneName, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void With_nfc_switched_off_both_say_so_and_enabling_opens_the_settings_page()
    {
        NfcService.Desktop!.isEnabled = false;
        var errors = new List<string>();
        OpenReader();
        Assert.Equal("⚠️ 请在设置中开启 NFC", ui.TextOf("ReaderStatus"));
        Assert.Equal("⚠️ NFC 未启用，请在设置中开启", ui.TextOf("ManagerStatus"));
        // Opening the scene with NFC off already leads to the settings page once; the tap below
        // makes it two.
        Assert.Equal(1, NfcService.Desktop.settingsOpened);
        // Subscribed only after the scene has opened, so the list holds just the error raised by
        // the tap.
        NFCManager.Instance!.OnNFCError += errors.Add;
        ui.Tap("EnableButton");
        Assert.Equal(["请在设置中开启 NFC"], errors);
        Assert.Equal(2, NfcService.Desktop.settingsOpened);
        Assert.Equal("❌ 请在设置中开启 NFC", ui.TextOf("ManagerStatus"));
        Assert.False(NfcService.Current.foregroundDispatch);
        // Switched on in the settings page: coming back to the app reads the switch again and starts reading,
        // instead of sending the user back to the settings page at every return.
        NfcService.Desktop.isEnabled = true;
        NFCManager.Instance.gameObject.SendMessage("OnApplicationPause", true);
        NFCManager.Instance.gameObject.SendMessage("OnApplicationPause", false);
        Assert.True(NfcService.Current.foregroundDispatch);
        Assert.Equal(2, NfcService.Desktop.settingsOpened);
        Assert.True(NFCManager.Instance.IsNFCEnabled());
    }

    [Fact]
    public void Without_an_activity_enabling_and_the_settings_page_fail_with_their_own_lines()
    {
        // The player gives no activity; the adapter is there.
        NativeBridge.Register(NativeBridge.PlayerClassName, new NativeClass(NativeBridge.PlayerClassName).Field("currentActivity", null));
        OpenReader();
        // Support depends on the adapter alone; the missing activity shows up only when reading is
        // enabled or the settings page is opened.
        Assert.True(NFCManager.Instance!.IsNFCSupported());
        Assert.True(world.Logged("[NFC] 启用失败: "));
        var errors = new List<string>();
        NFCManager.Instance.OnNFCError += errors.Add;
        NFCManager.Instance.EnableNFC();
        Assert.StartsWith("NFC 启用失败: ", Assert.Single(errors));
        NFCManager.Instance.ShowNFCSettings();
        Assert.True(world.Logged("[NFC] 无法打开 NFC 设置: "));
        Assert.False(NfcService.Current.foregroundDispatch);
    }

    [Fact]
    public void Without_an_adapter_or_with_a_failing_bridge_the_screens_report_it_and_nothing_throws()
    {
        NfcService.Desktop!.isPresent = false;
        OpenReader();
        Assert.Equal("❌ 设备不支持 NFC", ui.TextOf("ReaderStatus"));
        Assert.Equal("❌ 设备不支持 NFC", ui.TextOf("ManagerStatus"));
        Assert.False(NFCManager.Instance!.IsNFCSupported());

        // Without the adapter class the lookup itself fails, which must end in the initialization
        // message and not in "not supported".
        NativeBridge.Unregister("android.nfc.NfcAdapter");
        // Both managers outlive a scene load, so they are destroyed first and a frame is run;
        // otherwise the reopened scene would meet instances that were initialized before.
        EngineObject.Destroy(NFCManager.Instance.gameObject);
        EngineObject.Destroy(SimplifiedNFCManager.Instance!.gameObject);
        ui.Frame();
        OpenReader();
        Assert.StartsWith("❌ 初始化失败: ", ui.TextOf("ReaderStatus"));
        Assert.True(world.Logged("[NFC] 初始化失败: "));
    }
}
