/*
 * Boots the home scene at 1280 by 800 and checks the message layout by comparing screen
 * rectangles. It measures one conversation row first, then opens the create-group panel from the
 * same list and compares left edges there. Layout is forced up to date before each round of
 * measuring.
 */
using Nubero.App.Tests.Scripts.Home;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>In a wide desktop window the message screens' rows widen as a whole: nothing keeps to the phone's width.</summary>
public class WideWindowRowsTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public WideWindowRowsTests(BackendFixture backend) : base(backend) { }

    /// <summary>
    /// Takes the smallest and largest x and y of the four world corners, so the result does not
    /// depend on the order of the corners.
    /// </summary>
    static Rect ScreenRect(Transform t)
    {
        var c = new Vector3[4];
        ((RectTransform)t).GetWorldCorners(c);
        return Rect.MinMaxRect(c.Min(p => p.X), c.Min(p => p.Y), c.Max(p => p.X), c.Max(p => p.Y));
    }

    [Fact]
    public void At_1280x800_the_conversation_tags_keep_to_the_date_the_preview_spans_and_create_group_keeps_to_the_left()
    {
        Screen.SetSize(1280, 800);
        BootSignedIn();
        ui.Advance(0.5f);
        var list = OpenMessageList();
        // Looks the row up again on each call, as it is null until the conversation has loaded and
        // become visible.
        FriendMessageItemView? Tuvel() => list.VisibleItems.FirstOrDefault(v => v.ConversationId == "ai:1");
        Assert.True(Until(() => Tuvel() != null));
        ui.Advance(0.5f);
        // Without this the rectangles could still hold positions from before the last layout
        // change.
        Canvas.ForceUpdateCanvases();

        var row = Tuvel()!.transform;
        var rowRect = ScreenRect(row);
        var level = ScreenRect(row.FindDeep("LV")!);
        var date = ScreenRect(row.FindDeep("ConversationDateText")!);
        var preview = ScreenRect(row.FindDeep("ConversationPreviewText")!);
        // The level tag ends where the date column begins (within a few pixels), not a phone's width from the left.
        Assert.InRange(date.xMax - level.xMax, 0f, 0.2f * rowRect.width);
        // The preview must reach past 80% of the row: in a row from 0 to 1000 it has to end beyond
        // 800.
        Assert.True(preview.xMax > rowRect.xMin + 0.8f * rowRect.width, $"preview ends at {preview.xMax} in a row {rowRect}");
        Assert.True(preview.xMax < date.xMax, "the preview runs under the date column");

        ui.Tap(list.addButton!.gameObject);
        ui.Advance(0.4f);
        ui.Tap(list.createGroupButton!.gameObject);
        ui.Advance(0.6f);
        var create = list.CreateGroupPanel!;
        Assert.True(Until(() => create.GetComponentsInChildren<FriendCreateGroupMemberItemView>().Any(v => v.gameObject.activeInHierarchy)));
        Canvas.ForceUpdateCanvases();
        var member = ScreenRect(create.GetComponentsInChildren<FriendCreateGroupMemberItemView>().First(v => v.gameObject.activeInHierarchy).transform);
        var count = ScreenRect(create.transform.FindDeep("SelectedCountText")!);
        var strip = ScreenRect(create.transform.FindDeep("SelectedAvatarContainer")!);
        // The count and the avatar strip may start at most 40 units right of the first member row.
        Assert.InRange(count.xMin - member.xMin, 0f, 40f);
        Assert.InRange(strip.xMin - member.xMin, 0f, 40f);
    }
}
