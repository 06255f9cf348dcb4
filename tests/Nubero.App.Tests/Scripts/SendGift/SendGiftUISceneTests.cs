using Nubero.Engine.UI;
using Nubero.App.Tests.Scripts.Home;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.SendGift;

/// <summary>The older give-gift panel, opened by the home screen's affinity frame.</summary>
public class SendGiftUISceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public SendGiftUISceneTests(BackendFixture backend) : base(backend) { }

    /// <summary>
    /// Inactive objects are searched too, so the panel is found while it is still closed; Single
    /// throws unless the scene holds exactly one.
    /// </summary>
    static SendGiftUI Panel => GameObject.FindObjectsOfType<SendGiftUI>(true).Single();

    /// <summary>Store replies and give replies the panel has taken in (each is handled as it is logged).</summary>
    int Loads => world.LogCount("[SendGiftUI] Gift store backend response");
    int Gives => world.LogCount("[SendGiftUI] Send gift backend response");

    /// <summary>The backpack slots, in the grid's order.</summary>
    static SendGiftScrollToggleItem[] Slots(SendGiftUI panel) => panel.pickerManager!.GetComponentsInChildren<SendGiftScrollToggleItem>(true);

    /// <summary>The gifts whose slot shows the selection frame.</summary>
    static long[] Framed(SendGiftUI panel) =>
        Slots(panel).Where(s => s.selectSelect!.activeSelf).Select(s => s.data!.propId).ToArray();

    /// <summary>
    /// A listed character gets twice the base points, so a test can tell which value was used:
    /// Gift(4, 2, 5, 1, 2) is worth 5 in general and 10 to characters 1 and 2. Without characters
    /// the array is empty, which the panel takes as a gift for anyone.
    /// </summary>
    static object Gift(long id, int owned, int points, params long[] characters) => new
    {
        prop_id = id, name = "礼物" + id, icon = "", big_icon = "", owned_quantity = owned, affinity_points = points,
        characters = characters.Select(c => new { character_id = c, affinity_points = points * 2 }).ToArray(),
    };

    /// <summary>
    /// The store reply is registered before the boot and the tap, so that the panel's first read
    /// already meets it. On return that first load has been handled and three more frames have run,
    /// so slots can be read and tapped at once.
    /// </summary>
    void Open(params object[] gifts)
    {
        backend.On("GET", SendGiftUI.StoreEndpoint, BackendReply.Envelope(new { series = new[] { new { gifts } } }));
        BootSignedIn();
        ui.Advance(0.5f);
        ui.Tap(AvatarFrameTemplate.FrameName);
        Assert.True(Until(() => Panel.gameObject.activeInHierarchy && Loads == 1));
        ui.Frame(3);
    }

    [Fact]
    public void With_nothing_to_give_a_tip_says_so_and_give_is_off()
    {
        // The store does return a gift, but with 0 owned, so the empty list comes from the
        // ownership filter and not from an empty reply.
        Open(Gift(1, 0, 5));
        Assert.True(TipShown("暂无可赠送礼物，请先去跳蚤市场购买"));
        Assert.Null(ui.TryFind("EmptyState"));
        Assert.All(Slots(Panel), slot => Assert.Null(slot.data));
        Assert.False(Panel.yesBtn!.interactable);
        ui.Tap(Panel.yesBtn.gameObject);
        Assert.Empty(backend.RequestsTo("POST", SendGiftUI.SendFromWarehouseEndpoint));
        // Called straight (scene wiring), confirm with nothing chosen still says so.
        Panel.YesOnclick();
        Assert.True(Panel.unSelectTip!.gameObject.activeSelf);

        // A store that cannot be read tips that the list failed.
        backend.On("GET", SendGiftUI.StoreEndpoint, BackendReply.Envelope(null, 500, "", 500));
        // The panel has to be closed first, so that the second tap on the avatar frame opens it
        // again and reads the store anew. A failed reply is logged as well, which is why Loads
        // still reaches 2.
        ui.Tap(Panel.closeBtn!.gameObject);
        ui.Advance(0.3f);
        ui.Tap(AvatarFrameTemplate.FrameName);
        Assert.True(Until(() => Loads == 2));
        ui.Frame(2);
        Assert.True(TipShown("礼物列表加载失败，请稍后重试"));
    }

    [Fact]
    public void A_prop_id_below_2_to_the_31_is_the_record_id_and_a_larger_one_gives_0()
    {
        // The two ids sit on either side of int.MaxValue: 2147483647 still fits the int id, while
        // 2147483648 does not and gives 0. The long propId keeps both, so it is the one to
        // identify a gift by.
        Open(Gift(2147483647, 1, 5), Gift(2147483648, 1, 5));
        Assert.Equal([2147483647, 0], Panel.sendGiftDatas.Select(d => d.id));
        Assert.Equal([2147483647L, 2147483648L], Panel.sendGiftDatas.Select(d => d.propId));
    }

    [Fact]
    public void Only_owned_gifts_the_character_takes_are_listed_and_giving_the_last_piece_removes_it()
    {
        // For character 1, gift 1 drops out with 0 owned and gift 2 because it names character 2
        // alone. Gift 3 names nobody and stays with its base 7 points; gift 4 names character 1
        // and stays with that entry's 5 * 2 = 10.
        Open(Gift(1, 0, 5), Gift(2, 3, 5, 2), Gift(3, 1, 7), Gift(4, 2, 5, 1, 2));
        var panel = Panel;
        Assert.Equal([3L, 4L], panel.sendGiftDatas.Select(d => d.propId));
        Assert.Equal([7, 10], panel.sendGiftDatas.Select(d => d.affinityPoints));
        Shot("send-gift-panel");
        Assert.Empty(Framed(panel));

        // The replies are used in order, one per give. The first has 0 points and no remaining
        // count, so the panel must fall back on its own figures; the second brings both, and its
        // 12 points win over the 10 listed for the gift.
        backend.On("POST", SendGiftUI.SendFromWarehouseEndpoint, BackendReply.Envelope(new { affinity = new { points_added = 0 } }),
            BackendReply.Envelope(new { consumed = new { remaining = 1 }, affinity = new { points_added = 12 } }));
        // 赠送 is off until a gift is chosen, and off while the give runs.
        Assert.False(panel.yesBtn!.interactable);

        var slots = Slots(panel);
        ui.Tap(slots[0].gameObject);
        Assert.Equal([3L], Framed(panel));
        Assert.True(panel.yesBtn.interactable);
        ui.Tap(panel.yesBtn.gameObject);
        Assert.False(panel.yesBtn.interactable);
        Assert.True(Until(() => Gives == 1));
        Assert.Equal("{\"prop_id\":3,\"character_id\":1,\"quantity\":1}", backend.RequestsTo("POST", SendGiftUI.SendFromWarehouseEndpoint)[0].BodyText);
        Assert.Equal("好感度+7", panel.goodWillText!.text); // no points from the reply: the gift's own
        Assert.Equal([4L], panel.sendGiftDatas.Select(d => d.propId));
        Assert.Empty(Framed(panel));

        // Gift 3 had one piece and is gone, so gift 4 has moved up and the same slot object now
        // shows it. It goes from 2 pieces to the reply's 1, and because a piece is left its
        // selection stays, unlike after the first give.
        ui.Tap(slots[0].gameObject);
        ui.Tap(panel.yesBtn.gameObject);
        Assert.True(Until(() => Gives == 2));
        Assert.Equal([4L], Framed(panel));
        Assert.Equal("1", slots[0].numberText!.text);
        Assert.Equal("好感度+12", panel.goodWillText!.text);
    }

    /// <summary>
    /// Under HTTP 200 the envelope decides: a message from the backend is shown as it is, and an
    /// empty one is replaced by a text chosen from the code. Under HTTP 409 the network tip is
    /// shown even though the envelope carries a message.
    /// </summary>
    [Theory]
    [InlineData(1, 1403, "", 200, "请先接受Marra的好友申请")]
    [InlineData(2, 1403, "", 200, "请先接受Marra的好友申请")]
    [InlineData(1, 1409, "", 200, "仓库数量不足")]
    [InlineData(1, 1001, "换一个吧", 200, "换一个吧")]
    [InlineData(1, 1409, "仓库数量不足", 409, "赠送失败，请检查网络")]
    public void A_refused_give_tips_why(long character, int code, string message, int status, string tip)
    {
        // The gift names both characters, so it is in the first slot whichever of them the case
        // uses.
        Open(Gift(5, 2, 5, 1, 2));
        var panel = Panel;
        if (character != 1) // the home opens it on Tuvel
        {
            // Init for another character reads the store again, so the second load must be in
            // before the slot is tapped.
            panel.Init(null, character);
            Assert.True(Until(() => Loads == 2));
            ui.Frame(2);
        }
        backend.On("POST", SendGiftUI.SendFromWarehouseEndpoint, BackendReply.Envelope(null, code, message, status));
        ui.Tap(Slots(panel)[0].gameObject);
        ui.Tap(panel.yesBtn!.gameObject);
        Assert.True(Until(() => Gives == 1));
        ui.Frame(3);
        Assert.True(TipShown(tip), tip);
    }

    [Fact]
    public void A_gift_bought_in_the_flea_market_is_listed_for_either_mascot()
    {
        BootSignedIn();
        backend.State.Store.Write(db => db.Exec("INSERT INTO gift_owned(uid, prop_id, quantity) VALUES ($1, 102, 1), ($1, 201, 1)", backend.State.DemoUser.Uid));
        ui.Advance(0.5f);
        ui.Tap(AvatarFrameTemplate.FrameName);
        // The panel opens on character 1, so starting with 2 makes both rounds a real change of
        // character.
        foreach (long character in new long[] { 2, 1 })
        {
            // Its gifts have icons, loaded one by one after the reply: the list is built once they are in.
            int loads = world.LogCount("[SendGiftUI] Gift list loaded");
            // The count was taken before this call, so a line logged earlier cannot end the wait
            // below.
            Panel.Init(null, character);
            Assert.True(Until(() => world.LogCount("[SendGiftUI] Gift list loaded") > loads));
            ui.Frame(2);
            Assert.Equal([102L, 201L], Panel.sendGiftDatas.Select(d => d.propId));
        }
    }
}
