/*
 * Boots the signed-in home scene and works it by taps, typing and keys, then checks the chat
 * panel's state together with the requests the backend recorded. The photo tests fill a gallery
 * folder, boot, and point the picture library at that folder before they open the attachment
 * panel, which is where the photos are loaded. Time is advanced between steps so that a panel just
 * opened is ready for the next tap. Conversations are found by an id made of a kind prefix and a
 * number, such as "group:" plus the group's id.
 */
using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Nubero.Platform.Pictures;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>
/// Photos and mentions on the real home scene, by taps: a recent photo sent to Tuvel, a text and a photo sent with one
/// Enter in a group and a direct chat, and "@Tuvel" in a group.
/// </summary>
public class ChatPhotoSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public ChatPhotoSceneTests(BackendFixture backend) : base(backend) { }

    /// <summary>
    /// Finds the panel even while it is hidden, but throws if there is none yet or more than one,
    /// so it is read only after the step that brings the chat up.
    /// </summary>
    static FriendGroupChatPanel Chat => GameObject.FindObjectsOfType<FriendGroupChatPanel>(includeInactive: true).Single();

    [Fact]
    public void From_home_the_plus_button_shows_the_recent_photos_and_a_tapped_photo_goes_out_with_the_next_send()
    {
        string folder = PhotoFixtures.Folder(Path.Combine(world.dataDir, "gallery"), 5);
        BootSignedIn();
        // Replaced after the boot and before "AttachBtn" is tapped; the 5 files in the folder are
        // the 5 photos awaited below.
        PictureLibrary.Current = new DesktopPictureLibrary(folder);
        ui.Advance(0.5f);
        ui.Tap("CharacterChatButton");
        var chat = Chat;
        Assert.True(Until(() => chat.IsVisible && !chat.HistoryLoadingOlder));
        ui.Advance(0.5f);

        ui.Tap("AttachBtn");
        Assert.True(chat.IsAttachmentPanelOpen);
        // The action row: 拍照, 相册 and, in a mascot's companion chat, the gift entry.
        Assert.Equal(["CameraButton", "AlbumButton", FriendGroupChatPanel.SendGiftButtonName],
            chat.attachmentActionRow!.GetComponentsInChildren<Button>().Select(b => b.gameObject.name));
        Assert.Same(chat.sendGiftButton, chat.attachmentActionRow.GetComponentsInChildren<Button>().Last());
        Assert.True(Until(() => !chat.IsLoadingTemporaryPhotos && chat.TemporaryPhotoWindowCount == 5));
        ui.Advance(0.4f);
        Shot("chat_attachment_panel");
        ui.Tap("GalleryPhoto_1");
        Assert.False(chat.IsAttachmentPanelOpen);
        Assert.Single(chat.SelectedPhotoAttachments);
        Assert.True(ui.IsActive("PhotoSelected_1"));
        ui.Advance(0.4f);
        Shot("chat_photo_picked");

        ui.Tap("SendBtn");
        // Checked with no wait after the tap: the selection is emptied at once, not when the
        // backend answers.
        Assert.Empty(chat.SelectedPhotoAttachments);
        // This companion chat posts to "/api/chat" itself, not to a group's messages path.
        Assert.True(Until(() => backend.RequestsTo("POST", "/api/chat").Count == 1));
        Assert.Contains("data:image/jpeg;base64,", backend.RequestsTo("POST", "/api/chat")[0].BodyText);
        Assert.True(Until(() => chat.MessageViews.Any(v => v != null
            && v.GetComponent<FriendGroupChatMessageItemView>() is { MessageType: "image" })));
        ui.Advance(0.5f);
        Shot("chat_photo_sent");
    }

    [Fact]
    public void In_a_group_opened_from_the_message_list_an_at_opens_the_picker_and_picking_Tuvel_writes_the_mention()
    {
        BootSignedIn();
        ui.Advance(0.5f);
        ui.Tap("ShowSideMenuBtn");
        ui.Advance(0.5f);
        ui.Tap("Work_message");
        var social = SocialState.Of(backend.State);
        var list = UIPanelManager.Instance.friendMessagePanel!;
        Assert.True(Until(() => list.IsOpen && list.VisibleItems.Any(v => v.ConversationId == "group:" + social.DemoGroupId)));
        ui.Advance(0.5f);
        ui.Tap(list.VisibleItems.Single(v => v.ConversationId == "group:" + social.DemoGroupId).gameObject);
        var chat = Chat;
        Assert.True(Until(() => chat.IsVisible && chat.Mode == ChatPanelMode.Group && !chat.HistoryLoadingOlder));
        ui.Advance(0.5f);

        ui.Tap("MessageInput");
        ui.Type("@");
        // Skips null and hidden rows, and compares only the start of the text, so whatever follows
        // "Tuv" in a row does not matter.
        static bool IsTuvel(GameObject r) => r != null && r.activeSelf && r.GetComponentInChildren<RichText>(true)!.text.StartsWith("Tuv");
        Assert.True(Until(() => chat.IsMentionPickerOpen && chat.MentionMemberRows.Any(IsTuvel)));
        ui.Advance(0.3f);
        Shot("chat_mention_picker");
        var tuvel = chat.MentionMemberRows.First(IsTuvel);
        ui.Tap(tuvel);
        Assert.Equal("@Tuvel ", chat.messageInput!.text);
        // The picked character's id is kept beside the text, so the mention does not rest on the
        // name alone.
        Assert.Contains(1L, chat.SelectedMentionAiCharacterIds);
    }

    static List<FriendGroupChatMessageItemView> MessageRows(FriendGroupChatPanel chat)
        => chat.MessageViews.Where(v => v != null).Select(v => v.GetComponent<FriendGroupChatMessageItemView>()).OfType<FriendGroupChatMessageItemView>().ToList();

    /// <summary>
    /// Matches on the body and not the path, so one count serves both kinds of chat. A body holding
    /// the text and the picture together would count once, so 2 means they went out as separate
    /// posts.
    /// </summary>
    int PostsOfTheSend() => backend.Requests.Count(r => r.Method == "POST"
        && (r.BodyText.Contains("看这张照片", StringComparison.Ordinal) || r.BodyText.Contains("data:image/", StringComparison.Ordinal)));

    static int PictureRows(FriendGroupChatPanel chat) => MessageRows(chat).Count(r => r.MessageType == "image");

    /// <summary>
    /// The prefix selects the first group or the first direct chat in the list; both must end with
    /// the same rows.
    /// </summary>
    [Theory]
    [InlineData("group:")]
    [InlineData("friend:")]
    public void One_enter_with_text_and_a_photo_draws_one_photo_row(string conversationPrefix)
    {
        string folder = PhotoFixtures.Folder(Path.Combine(world.dataDir, "gallery"), 2);
        BootSignedIn();
        PictureLibrary.Current = new DesktopPictureLibrary(folder);
        ui.Advance(0.5f);
        ui.Tap("ShowSideMenuBtn");
        ui.Advance(0.5f);
        ui.Tap("Work_message");
        var list = UIPanelManager.Instance.friendMessagePanel!;
        Assert.True(Until(() => list.IsOpen && list.VisibleItems.Any(v => v.ConversationId.StartsWith(conversationPrefix, StringComparison.Ordinal))));
        ui.Advance(0.5f);
        ui.Tap(list.VisibleItems.First(v => v.ConversationId.StartsWith(conversationPrefix, StringComparison.Ordinal)).gameObject);
        // Waits for exactly one panel to exist, because Chat throws otherwise.
        Assert.True(Until(() => GameObject.FindObjectsOfType<FriendGroupChatPanel>(includeInactive: true).Length == 1));
        var chat = Chat;
        Assert.True(Until(() => chat.IsVisible && !chat.HistoryLoadingOlder));
        ui.Advance(0.5f);
        // The history may already hold pictures, so the checks below compare with this number and
        // not with zero.
        int picturesBefore = PictureRows(chat);

        ui.Tap("AttachBtn");
        Assert.True(Until(() => !chat.IsLoadingTemporaryPhotos && chat.TemporaryPhotoWindowCount == 2));
        ui.Tap("GalleryPhoto_1");
        Assert.Single(chat.SelectedPhotoAttachments);
        ui.Tap("MessageInput");
        ui.Type("看这张照片");
        ui.PressKey(KeyCode.Return);
        // No time passes after the key, so this row is the local one, drawn before any answer.
        Assert.Equal(picturesBefore + 1, PictureRows(chat));

        // Both parts delivered and echoed, the streams' copies in too.
        Assert.True(Until(() => chat.PendingLocalSends.Count == 0 && PostsOfTheSend() == 2));
        // Gives late copies from the streams time to arrive. Each must join the row already drawn;
        // a copy drawn on its own would make the picture count picturesBefore + 2.
        ui.Advance(3f);
        Assert.Empty(chat.FailedLocalSends);
        Assert.Equal(picturesBefore + 1, PictureRows(chat));
        // The text is held to the same rule as the picture: one row after the echo, not two.
        Assert.Equal(1, MessageRows(chat).Count(r => r.RawContent == "看这张照片"));
    }
}
