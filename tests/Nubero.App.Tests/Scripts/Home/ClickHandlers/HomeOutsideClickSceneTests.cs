using Assets.Scripts.Home;
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.ClickHandlers;

/// <summary>The home widgets' outside-tap components in the real home scene, under the panel framework's blocker.</summary>
public class HomeOutsideClickSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public HomeOutsideClickSceneTests(BackendFixture backend) : base(backend) { }

    ChatHistoryPanel OpenHistory()
    {
        ui.Tap("ChatHistoryButton");
        var panel = ui.Get<ChatHistoryPanel>("ChatHistoryPanel");
        Assert.True(Until(() => panel.IsOpen));
        // Past the guard time of the tap that opened it.
        ui.Advance(0.4f);
        return panel;
    }

    /// <summary>Opens the game chooser from its button; a point just below its card.</summary>
    (GameChooseToggle chooser, Vector2 outside) OpenGameChooser()
    {
        ui.Tap("GameChooseButton");
        var chooser = ui.Get<GameChooseToggle>("GameChoosePanel");
        Assert.True(Until(() => chooser.IsOpen));
        ui.Advance(0.4f);
        var card = UiRects.WorldRect(ui.Get<RectTransform>("GameChoosePanel"));
        return (chooser, new Vector2(card.center.X, card.yMin - 60f));
    }

    [Fact]
    public void Taps_on_the_history_card_beside_its_list_close_it_and_taps_outside_go_to_the_panel_blocker()
    {
        BootSignedIn();
        Assert.NotNull(EngineObject.FindObjectOfType<ChatHistoryOutsideClick>(true));
        Assert.NotNull(EngineObject.FindObjectOfType<CloseTipClick>(true));
        Assert.NotNull(EngineObject.FindObjectOfType<ClickOutsideToHide>(true));
        Assert.NotNull(EngineObject.FindObjectOfType<ScheduleOutsideClick>(true));
        Assert.NotNull(EngineObject.FindObjectOfType<SideMenuOutsideClick>(true));
        Assert.NotNull(EngineObject.FindObjectOfType<CustomClickArea>(true));

        var panel = OpenHistory();
        var card = UiRects.WorldRect(ui.Get<RectTransform>("ChatHistoryCard"));
        var list = ui.Get<ChatHistoryOutsideClick>("ChatHistoryOutsideArea").scrollViewRect!;
        // The list takes its own taps and keeps the history open.
        var inList = UiRects.WorldRect(list).center;
        Assert.True(ui.HitAt(inList)!.transform.IsChildOf(list));
        ui.Tap(inList);
        Assert.True(panel.IsOpen);
        // The card's corner, beside the list: a background tap.
        var corner = new Vector2(card.xMin + 16f, card.yMax - 16f);
        Assert.Equal("ChatHistoryOutsideArea", ui.HitAt(corner)!.name);
        ui.Tap(corner);
        Assert.False(panel.IsOpen);
        Assert.True(Until(() => !ui.IsActive("ChatHistoryRoot")));

        // The title is the close-tip area.
        panel = OpenHistory();
        ui.Tap("ChatHistoryTitle");
        Assert.False(panel.IsOpen);
        Assert.True(Until(() => !ui.IsActive("ChatHistoryRoot")));

        // Opened through the panel manager, its blocker lies above the card and takes the taps outside it.
        UIPanelManager.Instance.ShowPanel("ChatHistory");
        Assert.True(Until(() => panel.IsOpen));
        ui.Advance(0.4f);
        var above = new Vector2(card.center.X, card.yMax + 40f);
        Assert.Equal("OutsideBlocker", ui.HitAt(above)!.name);
        ui.Tap(above);
        Assert.False(panel.IsOpen);
    }

    [Fact]
    public void A_tap_outside_the_game_chooser_closes_it_through_the_panel_blocker_and_the_older_blockers_take_no_tap()
    {
        BootSignedIn();
        var (chooser, outside) = OpenGameChooser();
        Assert.Equal("OutsideBlocker", ui.HitAt(outside)!.name);
        ui.Tap(outside);
        Assert.False(chooser.IsOpen);
        ui.Advance(0.5f);
        // With nothing open, the older schedule and side-menu blockers, which serve no widget here, let taps through.
        Assert.DoesNotContain(ui.HitAt(outside)?.name, new[] { "ScheduleOutsideArea", "SideMenuOutsideArea", "GameChooseOutsideArea", "OutsideBlocker" });
    }

    [Fact]
    public void Over_the_bubble_or_while_a_reply_is_typed_a_tap_outside_leaves_the_game_chooser_open()
    {
        BootSignedIn();
        var handler = ui.Get<UnifiedOutsideClickHandler>("OutsideBlocker");
        var (chooser, outside) = OpenGameChooser();
        Input.InjectMousePosition(outside);

        // A whole reply typed out in the bubble: the tap neither closes the chooser nor cuts the typing short.
        ui.Get<DeruzaAIChatController>("DeruzaAIChatController").ShowTextBubble("今天的风有点凉，出门记得多穿一件外套，别着凉了哦。");
        var typer = ui.Get<DeruzaBubbleTextController>("bubbleText");
        ui.Frame();
        Assert.True(typer.IsTyping());
        Assert.False(handler.enabled);
        ui.Tap(outside);
        Assert.True(chooser.IsOpen);
        Assert.True(typer.IsTyping());
        Assert.True(Until(() => !typer.IsTyping()));
        ui.Frame();
        Assert.True(handler.enabled);

        // The pointer over the bubble: a tap there closes nothing; moved away, the next frame lets taps close again.
        var bubble = UiRects.WorldRect(ui.Get<RectTransform>("speechBubble"));
        Assert.False(bubble.Contains(outside));
        Input.InjectMousePosition(bubble.center);
        ui.Frame();
        Assert.False(handler.enabled);
        ui.Tap(bubble.center);
        Assert.True(chooser.IsOpen);
        Input.InjectMousePosition(outside);
        ui.Frame();
        Assert.True(handler.enabled);
        ui.Tap(outside);
        Assert.False(chooser.IsOpen);
    }
}
