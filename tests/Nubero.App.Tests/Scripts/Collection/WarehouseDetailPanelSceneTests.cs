/*
 * Tests the warehouse detail panel with scripted replies, mostly on a panel that NewPanel builds
 * by hand in the signed-in home scene. FetchAndShow starts a request, and the tests wait for a
 * text, a sprite or a recorded request before they check the result. They cover overlapping
 * requests, reuse of a loaded picture and destruction of the panel before its reply. The last test
 * goes through the badge detail of the book instead and checks how it closes.
 */
using Nubero.App.Tests.Scripts.Home;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Collection;

/// <summary>The warehouse detail panel in the home scene against scripted detail replies.</summary>
public class WarehouseDetailPanelSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public WarehouseDetailPanelSceneTests(BackendFixture backend) : base(backend) { }

    WarehouseDetailPanel NewPanel()
    {
        BootSignedIn();
        var go = new GameObject("WarehouseDetailPanel");
        // The object stays inactive until its fields are assigned, so that the panel's start-up
        // callbacks find them set.
        go.SetActive(false);
        var panel = go.AddComponent<WarehouseDetailPanel>();
        panel.panelRoot = new GameObject("PanelRoot");
        panel.panelRoot.transform.SetParent(go.transform, false);
        RichText Text(string name)
        {
            var t = new GameObject(name).AddComponent<RichText>();
            t.transform.SetParent(panel.panelRoot.transform, false);
            // The old text makes a skipped field visible: an empty string in a later check must
            // have been written by the panel.
            t.text = "old";
            return t;
        }
        panel.propNameText = Text("Name");
        panel.propCodeText = Text("Code");
        panel.propTypeText = Text("Type");
        panel.quantityText = Text("Quantity");
        panel.sourceText = Text("Source");
        panel.obtainedAtText = Text("ObtainedAt");
        panel.statusText = Text("Status");
        panel.assetImage = new GameObject("Asset").AddComponent<Image>();
        go.SetActive(true);
        return panel;
    }

    /// <summary>
    /// The order is name, code, type, quantity, source, obtained date, status, and the expected
    /// arrays depend on it.
    /// </summary>
    string[] Texts(WarehouseDetailPanel p) => new[] { p.propNameText!, p.propCodeText!, p.propTypeText!, p.quantityText!, p.sourceText!, p.obtainedAtText!, p.statusText! }.Select(t => t.text).ToArray();

    [Fact]
    public void Each_reply_shows_when_it_arrives_and_missing_strings_and_a_zero_quantity_show_as_such()
    {
        var panel = NewPanel();
        // PanelRoot was created active, so the panel itself has hidden it by now.
        Assert.False(panel.panelRoot!.activeSelf);
        backend.On("GET", "/api/warehouse/5", BackendReply.Envelope(new { id = 5, propName = "慢的", propCode = "Slow", quantity = 2 }).After(600));
        backend.On("GET", "/api/warehouse/6", BackendReply.Envelope(new { id = 6, quantity = 0 }));
        // Asked for in the order 5, 6 but answered in the order 6, 5, because the reply for 5 is
        // delayed.
        panel.FetchAndShow(5);
        panel.FetchAndShow(6);
        Assert.True(Until(() => panel.panelRoot.activeSelf));
        // Only the quantity is in this reply, so the fourth text is 0 and the other six are empty.
        Assert.Equal(new[] { "", "", "", "0", "", "", "" }, Texts(panel));
        // The earlier request's reply comes last and is shown too.
        Assert.True(Until(() => panel.propNameText!.text == "慢的"));
        Assert.Equal("2", panel.quantityText!.text);
    }

    /// <summary>
    /// Shows item 7, then 8, then 7 again. The detail in between changes the name, which lets the
    /// test tell the second reply for 7 from the first.
    /// </summary>
    [Fact]
    public void A_picture_shown_once_is_shown_again_from_the_cache_and_a_detail_without_one_keeps_it()
    {
        var panel = NewPanel();
        string url = backend.Url("/api/warehouse/files/badge_ublomar.gif");
        backend.On("GET", "/api/warehouse/7", BackendReply.Envelope(new { id = 7, propName = "有图", assetUrl = url }));
        backend.On("GET", "/api/warehouse/8", BackendReply.Envelope(new { id = 8, propName = "无图" }));
        panel.FetchAndShow(7);
        Assert.True(Until(() => panel.assetImage!.sprite != null));
        // Keeps the sprite object itself, as the later checks ask for the same instance and not
        // for one that looks alike.
        var first = panel.assetImage!.sprite;
        panel.FetchAndShow(8);
        Assert.True(Until(() => panel.propNameText!.text == "无图"));
        Assert.Same(first, panel.assetImage.sprite);
        // The download count before the second showing; an equal count after settling means the
        // picture was not requested again.
        int downloads = backend.RequestsTo("GET", "/api/warehouse/files/badge_ublomar.gif").Count;
        panel.FetchAndShow(7);
        Assert.True(Until(() => panel.propNameText!.text == "有图"));
        Assert.True(Settled());
        Assert.Same(first, panel.assetImage.sprite);
        Assert.Equal(downloads, backend.RequestsTo("GET", "/api/warehouse/files/badge_ublomar.gif").Count);
    }

    [Fact]
    public void A_reply_that_comes_after_the_panel_is_gone_touches_nothing_and_throws_nothing()
    {
        var panel = NewPanel();
        string url = backend.Url("/api/warehouse/files/badge_ublomar.gif");
        backend.On("GET", "/api/warehouse/9", BackendReply.Envelope(new { id = 9, propName = "迟到", assetUrl = url }).After(300));
        panel.FetchAndShow(9);
        // Destroyed while the detail reply is still held back, so the reply finds the panel gone.
        EngineObject.Destroy(panel.gameObject);
        // The picture's address is known only from the detail reply, so this request proves that
        // the reply was handled after the destruction.
        Assert.True(Until(() => backend.RequestsTo("GET", "/api/warehouse/files/badge_ublomar.gif").Count > 0));
        Assert.True(Settled());
        Assert.DoesNotContain(world.logs, l => l.type is LogType.Exception or LogType.Error);
    }

    [Fact]
    public void The_books_badge_detail_closes_with_its_close_button_and_not_with_a_tap_beside_its_card()
    {
        var detail = OpenBadgeDetail();
        Assert.True(Until(() => detail.activeInHierarchy));
        // A tap on the dimmed book beside the card.
        var beside = new Vector2(30f, 30f);
        // Makes sure the point really lies on the dimmed area; a tap that hit nothing would leave
        // the detail open too and prove nothing.
        Assert.Equal("Dim", ui.HitAt(beside)?.name);
        ui.Tap(beside);
        ui.Frame(2);
        Assert.True(detail.activeInHierarchy);
        ui.Tap("BtnClose");
        Assert.False(detail.activeInHierarchy);
        // The close button takes away the detail only, and the book under it stays open.
        Assert.True(ui.IsActive(CollectionTemplate.FavoritesName));
    }
}
