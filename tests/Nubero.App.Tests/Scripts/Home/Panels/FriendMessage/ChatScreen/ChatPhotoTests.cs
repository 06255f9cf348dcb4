/*
 * Drives the chat screen's photo features against a local backend and checks what the user would
 * see, from the permission request to the message that is posted. A typical test scripts its
 * surroundings first (permission answers, SDK level, picture library), opens the demo group, acts
 * through the screen's methods or button clicks, and then steps the host's frames until the work
 * has settled. The scripting goes through static services such as PermissionService,
 * PictureLibrary, NativeBridge and PlayerPrefs, so it has to come before the step that reads it.
 * Time moves when a test steps the host, which lets tests look at the screen between frames.
 */
using Nubero.Engine.UI;
using Nubero.UI;
using Nubero.LocalBackend;
using Nubero.Platform;
using Nubero.Platform.Native;
using Nubero.Platform.Permissions;
using Nubero.Platform.Pictures;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>
/// Photos in the chat composer: the attachment panel and its album and camera permissions, the recent-photo grid's
/// paging over fixture folders, the picked-photo row and its preview, and the JPEG payload a send carries.
/// </summary>
public class ChatPhotoTests : IClassFixture<BackendFixture>, IDisposable
{
    readonly ChatTestWorld world;
    /// <summary>
    /// Built with an event system because the mention test checks which object holds the input
    /// focus.
    /// </summary>
    readonly FriendGroupChatPanel chat;
    readonly SocialState social;
    /// <summary>
    /// Collects the tips the screen shows, so a test can check both their text and that a silent
    /// refusal showed none.
    /// </summary>
    readonly TipRecorder tips;
    /// <summary>
    /// Just a path: the test with the unreadable file creates the folder itself before it writes
    /// there.
    /// </summary>
    readonly string photos;

    /// <summary>
    /// xUnit builds a new instance for each test but shares the backend fixture across the class,
    /// so the world, screen and recorder are fresh while backend state can carry over. The world
    /// comes first because the photo path is derived from it.
    /// </summary>
    public ChatPhotoTests(BackendFixture backend)
    {
        world = new ChatTestWorld(backend);
        social = SocialState.Of(backend.State);
        photos = world.DataPath("photos");
        tips = new TipRecorder();
        chat = ChatTestWorld.BuildChatScreen(withEventSystem: true);
    }

    /// <summary>
    /// Runs after each test. Tweens are killed globally, and before the world is disposed, so that
    /// none is left to run against a screen whose world is gone.
    /// </summary>
    public void Dispose()
    {
        tips.Dispose();
        Tween.KillAll();
        world.Dispose();
    }

    /// <summary>
    /// Looked up on each use instead of being kept in a field, so a test talks to the service that
    /// is current at that moment. It must exist, or the first use fails with a null reference.
    /// </summary>
    static DesktopPermissions Permissions => PermissionService.Desktop!;

    /// <summary>
    /// Opens the demo group and steps frames until older history has stopped loading, so that what
    /// a test does next is not mixed with that load. Permission answers and the gallery can be
    /// scripted before or after it, as long as they precede the opening of the attachment panel.
    /// </summary>
    void OpenGroup()
    {
        chat.Open(social.DemoGroupId, "周末小队", world.Backend.BaseUrl, ChatTestWorld.Token);
        world.Until(() => !chat.HistoryLoadingOlder);
    }

    /// <summary>
    /// Steps an exact number of frames, for tests that look at a state between two frames. Where
    /// just the end state matters, the waits on a condition are used instead.
    /// </summary>
    void Frames(int n)
    {
        for (int i = 0; i < n; i++) world.Host.Frame();
    }

    /// <summary>
    /// Puts the count in the folder's name, so a gallery of 3 lives in "gallery3" and cannot pick
    /// up files from one of 24. It replaces the current library, so call it before the grid opens.
    /// </summary>
    void UseGallery(int count) => PictureLibrary.Current = new DesktopPictureLibrary(PhotoFixtures.Folder(Path.Combine(photos, "gallery" + count), count));

    /// <summary>
    /// Counts the cells in view, which can be fewer than the slots: closing the panel keeps the
    /// slots and hides their views, so the slot count stays while this drops to 0.
    /// </summary>
    int ActiveCells => chat.TemporaryPhotoSlots.Count(s => s.View != null && s.View.activeSelf);

    /// <summary>
    /// Waits for the end of a load, not for its start. With no load running the condition already
    /// holds, so call it after the step that begins one.
    /// </summary>
    void WaitForGrid() => world.Until(() => !chat.IsLoadingTemporaryPhotos);

    // ---- permissions ----

    [Theory]
    [InlineData(32, Permission.ExternalStorageRead)]
    [InlineData(33, Permission.ReadMediaImages)]
    [InlineData(35, Permission.ReadMediaImages)]
    public void The_album_permission_asked_for_follows_the_sdk_level(int sdk, string expected)
    {
        // The cases sit on both sides of the change: 32 still asks for the storage permission, 33
        // is the first level shown asking for the image permission, and 35 shows that higher
        // levels keep it.
        DeviceSettings.Override(sdkLevel: sdk);
        Assert.Equal(expected, FriendGroupChatPanel.GetAndroidAlbumPermission());
        Permissions.SetAnswer(expected, PermissionAnswer.Denied);
        // Partial access has to be refused as well, because holding it is enough to open the grid
        // without a request, as the Android 14 test shows.
        Permissions.SetAnswer(Permission.ReadMediaVisualUserSelected, PermissionAnswer.Denied);
        OpenGroup();
        chat.OpenAttachmentPanelWithPermission();
        // No frame is stepped before this check, so the request must go out within the call
        // itself. The exact list also proves that partial access is not requested as a second
        // permission.
        Assert.Equal([expected], Permissions.Requests);
    }

    [Fact]
    public void A_throwing_sdk_query_reaches_the_caller_and_opens_nothing()
    {
        // The field is given as a function so that the exception is thrown when SDK_INT is read,
        // not when the class is registered.
        NativeBridge.Register("android.os.Build$VERSION", new NativeClass("android.os.Build$VERSION")
            .Field("SDK_INT", (Func<object?>)(() => throw new AndroidJavaException("java.lang.SecurityException: no"))));
        OpenGroup();
        Assert.Throws<AndroidJavaException>(() => chat.OpenAttachmentPanelWithPermission());
        Assert.False(chat.IsAttachmentPanelOpen);
        Assert.Empty(Permissions.Requests);
        // The screen must not catch the failure and turn it into a log line of its own; the
        // exception reaching the caller is the whole report.
        Assert.DoesNotContain(world.Logs, l => l.Contains("读取系统版本失败"));
    }

    [Fact]
    public void Partial_album_access_on_android_14_opens_the_grid_and_forgets_an_old_refusal()
    {
        DeviceSettings.Override(sdkLevel: 34);
        UseGallery(3);
        // Refusing full access while leaving the partial permission unscripted produces partial
        // access, since a permission without a scripted answer counts as held here.
        Permissions.SetAnswer(Permission.ReadMediaImages, PermissionAnswer.Denied);
        FriendGroupChatPanel.SetPermissionDeniedOnce(FriendGroupChatPanel.AlbumPermissionDeniedPrefsKey, true);
        OpenGroup();
        chat.OpenAttachmentPanelWithPermission();
        Assert.True(chat.IsAttachmentPanelOpen && chat.IsRecentPhotoGridShown);
        // Checks that the key is gone, not merely set to false: access that now works wipes the
        // stored refusal.
        Assert.False(PlayerPrefs.HasKey(FriendGroupChatPanel.AlbumPermissionDeniedPrefsKey));
        Assert.Empty(Permissions.Requests);
        WaitForGrid();
        Assert.Equal(3, ActiveCells);
    }

    [Fact]
    public void An_album_refusal_opens_the_prompt_and_is_remembered_so_the_next_tap_asks_no_more()
    {
        // Both permissions are refused, as partial access alone would show the grid and the prompt
        // would not appear.
        Permissions.SetAnswer(Permission.ReadMediaImages, PermissionAnswer.DeniedAndDontAskAgain);
        Permissions.SetAnswer(Permission.ReadMediaVisualUserSelected, PermissionAnswer.Denied);
        OpenGroup();
        chat.OpenAttachmentPanelWithPermission();
        Assert.False(chat.IsAttachmentPanelOpen); // the answer comes next frame
        chat.OpenAttachmentPanelWithPermission();  // a second tap while asking does nothing
        Frames(2);
        Assert.Single(Permissions.Requests);
        Assert.True(chat.IsAttachmentPanelOpen);
        Assert.True(chat.albumPermissionRequestPop!.activeSelf);
        Assert.False(chat.IsRecentPhotoGridShown);
        Assert.True(FriendGroupChatPanel.IsPermissionDeniedOnce(FriendGroupChatPanel.AlbumPermissionDeniedPrefsKey));

        chat.CloseAttachmentPanel();
        // With the refusal stored, the panel opens within this call, whereas the first tap had to
        // wait a frame for the answer. The request count staying at one shows that the stored flag
        // was used.
        chat.OpenAttachmentPanelWithPermission();
        Assert.True(chat.IsAttachmentPanelOpen);
        Assert.Single(Permissions.Requests);
        // The prompt's button leads to the app's settings page.
        chat.albumPermissionRequestButton!.onClick.Invoke();
        Assert.Equal(1, Permissions.SettingsOpened);
    }

    [Fact]
    public void A_camera_grant_starts_the_camera_at_once_and_a_refusal_shows_the_tip_without_asking_again()
    {
        int cameraStarts = 0;
        chat.onCameraRequested.AddListener(() => cameraStarts++);
        // The late grant arrives 0.05 seconds after the request, so the camera has to start from
        // the answer rather than from the tap, and the test steps frames until it does.
        Permissions.SetAnswer(Permission.Camera, PermissionAnswer.GrantedLate);
        Permissions.lateGrantSeconds = 0.05f;
        OpenGroup();
        chat.OpenAttachmentPanelWithPermission();
        chat.HandleActionRowCameraButtonClicked();
        world.Until(() => cameraStarts == 1);
        // Single with a value counts the entries equal to that value, so this passes whatever
        // other permissions were requested, provided the camera was asked for once.
        Assert.Single(Permissions.Requests, Permission.Camera);

        // Turns the earlier grant into a refusal. The next tap therefore asks again, and the
        // answer two frames later brings the tip and closes the panel.
        Permissions.SetAnswer(Permission.Camera, PermissionAnswer.Denied);
        chat.OpenAttachmentPanelWithPermission();
        chat.HandleActionRowCameraButtonClicked();
        Frames(2);
        Assert.Equal(FriendGroupChatPanel.CameraPermissionSettingsTips, Assert.Single(tips));
        Assert.False(chat.IsAttachmentPanelOpen);
        // Taken after the first refusal. The second tap must leave this count alone and show its
        // tip without a frame being stepped, which means it acts on the remembered refusal.
        int asked = Permissions.Requests.Count;
        chat.OpenAttachmentPanelWithPermission();
        chat.HandleActionRowCameraButtonClicked();
        Assert.Equal(asked, Permissions.Requests.Count);
        Assert.Equal(2, tips.Count);
        Assert.False(chat.IsAttachmentPanelOpen);
        Assert.Equal(1, cameraStarts);
    }

    [Fact]
    public void The_camera_prompt_button_opens_the_settings_after_a_refusal_even_once_the_camera_is_allowed()
    {
        OpenGroup();
        FriendGroupChatPanel.SetPermissionDeniedOnce(FriendGroupChatPanel.CameraPermissionDeniedPrefsKey, true);
        // Establishes that the camera is allowed at this point, so the settings page opening next
        // can be put down to the stored refusal and not to a missing permission.
        Assert.True(FriendGroupChatPanel.HasCameraPermission());
        chat.HandleCameraPermissionRequestButtonClicked();
        Assert.Equal(1, Permissions.SettingsOpened);
        Assert.Empty(Permissions.Requests);

        // Never refused: the button asks again.
        FriendGroupChatPanel.SetPermissionDeniedOnce(FriendGroupChatPanel.CameraPermissionDeniedPrefsKey, false);
        // The permission has to be missing for a request to be needed; the settings count staying
        // at 1 then shows that the button took the other route.
        Permissions.SetAnswer(Permission.Camera, PermissionAnswer.Denied);
        chat.HandleCameraPermissionRequestButtonClicked();
        Frames(2);
        Assert.Single(Permissions.Requests, Permission.Camera);
        Assert.Equal(1, Permissions.SettingsOpened);
    }

    [Fact]
    public void The_open_panel_lifts_the_chat_pads_the_list_and_closing_puts_both_back()
    {
        UseGallery(2);
        OpenGroup();
        // The list's bottom padding is what makes room for the raised panel: 0 while closed and
        // 500 while open, so the newest messages can still be scrolled into view.
        var group = chat.messageContent!.GetComponent<VerticalLayoutGroup>()!;
        chat.OpenAttachmentPanelWithPermission();
        var canvas = (RectTransform)chat.GetComponentInParent<Canvas>()!.transform;
        // The shift is the larger of the configured height and 33% of the canvas height. On a
        // canvas 2000 units high the second is 660, which wins if the configured height is below
        // that.
        Assert.Equal(Math.Max(chat.attachmentPanelHeight, canvas.rect.height * 0.33f), chat.GetAttachmentKeyboardShiftHeight(), 3);
        Assert.True(chat.AttachmentKeyboardShiftApplied);
        Assert.Equal(500, group.padding.bottom);
        // The attach button and the focus button trade places while the panel is open, and the
        // focus button is the one that closes it below.
        Assert.True(chat.attachFocusButton!.gameObject.activeSelf);
        Assert.False(chat.attachButton!.gameObject.activeSelf);
        Assert.False(chat.inputBackgroundToHide!.activeSelf);
        Assert.False(chat.tipsBottom!.activeSelf);

        chat.attachFocusButton.onClick.Invoke();
        Assert.False(chat.IsAttachmentPanelOpen || chat.AttachmentKeyboardShiftApplied);
        Assert.Equal(0, group.padding.bottom);
        Assert.True(chat.inputBackgroundToHide.activeSelf);
        Assert.True(chat.tipsBottom.activeSelf);
    }

    [Fact]
    public void With_the_panel_closed_the_opaque_strip_still_reaches_from_the_moved_bar_down_to_the_screens_bottom_after_a_frame()
    {
        OpenGroup();
        Frames(2);
        var strip = (RectTransform)chat.photoOpaqueBackground!.transform;
        var bar = (RectTransform)strip.parent!;
        bar.anchoredPosition += new Vector2(0f, 300f); // moved by something other than the bar's own layout pass
        // The strip is put right during a frame, not at the moment the bar moves, so one frame has
        // to pass before the corners are compared.
        Frames(1);
        Assert.False(chat.IsAttachmentPanelOpen || chat.AttachmentKeyboardShiftApplied);
        // Works in world corners because the strip, the input background and the canvas have
        // different parents and anchors, so their local positions cannot be compared.
        float Low(RectTransform rt)
        {
            var c = new Vector3[4];
            rt.GetWorldCorners(c);
            return c.Min(p => p.Y);
        }
        float High(RectTransform rt)
        {
            var c = new Vector3[4];
            rt.GetWorldCorners(c);
            return c.Max(p => p.Y);
        }
        var canvas = (RectTransform)chat.GetComponentInParent<Canvas>()!.rootCanvas.transform;
        // The strip must begin where the input background ends and reach the root canvas's lower
        // edge. A strip stretched just once, when the chat opened, would have moved up with the
        // bar and left a gap of 300 units.
        Assert.Equal(Low(chat.inputBackgroundRect!), High(strip), 2);
        Assert.Equal(Low(canvas), Low(strip), 2);
    }

    // ---- the recent-photo grid ----

    [Fact]
    public void A_gallery_smaller_than_a_page_fills_once_one_thumbnail_a_frame_and_asks_for_nothing_more()
    {
        // Ten photos are fewer than the page of 24, so the first answer alone shows that the
        // gallery is exhausted.
        UseGallery(10);
        OpenGroup();
        chat.OpenAttachmentPanelWithPermission();
        Frames(2); // the wait, then the query and the first decode
        int previous = ActiveCells;
        while (chat.IsLoadingTemporaryPhotos)
        {
            world.Host.Frame();
            // Compares neighbouring frames: cells may appear at up to the per-frame limit but must
            // not vanish during the load. Decoding the page in one go would show up here as a
            // jump.
            Assert.InRange(ActiveCells - previous, 0, FriendGroupChatPanel.RecentGalleryThumbnailsPerFrame);
            previous = ActiveCells;
        }
        Assert.Equal(10, ActiveCells);
        Assert.False(chat.TemporaryPhotoHasNextPage);
        Assert.Equal("GalleryPhoto_1", chat.TemporaryPhotoSlots[0].View!.name);
        // The call log holds other members too, so queries are counted by name and compared before
        // and after the scroll request.
        int queries = NativeBridge.Calls.Count(c => c.Member == "QueryRecentImages");
        // The number is the direction: 1 asks for the next page and -1 for the previous one, while
        // true with 0, used in the placeholder test, starts again from the first page. Here the
        // call must not even begin a load, which is why the next check follows without a frame.
        chat.EnsureTemporaryPhotoItems(false, 1);
        Assert.False(chat.IsLoadingTemporaryPhotos);
        Assert.Equal(queries, NativeBridge.Calls.Count(c => c.Member == "QueryRecentImages"));
    }

    [Fact]
    public void The_placeholder_fill_shows_a_page_of_numbered_cells_without_the_bridge_and_a_real_page_later_shows_no_numbers()
    {
        // Three real photos against 24 placeholders make the two fills easy to tell apart by their
        // count.
        UseGallery(3);
        OpenGroup();
        chat.OpenAttachmentPanelWithPermission();
        WaitForGrid();
        int queries = NativeBridge.Calls.Count(c => c.Member == "QueryRecentImages");
        chat.FillTemporaryPhotoPlaceholders();
        var active = chat.TemporaryPhotoSlots.Where(s => s.View!.activeSelf).ToList();
        Assert.Equal(Enumerable.Range(1, 24).Select(n => "GalleryPhoto_" + n), active.Select(s => s.View!.name));
        Assert.Equal(Enumerable.Range(1, 24).Select(n => n.ToString()), active.Select(s => s.View!.transform.Find("PlaceholderNumber")!.GetComponent<Text>()!.text));
        Assert.All(active, s => Assert.Null(s.Texture));
        // Placeholders report no next page, so scrolling among them does not start a query.
        Assert.False(chat.TemporaryPhotoHasNextPage);
        Assert.Equal(queries, NativeBridge.Calls.Count(c => c.Member == "QueryRecentImages"));

        // Starting over brings the count from 24 down to 3. Each remaining cell still has its
        // number object, since the lookup below would fail without it, but that object must be
        // inactive or the digits would lie over the photo.
        chat.EnsureTemporaryPhotoItems(true, 0);
        WaitForGrid();
        Assert.Equal(3, ActiveCells);
        Assert.All(chat.TemporaryPhotoSlots.Where(s => s.View!.activeSelf), s => Assert.False(s.View!.transform.Find("PlaceholderNumber")!.gameObject.activeSelf));
    }

    [Fact]
    public void A_grid_whose_only_child_is_hidden_and_unnamed_takes_that_child_as_its_cell()
    {
        UseGallery(3);
        OpenGroup();
        var content = chat.recentPhotoContent!;
        // Goes from the last child to the first because an immediate destroy shifts the indexes of
        // the children after it. This also removes the template that is normally found by its
        // name.
        for (int i = content.childCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(content.GetChild(i).gameObject);
        var cell = UIStyle.Rect("Cell", content, new Vector2(90f, 90f));
        UIStyle.Rect("ViewImage", cell, new Vector2(90f, 90f)).gameObject.AddComponent<Image>();
        cell.gameObject.SetActive(false);
        chat.OpenAttachmentPanelWithPermission();
        WaitForGrid();
        // The hidden child serves as a template: it stays hidden and does not become a slot, while
        // the three visible cells are copies whose ViewImage receives the photo.
        Assert.False(cell.gameObject.activeSelf);
        Assert.DoesNotContain(chat.TemporaryPhotoSlots, s => s.View == cell.gameObject);
        Assert.Equal(3, ActiveCells);
        Assert.All(chat.TemporaryPhotoSlots, s => Assert.NotNull(s.View!.transform.Find("ViewImage")!.GetComponent<Image>()!.sprite));
    }

    [Fact]
    public void Exactly_a_page_asks_once_more_at_its_end_and_that_empty_answer_ends_the_paging()
    {
        UseGallery(24);
        OpenGroup();
        chat.OpenAttachmentPanelWithPermission();
        WaitForGrid();
        // A full page of 24 cannot reveal whether more photos follow, so the grid has to assume
        // that they do until a further query says otherwise.
        Assert.True(chat.TemporaryPhotoHasNextPage);
        chat.EnsureTemporaryPhotoItems(false, 1);
        WaitForGrid();
        Assert.False(chat.TemporaryPhotoHasNextPage);
        // The first argument of the query is the offset: 0 for the first page, then 24, the number
        // already loaded. The second answer is empty, which ends the paging without disturbing the
        // 24 cells shown.
        Assert.Equal([0, 24], NativeBridge.Calls.Where(c => c.Member == "QueryRecentImages").Select(c => Convert.ToInt32(c.Args[0])));
        Assert.Equal(24, ActiveCells);
    }

    [Fact]
    public void Many_pages_reuse_cells_at_the_pool_limit_and_the_window_slides_down_and_back_up()
    {
        // With 100 photos in pages of 24, four pages reach 96 and a fifth would still hold 4, so
        // the end of the gallery plays no part in what is checked here.
        UseGallery(100);
        OpenGroup();
        chat.OpenAttachmentPanelWithPermission();
        WaitForGrid();
        for (int page = 0; page < 2; page++)
        {
            chat.EnsureTemporaryPhotoItems(false, 1);
            WaitForGrid();
        }
        // Three pages of 24 make 72, the limit of the pool; up to here every page added new cells.
        Assert.Equal(72, chat.TemporaryPhotoSlots.Count);
        // Each later page leaves the photos already shown in place, the first one included.
        Assert.Equal(Enumerable.Range(0, 72), chat.TemporaryPhotoSlots.Where(s => s.View!.activeSelf).Select(s => s.Offset));
        var firstCell = chat.TemporaryPhotoSlots[0].View;

        // The fourth page needs 24 cells for offsets 72 to 95 with the pool full, so it takes
        // those of offsets 0 to 23. The window then starts at 24, and 24 + 72 gives the loaded
        // count of 96.
        chat.EnsureTemporaryPhotoItems(false, 1);
        WaitForGrid();
        Assert.Equal(72, chat.TemporaryPhotoSlots.Count);
        Assert.Equal(24, chat.TemporaryPhotoWindowOffset);
        Assert.Equal(96, chat.LoadedTemporaryPhotoCount);
        Assert.Same(firstCell, chat.TemporaryPhotoSlots.Single(s => s.Offset == 72).View); // the top cell moved to the bottom

        chat.EnsureTemporaryPhotoItems(false, -1);
        WaitForGrid();
        Assert.Equal(72, chat.TemporaryPhotoSlots.Count);
        Assert.Equal(0, chat.TemporaryPhotoWindowOffset);
        // Checked without sorting: after sliding back up, the slots themselves must run from 0 to
        // 71, so recycled cells have to be put in front and not appended.
        Assert.Equal(Enumerable.Range(0, 72), chat.TemporaryPhotoSlots.Select(s => s.Offset));
        // The order of the children in the hierarchy must match the slot order as well, or photos
        // would appear out of sequence. Passing false leaves out inactive children and with them
        // the template.
        Assert.Equal(chat.TemporaryPhotoSlots.Select(s => s.View), chat.recentPhotoContent!.GetComponentsInChildren<Button>(false).Select(b => b.gameObject));
        // The screen's hidden template is found by its name on every page, and is never one of the cells.
        var template = chat.recentPhotoContent.transform.Find("PreviewAlbumPhotoItem")!.gameObject;
        Assert.False(template.activeSelf);
        Assert.DoesNotContain(chat.TemporaryPhotoSlots, s => s.View == template);
        // 72 cells and the one template: a higher number would mean that sliding had created cells
        // instead of reusing them.
        Assert.Equal(73, chat.recentPhotoContent.childCount);
    }

    [Fact]
    public void Closing_mid_page_stops_decoding_and_reopening_starts_from_the_first_photo()
    {
        UseGallery(24);
        OpenGroup();
        chat.OpenAttachmentPanelWithPermission();
        // Six frames are enough for some thumbnails but far too few for 24 at one per frame, so
        // the close falls in the middle of the page.
        Frames(6);
        chat.CloseAttachmentPanel();
        int shown = chat.TemporaryPhotoSlots.Count;
        Assert.InRange(shown, 1, 6);
        // A load that went on after the close would add slots during these ten frames.
        Frames(10);
        Assert.Equal(shown, chat.TemporaryPhotoSlots.Count);
        Assert.Equal(0, ActiveCells);
        // Closing keeps the slots for reuse but lets go of their textures, so a closed panel holds
        // no thumbnails in memory.
        Assert.All(chat.TemporaryPhotoSlots, s => Assert.Null(s.Texture));

        chat.OpenAttachmentPanelWithPermission();
        WaitForGrid();
        Assert.Equal(0, chat.TemporaryPhotoWindowOffset);
        Assert.Equal(24, ActiveCells);
    }

    [Fact]
    public void A_thumbnail_whose_file_cannot_be_read_is_skipped_and_the_texture_made_for_it_is_destroyed()
    {
        // A sparse file past the most one read can take: it exists, and reading it throws.
        string unreadable = Path.Combine(photos, "huge.jpg");
        Directory.CreateDirectory(photos);
        // One byte more than int.MaxValue. The cast comes first because the addition would
        // otherwise overflow in int arithmetic; setting the length avoids writing that much data.
        using (var f = File.Create(unreadable)) f.SetLength((long)int.MaxValue + 1);
        string readable = PhotoFixtures.WritePng(photos, "ok.png");
        string page = System.Text.Json.JsonSerializer.Serialize(new[] { new { uri = "content://a", thumbnailPath = unreadable }, new { uri = "content://b", thumbnailPath = readable } });
        // Replaces the gallery bridge: the two photos are returned for offset 0 and an empty page
        // for later offsets, so paging comes to an end.
        NativeBridge.Register(DesktopNativeClasses.GalleryPhotoBridge, new NativeClass(DesktopNativeClasses.GalleryPhotoBridge)
            .Static("QueryRecentImages", a => Convert.ToInt32(a[0]) == 0 ? page : "[]")
            .Static("GetPhotoAccessDebugInfo", _ => ""));
        OpenGroup();
        // A snapshot of the textures alive before the load. The later check looks for a 2 by 2
        // texture outside it, which would be the one made for the failed decode and left behind.
        var before = LiveTextures.Now().ToHashSet();
        chat.OpenAttachmentPanelWithPermission();
        Frames(2); // the wait, then the query and the failed decode
        Assert.Contains(world.Logs, l => l.StartsWith("[FriendGroupChatPanelAttachment] 加载相册缩略图失败："));
        Assert.DoesNotContain(LiveTextures.Now(), t => !before.Contains(t) && t.width == 2 && t.height == 2);
        WaitForGrid();
        // The failed photo still uses up offset 0, so the readable one keeps offset 1. Offsets
        // follow the position in the gallery, not the number of cells shown.
        Assert.Equal([1], chat.TemporaryPhotoSlots.Where(s => s.View!.activeSelf).Select(s => s.Offset));
    }

    /// <summary>
    /// A null expectation means that parsing must throw. The first case shows what is tolerated:
    /// the unknown "size" is ignored, and a null uri or missing thumbnail reads as empty, giving
    /// "|". One bad entry, such as the 7 after a valid item, fails the whole page instead of
    /// returning the good part.
    /// </summary>
    [Theory]
    [InlineData("""[{"uri":"content://1","thumbnailPath":"/t/1.jpg","size":3},{"uri":null}]""", "content://1|/t/1.jpg;|")]
    [InlineData("", "")]
    [InlineData("""[{"uri":"content://1"},7]""", null)]
    [InlineData("""[{"uri":5,"thumbnailPath":"/t/5.jpg"}]""", null)]
    [InlineData("""{"uri":"content://1"}""", null)]
    public void The_bridges_gallery_page_reads_as_items_or_fails_whole(string json, string? expected)
    {
        // Joining the items walks through the full result, so a parser that worked lazily would
        // still throw inside this function, where the assertion can catch it.
        string Read() => string.Join(";", FriendGroupChatPanel.ParseRecentGalleryPhotos(json).Select(p => p.uri + "|" + p.thumbnailPath));
        // ThrowsAny also accepts subclasses, which matters because System.Text.Json reports
        // malformed text with a type derived from JsonException.
        if (expected == null) Assert.ThrowsAny<System.Text.Json.JsonException>(Read);
        else Assert.Equal(expected, Read());
    }

    [Theory]
    [InlineData(0.3f, 0.95f, 0.55f, 0.8f)]
    [InlineData(0.9f, 0.4f, 0.75f, 0.55f)]
    [InlineData(0.6f, 0.7f, 0.6f, 0.7f)]
    public void Paging_thresholds_are_held_inside_their_ranges(float more, float previous, float moreAfter, float previousAfter)
    {
        // The screen's fields are both input and output: configuring overwrites them with the held
        // values. The first case pushes the load-more threshold up to 0.55 and the other down to
        // 0.8, the second pushes them to 0.75 and 0.55, and the third lies inside and stays as it
        // is.
        chat.temporaryPhotoLoadMoreThreshold = more;
        chat.temporaryPhotoLoadPreviousThreshold = previous;
        chat.ConfigureRecentPhotoScrollBehavior();
        Assert.Equal(moreAfter, chat.temporaryPhotoLoadMoreThreshold, 4);
        Assert.Equal(previousAfter, chat.temporaryPhotoLoadPreviousThreshold, 4);
    }

    [Fact]
    public void A_tap_on_a_thumbnail_adds_a_copy_to_the_row_and_closes_the_panel_but_not_past_the_limit()
    {
        UseGallery(3);
        OpenGroup();
        chat.OpenAttachmentPanelWithPermission();
        WaitForGrid();
        chat.TemporaryPhotoSlots[0].View!.GetComponent<Button>()!.onClick.Invoke();
        var picked = Assert.Single(chat.SelectedPhotoAttachments);
        // A path under the temporary cache shows that the attachment refers to a copy rather than
        // to the file in the gallery folder.
        Assert.StartsWith(Application.temporaryCachePath, picked.Path);
        Assert.False(chat.IsAttachmentPanelOpen);

        // Lowered once a photo is already in the row, so the next tap is over the limit. It adds
        // nothing, writes a log line and leaves the panel open, unlike a successful pick.
        chat.maxSelectedPhotoCount = 1;
        chat.OpenAttachmentPanelWithPermission();
        WaitForGrid();
        chat.TemporaryPhotoSlots[1].View!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Single(chat.SelectedPhotoAttachments);
        Assert.True(chat.IsAttachmentPanelOpen);
        Assert.Contains(world.Logs, l => l.Contains("Selected photo limit reached: 1"));
    }

    // ---- the picked row ----

    [Theory]
    [InlineData("a.jpg", true)]
    [InlineData("b.JPEG", true)]
    [InlineData("c.HEIC", true)]
    [InlineData("d.heif", true)]
    [InlineData("e.webp", true)]
    [InlineData("f.png", true)]
    [InlineData("g.gif", false)]
    [InlineData("noext", false)]
    [InlineData("", false)]
    public void Photo_files_are_told_by_their_extension(string path, bool supported) =>
        Assert.Equal(supported, FriendGroupChatPanel.IsSupportedChatPhotoPath(path));

    /// <summary>
    /// Values outside one to nine fall back to nine, and that includes 0: it gives the full row,
    /// not an empty one or a single photo.
    /// </summary>
    [Theory]
    [InlineData(0, 9)]
    [InlineData(12, 9)]
    [InlineData(3, 3)]
    [InlineData(9, 9)]
    public void The_row_limit_is_one_to_nine(int set, int limit)
    {
        chat.maxSelectedPhotoCount = set;
        Assert.Equal(limit, chat.GetSelectedPhotoLimit());
    }

    [Fact]
    public void The_row_takes_nine_refuses_a_tenth_and_a_gif_and_an_undecodable_heic_adds_nothing()
    {
        OpenGroup();
        var png = PhotoFixtures.WritePng(photos, "one.png");
        for (int i = 0; i < 9; i++) Assert.True(chat.AddSelectedPhoto(png)); // the same file twice is two photos
        Assert.Equal(Enumerable.Range(1, 9).Select(i => "PhotoSelected_" + i), chat.SelectedPhotoAttachments.Select(a => a.View!.name));
        // At the limit the add button stays visible but cannot be pressed, and no tip is shown.
        // Photos alone are enough to enable sending, as no text has been entered here.
        Assert.False(chat.AddSelectedPhoto(png));
        Assert.True(chat.addPhotoButton!.gameObject.activeSelf);
        Assert.False(chat.addPhotoButton.interactable);
        Assert.Empty(tips);
        Assert.True(chat.sendButton!.interactable);
        Assert.False(chat.inputBackgroundToHide!.activeSelf);

        // Emptied first, so the refusals that follow come from the files themselves and not from
        // the full row.
        chat.ClearSelectedPhotos();
        File.WriteAllText(Path.Combine(photos, "x.gif"), "GIF89a");
        Assert.False(chat.AddSelectedPhoto(Path.Combine(photos, "x.gif")));
        Assert.Equal([FriendGroupChatPanel.UnsupportedPhotoFormatTips], tips.ToList());
        // The extension is accepted, so this file gets as far as decoding and fails there. That
        // path writes a log line but shows no tip, which is why the count below is still the one
        // from the gif.
        File.WriteAllBytes(Path.Combine(photos, "y.heic"), [0, 0, 0, 24, 0x66, 0x74, 0x79, 0x70, 0x68, 0x65, 0x69, 0x63]);
        Assert.False(chat.AddSelectedPhoto(Path.Combine(photos, "y.heic")));
        Assert.Contains(world.Logs, l => l.Contains("Failed to decode selected photo"));
        Assert.Empty(chat.SelectedPhotoAttachments);
        Assert.False(chat.photoSelectedRow!.activeSelf);
        Assert.Single(tips);
    }

    [Fact]
    public void A_named_photo_child_without_a_graphic_of_its_own_still_gets_the_button_that_opens_the_preview()
    {
        OpenGroup();
        var template = UIStyle.Rect("Template", (RectTransform)chat.transform, new Vector2(90f, 90f));
        var named = UIStyle.Rect("PhotoImage", template, new Vector2(90f, 90f));
        // The picture sits one level below the named child, so the screen has to look deeper for
        // the Image while still putting the button on the named object.
        UIStyle.Rect("Picture", named, new Vector2(90f, 90f)).gameObject.AddComponent<Image>();
        chat.photoSelectedPrefab = template.gameObject;

        Assert.True(chat.AddSelectedPhoto(PhotoFixtures.WritePng(photos, "a.png")));

        var cell = chat.SelectedPhotoAttachments[0].View!.transform;
        Assert.NotNull(cell.Find("PhotoImage/Picture")!.GetComponent<Image>()!.sprite);
        var button = cell.Find("PhotoImage")!.GetComponent<Button>();
        Assert.NotNull(button);
        // With no transition the button leaves the photo's look alone when it is pressed or
        // disabled.
        Assert.Equal(Selectable.Transition.None, button!.transition);
        button.onClick.Invoke();
        Assert.True(chat.IsPreviewPhotoPanelOpen);
    }

    [Fact]
    public void A_delete_button_removes_only_its_photo_and_the_preview_toggle_decides_whether_a_photo_stays()
    {
        OpenGroup();
        var a = PhotoFixtures.WritePng(photos, "a.png");
        // Given its own size of 20 by 10 because the preview checks below depend on these numbers.
        var b = PhotoFixtures.WritePng(photos, "b.png", 20, 10);
        var c = PhotoFixtures.WritePng(photos, "c.png");
        // An add button that a scene keeps outside the row joins its end with its own local placement.
        var elsewhere = UIStyle.Rect("Elsewhere", (RectTransform)chat.transform, new Vector2(10f, 10f));
        // The doubled parent makes the reparenting visible: keeping the button's world size would
        // leave it with a local scale of 2, while joining the row with its own placement gives 1.
        elsewhere.localScale = new Vector3(2f, 2f, 1f);
        chat.addPhotoButton!.transform.SetParent(elsewhere, false);
        foreach (var p in new[] { a, b, c }) Assert.True(chat.AddSelectedPhoto(p));
        Assert.Same(chat.photoSelectedContent, chat.addPhotoButton.transform.parent);
        Assert.Equal(Vector3.One, chat.addPhotoButton.transform.localScale);
        chat.SelectedPhotoAttachments[0].DeleteButton!.onClick.Invoke();
        Assert.Equal([b, c], chat.SelectedPhotoAttachments.Select(x => x.Path));
        // The add button must be the last child after a deletion too, so new photos keep appearing
        // in front of it.
        Assert.Equal(chat.photoSelectedContent!.childCount - 1, chat.addPhotoButton!.transform.GetSiblingIndex());

        var first = chat.SelectedPhotoAttachments[0];
        first.View!.transform.Find("PhotoImage")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(chat.IsPreviewPhotoPanelOpen);
        // The image takes the picture's pixel size; fitting it to the screen is left to the scale
        // of its parent. With an area 400 wide, that scale would be 400 / 20 = 20.
        Assert.Equal(new Vector2(20, 10), chat.currentPreviewPhotoImage!.rectTransform.sizeDelta);
        // The preview's frame scales the small, wide picture up to the preview's width.
        Frames(1);
        var area = ((RectTransform)chat.previewPhotoPanel!.transform).rect;
        Assert.Equal(area.width, 20f * chat.currentPreviewPhotoImage.transform.parent!.localScale.X, 2);
        Assert.True(chat.previewPhotoSelectToggle!.isOn);
        chat.previewPhotoBackButton!.onClick.Invoke();
        // Leaving with the toggle on keeps both photos. The next round switches it off first, and
        // the removal then happens on the way back and releases the texture.
        Assert.Equal(2, chat.SelectedPhotoAttachments.Count);

        chat.OpenSelectedPhotoPreview(first);
        chat.previewPhotoSelectToggle.isOn = false;
        chat.previewPhotoBackButton.onClick.Invoke();
        Assert.False(chat.IsPreviewPhotoPanelOpen);
        Assert.Equal([c], chat.SelectedPhotoAttachments.Select(x => x.Path));
        Assert.Null(first.Texture);

        // A timeline photo opens in the same preview with the toggle hidden and set on, without raising its change.
        int changes = 0;
        chat.previewPhotoSelectToggle.onValueChanged.AddListener(_ => changes++);
        // Switched off silently, so the opening really has to turn it on, and the listener added
        // above counts just the changes that the opening raises.
        chat.previewPhotoSelectToggle.SetIsOnWithoutNotify(false);
        chat.OpenMessagePhotoPreview(new Texture2D(4, 4));
        Assert.True(chat.IsPreviewPhotoPanelOpen);
        Assert.False(chat.previewPhotoSelectToggle.gameObject.activeSelf);
        Assert.True(chat.previewPhotoSelectToggle.isOn);
        Assert.Equal(0, changes);
        chat.previewPhotoBackButton.onClick.Invoke();
        // Going back from a message's photo must not touch the picked row, although it uses the
        // same button that can remove a picked photo.
        Assert.Equal([c], chat.SelectedPhotoAttachments.Select(x => x.Path));
    }

    [Fact]
    public void A_preview_left_open_when_the_screen_goes_inactive_is_closed_by_the_next_open()
    {
        OpenGroup();
        chat.OpenMessagePhotoPreview(new Texture2D(4, 4));
        chat.gameObject.SetActive(false);
        // Deactivating the screen does not close the preview by itself; the state survives until
        // the chat is opened again, and that opening is what resets it.
        Assert.True(chat.IsPreviewPhotoPanelOpen);
        chat.gameObject.SetActive(true);
        OpenGroup();
        Assert.False(chat.IsPreviewPhotoPanelOpen);
        Assert.False(chat.previewPhotoPanel!.activeSelf);
    }

    [Fact]
    public void A_message_photo_is_previewed_as_a_copy_the_preview_destroys_and_the_row_keeps_its_own()
    {
        OpenGroup();
        // A row's photo whose pixels are still readable, and one that kept only its drawing copy.
        foreach (var (colour, readable) in new[] { (new Color32(10, 200, 30, 255), true), (new Color32(200, 10, 30, 255), false) })
        {
            var shown = Solid(colour);
            // After this the pixels cannot be read back from the texture, so the preview has to
            // make its copy by a route that does not depend on reading them.
            if (!readable) shown.Apply(false, makeNoLongerReadable: true);
            chat.OpenMessagePhotoPreview(shown);
            // The preview can show its texture in a raw image or as a sprite, so the test takes
            // the raw image if it is enabled and the sprite's texture otherwise.
            var copy = chat.currentPreviewPhotoRawImage != null && chat.currentPreviewPhotoRawImage.enabled
                ? chat.currentPreviewPhotoRawImage.texture : chat.currentPreviewPhotoImage!.sprite!.texture;
            Assert.NotSame(shown, copy);
            Assert.Equal(colour, Assert.IsType<Texture2D>(copy).GetPixels32()[0]);
            chat.previewPhotoBackButton!.onClick.Invoke();
            // The frame gives a deferred destroy time to take effect. After it the preview's copy
            // must be dead and the message's texture alive, or the row would lose its picture once
            // the preview closed.
            world.Host.Frame();
            Assert.False(EngineObject.IsAlive(copy));
            Assert.True(EngineObject.IsAlive(shown));
        }
    }

    [Fact]
    public void The_album_picker_bound_by_name_hands_its_file_to_the_caller_and_logs_only_its_result()
    {
        UseGallery(2);
        OpenGroup();
        string? picked = null;
        chat.RequestAlbumPhotoSource(p => picked = p);
        // The picker answers through the callback, not by returning a value, so frames are stepped
        // until a path has arrived.
        world.Until(() => picked != null);
        Assert.True(File.Exists(picked));
        Assert.Equal(["[FriendGroupChatPanelPhotoSource] Native album result: " + picked],
            world.Logs.Where(l => l.StartsWith("[FriendGroupChatPanelPhotoSource]")));
    }

    [Fact]
    public void The_source_choice_stays_through_the_tap_that_opened_it_and_a_cancelled_pick_changes_nothing()
    {
        OpenGroup();
        Assert.True(chat.AddSelectedPhoto(PhotoFixtures.WritePng(photos, "a.png")));
        chat.OpenAddSourceSelectPop();
        // The frame in which the choice opens must not count the same tap as one outside it, which
        // would close it straight away.
        world.Host.Frame();
        Assert.True(chat.IsAddSourceSelectPopOpen);
        // An empty path is how a cancelled pick arrives here: the photo already in the row stays
        // and the attachment panel does not open.
        chat.HandlePhotoSourceSelected("");
        Assert.Single(chat.SelectedPhotoAttachments);
        Assert.False(chat.IsAttachmentPanelOpen);
    }

    // ---- the payload ----

    [Theory]
    [InlineData(4032, 3024, 1280, 960)]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(3000, 4000, 960, 1280)]
    [InlineData(1000, 800, 1000, 800)]
    [InlineData(2560, 5, 1280, 2)]   // 2.5 rounds to even
    [InlineData(2560, 7, 1280, 4)]   // 3.5 rounds to even
    [InlineData(5000, 3, 1280, 1)]   // a thin photo keeps a side
    [InlineData(1, 1, 1, 1)]
    public void Photos_are_scaled_to_1280_on_the_longer_side_with_ties_to_even(int w, int h, int tw, int th) =>
        Assert.Equal((tw, th), FriendGroupChatPanel.ChatJpegSize(w, h));

    [Fact]
    public void Transparency_is_laid_over_white()
    {
        // Transparent black shows the difference: dropping the alpha would give black, while
        // laying it over white gives 255 in each channel.
        var jpeg = FriendGroupChatPanel.CreateChatJpegTexture(Solid(new Color32(0, 0, 0, 0)));
        Assert.Equal(TextureFormat.RGB24, jpeg.format);
        var white = jpeg.GetPixels32()[0];
        var opaque = FriendGroupChatPanel.CreateChatJpegTexture(Solid(new Color32(200, 20, 40, 255))).GetPixels32()[0];
        // Black at alpha 128 leaves 255 - 128 = 127 of the white; the range of 125 to 129 allows
        // for rounding in the blend.
        var half = FriendGroupChatPanel.CreateChatJpegTexture(Solid(new Color32(0, 0, 0, 128))).GetPixels32()[0];
        Assert.Equal(new Color32(255, 255, 255, 255), white);
        Assert.Equal(new Color32(200, 20, 40, 255), opaque);
        Assert.InRange(half.r, 125, 129);
    }

    /// <summary>
    /// A 2 by 2 texture takes exactly four pixels. They are all the same, so callers can judge the
    /// result by its first pixel, and the texture stays readable after Apply.
    /// </summary>
    static Texture2D Solid(Color32 c)
    {
        var t = new Texture2D(2, 2);
        t.SetPixels32([c, c, c, c]);
        t.Apply();
        return t;
    }

    [Fact]
    public void The_payload_is_all_or_nothing_and_a_loaded_photo_whose_file_has_gone_still_encodes()
    {
        OpenGroup();
        var a = PhotoFixtures.WritePng(photos, "a.png");
        var b = PhotoFixtures.WritePng(photos, "b.png");
        var c = PhotoFixtures.WritePng(photos, "c.png");
        foreach (var p in new[] { a, b, c }) Assert.True(chat.AddSelectedPhoto(p));
        // The second photo can no longer be read: its pixels were dropped and its file removed.
        var second = chat.SelectedPhotoAttachments[1];
        // A photo can be encoded from its loaded texture or from its file, so both have to go
        // before it counts as unreadable.
        FriendGroupChatPanel.ReleaseSelectedPhotoResources(second);
        File.Delete(b);
        Assert.False(chat.TryBuildSelectedPhotoPayload(out var uris, out var urls));
        // The first photo could have been encoded, yet both lists come back empty: one failure
        // discards the whole payload, so a message is not sent with photos missing.
        Assert.Empty(uris);
        Assert.Empty(urls);
        chat.messageInput!.text = "看图";
        Assert.False(chat.SendCurrentInput());
        Assert.Equal([FriendGroupChatPanel.PhotoProcessFailedTips], tips.ToList());
        // A failed send leaves the row and the text as they were, so the user can remove the bad
        // photo and send again.
        Assert.Equal(3, chat.SelectedPhotoAttachments.Count);
        Assert.Equal("看图", chat.messageInput.text);

        chat.RemoveSelectedPhoto(second);
        File.Delete(a); // its texture is still loaded
        Assert.True(chat.TryBuildSelectedPhotoPayload(out uris, out urls));
        Assert.All(uris, u => Assert.StartsWith(FriendGroupChatPanel.JpegDataUriPrefix, u));
        // The address of a photo depends on its file: the first one's is gone, so its data URI
        // stands in, while the last one still has its file and gets a file URI.
        Assert.Equal(uris[0], urls[0]);
        Assert.Equal(new Uri(c).AbsoluteUri, urls[1]);
        // Cuts off the prefix and decodes the rest; FF D8 are the two bytes that open a JPEG,
        // although the source file was a PNG.
        var bytes = Convert.FromBase64String(uris[1][FriendGroupChatPanel.JpegDataUriPrefix.Length..]);
        Assert.Equal([0xFF, 0xD8], bytes.Take(2));
    }

    [Fact]
    public void A_group_send_with_picked_photos_posts_one_jpeg_per_photo_and_clears_the_row()
    {
        OpenGroup();
        Assert.True(chat.AddSelectedPhoto(PhotoFixtures.WritePng(photos, "a.png", 30, 20)));
        Assert.True(chat.AddSelectedPhoto(PhotoFixtures.WritePng(photos, "b.png")));
        chat.messageInput!.text = "看看";
        Assert.True(chat.SendCurrentInput());
        // The row is cleared as soon as the send is accepted, before the server has answered; the
        // wait for the pending sends comes afterwards.
        Assert.Empty(chat.SelectedPhotoAttachments);
        Assert.False(chat.photoSelectedRow!.activeSelf);
        world.Until(() => chat.PendingLocalSends.Count == 0);
        // Counts just the bodies that carry a JPEG, so the post with the text does not affect the
        // figure of one per photo.
        var bodies = world.Backend.Requests.Where(r => r.Method == "POST" && r.Path.Contains("/messages")).Select(r => r.BodyText).ToList();
        Assert.Equal(2, bodies.Count(b => b.Contains("data:image/jpeg;base64,")));
        // The server's copies land on the rows shown at once: one row per photo, the text once.
        world.For(0.5);
        var own = chat.MessageViews.Select(v => v?.GetComponent<FriendGroupChatMessageItemView>()).OfType<FriendGroupChatMessageItemView>()
            .Where(r => r.gameObject.name.Contains("User")).ToList();
        // If the server's copies were added as new rows instead of joining the local ones, there
        // would be four images and two texts here.
        Assert.Equal(2, own.Count(r => r.MessageType == "image"));
        Assert.Single(own, r => r.RawContent == "看看");
    }

    // ---- the avatar mention and the gift ----

    [Fact]
    public void A_long_press_on_an_avatar_writes_the_mention_over_the_input_without_picking_a_member()
    {
        OpenGroup();
        chat.messageInput!.text = "随便写的";
        chat.MentionUserFromAvatar("  小林 ");
        // The spaces around the name are trimmed and one is added after it, and the text that was
        // there is replaced. The caret goes to the end, ready for typing.
        Assert.Equal("@小林 ", chat.messageInput.text);
        Assert.Equal(chat.messageInput.text.Length, chat.messageInput.stringPosition);
        // The input is focused for typing on: it is the selection and takes keys.
        Assert.Same(chat.messageInput.gameObject, EventSystem.current!.currentSelectedGameObject);
        Assert.True(chat.messageInput.isFocused);
        // The mention is plain text: no user id is recorded and the picker stays closed.
        Assert.Empty(chat.SelectedMentionUserIds);
        Assert.False(chat.IsMentionPickerOpen);
        Assert.True(chat.sendButton!.interactable);
        // Written at the caret, the mention keeps what stands around it.
        chat.messageInput.text = "你好吗";
        // The caret stands after two characters. The inserted mention has four (the at sign, a
        // two-character name and a space), so it ends at 2 + 4 = 6, in front of the last
        // character.
        chat.messageInput.stringPosition = 2;
        chat.InsertMentionText("小林", replaceWholeInput: false);
        Assert.Equal(("你好@小林 吗", 6), (chat.messageInput.text, chat.messageInput.stringPosition));

        chat.OpenCompanionAi(1, "Tuvel", world.Backend.BaseUrl, ChatTestWorld.Token);
        // In a companion chat the same gesture writes nothing; the input is empty, so the group's
        // text has not been carried over either.
        chat.MentionUserFromAvatar("小林");
        Assert.Equal("", chat.messageInput.text);
    }

    // In a group another member's row mentions its sender on a long press; a blank name or an own row has no gesture.
    [Theory]
    [InlineData("小林", false, "@小林 ")]
    [InlineData("   ", false, "草稿")]
    [InlineData("小林", true, "草稿")]
    public void Holding_a_group_rows_avatar_mentions_another_member_named_on_it(string senderName, bool own, string input)
    {
        // The signed-in user's id is stored before the chat opens, so that a row sent under the
        // same id is taken as the user's own.
        long self = world.Backend.State.DemoUser.Uid;
        PlayerPrefs.SetString("uid", self.ToString(System.Globalization.CultureInfo.InvariantCulture));
        OpenGroup();
        chat.AppendBackendMessage(new global::Chat.ChatMessage { Id = 770001, Content = "在吗", SenderType = "user", SenderUserId = own ? self : 987001, SenderName = senderName });
        world.Host.Advance(0.2f); // the list settles at its bottom with the new row in view
        var row = chat.MessageViews.Select(v => v?.GetComponent<FriendGroupChatMessageItemView>()).OfType<FriendGroupChatMessageItemView>().Last();
        // A draft makes both outcomes visible: a mention replaces it, and a row without the
        // gesture leaves it untouched.
        chat.messageInput!.text = "草稿";
        var relay = row.avatarImage!.GetComponent<FriendGroupChatMessageItemView.AvatarLongPressRelay>()!;
        // Pressed without a release, then held for half a second of host time, which is long
        // enough for the gesture. The relay is looked up in the blank-name and own-row cases too,
        // so it has to be present there and do nothing.
        relay.OnPointerDown(new PointerEventData(null));
        world.Host.Advance(0.5f);
        Assert.Equal(input, chat.messageInput.text);
    }
}
