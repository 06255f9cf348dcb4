using Nubero.Engine.UI;
using Nubero.Platform.Pictures;
using Nubero.Platform.Share;
using Nubero.Testing;
using Nubero.Testing.Devices;

namespace Nubero.App.Tests.Scripts.Home.Panels.Personal;

/// <summary>The avatar sheet of the profile page: a gallery picture cropped, shown, uploaded and stored; the page's share.</summary>
public class AvatarSheetSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    /// <summary>
    /// Both the name of the sheet's object and the prefix of its buttons: Sheet + "Gallery" taps
    /// "EditHeadPageUIGallery".
    /// </summary>
    const string Sheet = "EditHeadPageUI";

    // Uploads set the demo user's avatar in the shared stand-in: every story starts without one.
    public AvatarSheetSceneTests(BackendFixture backend) : base(backend) =>
        backend.State.Store.Write(db => db.Exec("UPDATE users SET avatar_url = '' WHERE uid = $1", backend.State.DemoUser.Uid));

    /// <summary>
    /// Writes to one fixed path, so each call replaces what an earlier story left there, including
    /// the text that the unreadable-picture story puts in it. That story also expects this file
    /// name in the logged error.
    /// </summary>
    string FixturePicture()
    {
        // A 400 x 300 picture: blue on the left, orange on the right.
        var tex = new Texture2D(400, 300);
        var px = tex.GetPixelSpan();
        // Pixels are stored row by row, so the index is y * 400 + x: in row 1, x = 199 is index
        // 599 and still blue, x = 200 is index 600 and orange.
        for (int y = 0; y < 300; y++)
            for (int x = 0; x < 400; x++) px[y * 400 + x] = x < 200 ? new Color32(40, 80, 220, 255) : new Color32(240, 138, 24, 255);
        tex.Apply();
        string path = Path.Combine(Application.temporaryCachePath, "fixture_avatar.png");
        // WriteAllBytes does not create missing folders, so the cache folder has to exist first.
        Directory.CreateDirectory(Application.temporaryCachePath);
        File.WriteAllBytes(path, tex.EncodeToPNG());
        return path;
    }

    /// <summary>
    /// Looked up afresh on each use and not checked for null, so it can be read only once the home
    /// scene has built its profile page.
    /// </summary>
    EditHeadPageUI SheetUI => Manager.userProfileUI!.editHeadPageUI!;

    /// <summary>
    /// Returns the gallery so that a story can point pickPath at another file or count the picks.
    /// </summary>
    FakePictureLibrary OpenSheet()
    {
        BootSignedIn();
        var gallery = new FakePictureLibrary(FixturePicture());
        // The fake has to be installed before the sheet's gallery button is tapped, as that tap is
        // what asks for a picture.
        PictureLibrary.Current = gallery;
        ui.Tap("HeadInfo");
        ui.Advance(0.5f);
        ui.Tap("Entry_profile");
        ui.Advance(0.5f);
        ui.Tap("AvatarImage");
        ui.Advance(0.5f);
        Assert.True(SheetUI.IsOpen);
        return gallery;
    }

    void PickAndConfirm()
    {
        ui.Tap(Sheet + "Gallery");
        // The picture is loaded before the cropper appears, so the confirm button cannot be tapped
        // straight after the pick.
        Assert.True(Until(() => SheetUI.customCropper!.gameObject.activeInHierarchy));
        ui.Frame(2);
        ui.Tap("CropperConfirm");
    }

    /// <summary>
    /// Follows one upload in order: the new sprite shows at once, the address is stored when the
    /// upload succeeds, and about a second later the callback gets the address and the sheet
    /// closes.
    /// </summary>
    [Fact]
    public void A_picked_photo_is_cropped_shown_uploaded_as_a_512_jpeg_with_black_corners_stored_and_the_sheet_closes_a_second_later()
    {
        OpenSheet();
        // Taps on the dimmed background neither close the sheet nor do anything else.
        ui.Tap(new Vector2(20f, Screen.height - 20f));
        ui.Advance(0.5f);
        Assert.True(SheetUI.IsOpen);
        string? handedUrl = null;
        SheetUI.callbackAction = url => handedUrl = url;

        PickAndConfirm();
        var sprite = SheetUI.publicSprite!;
        // Same compares references: the sheet, the profile page and the home header share one
        // sprite object, and they have it before the upload is waited for.
        Assert.Same(sprite, Manager.userProfileUI!.headAvatarImage!.sprite);
        Assert.Same(sprite, Manager.headInfo!.headImg!.sprite);
        Assert.True(File.Exists(ImageCacheProcessor.FixedAvatarPath));

        // Once this key is filled, the second key and the profile manager have to hold the same
        // address without any further wait.
        Assert.True(Until(() => PlayerPrefs.GetString("UserAvatarUrl", "") != ""));
        string stored = PlayerPrefs.GetString("UserAvatarUrl");
        Assert.Equal(stored, PlayerPrefs.GetString("avatar_url"));
        Assert.Equal(stored, UserProfileManager.Instance.avatar_url);
        Assert.True(TipShown("头像上传成功"));
        // Single also fails if the picture was sent twice.
        var put = backend.Requests.Single(r => r.Method == "PUT");
        Assert.Equal("image/jpeg", put.Headers["Content-Type"]);
        var uploaded = ImageConversion.DecodeImage(put.Body)!;
        Assert.Equal((512, 512), (uploaded.width, uploaded.height));
        // JPEG is lossy, so black is accepted as anything below 16 per channel. Both fixture
        // colours have a channel of 220 or more, so a dark corner can only come from the crop.
        Color32 corner = uploaded.GetPixel(2, 2);
        Assert.True(corner.r < 16 && corner.g < 16 && corner.b < 16, "corner " + corner);

        Assert.True(SheetUI.IsOpen);
        // Brackets the one-second delay: 0.6 s after the address was stored nothing has been
        // handed over, and at 0.6 + 0.8 = 1.4 s the callback has run and the sheet is gone.
        ui.Advance(0.6f);
        Assert.Null(handedUrl);
        ui.Advance(0.8f);
        Assert.Equal(stored, handedUrl);
        Assert.False(SheetUI.IsOpen);
        Assert.False(ui.IsActive(Sheet));
    }

    /// <summary>
    /// Show arrives 0.1 s into the slide-out. The 0.6 s that follow give a leftover slide-out time
    /// to do harm: it would hide the sheet, leave its content off zero or its background faded.
    /// </summary>
    [Fact]
    public void Opening_the_sheet_again_while_it_slides_out_leaves_it_open_and_raised()
    {
        OpenSheet();
        SheetUI.Hide();
        ui.Advance(0.1f);
        SheetUI.Show();
        ui.Advance(0.6f);
        Assert.True(SheetUI.IsOpen);
        Assert.True(ui.IsActive(Sheet));
        Assert.Equal(Vector2.Zero, SheetUI.contentRT!.anchoredPosition);
        Assert.Equal(1f, SheetUI.bkCanvasGroup!.alpha);
    }

    [Fact]
    public void The_sheet_stays_open_on_a_background_tap_and_an_outside_click_while_the_older_sheet_closes_when_its_scene_asks()
    {
        OpenSheet();
        ui.Advance(0.6f);
        var above = new Vector2(Screen.width / 2f, Screen.height - 80f);
        // Proves that the tap below lands on the background's close button; otherwise the sheet
        // might stay open merely because the tap missed.
        Assert.Same(SheetUI.bkCloseButton!.gameObject, ui.HitAt(above));
        ui.Tap(above);
        ui.Advance(0.6f);
        // Even with the flag on, this sheet answers false and stays open.
        SheetUI.closeOnOutsideClick = true;
        Assert.False(SheetUI.HandleOutsideClick());
        ui.Advance(0.6f);
        Assert.True(SheetUI.IsOpen);
        Assert.True(ui.IsActive(Sheet));

        var older = (EditHeadPage)UIPanelManager.Instance.editHeadPage!;
        older.Show();
        ui.Frame();
        // The older sheet obeys the same flag: false leaves the click unhandled, true closes it
        // and returns true, with IsOpen false before another frame runs.
        older.closeOnOutsideClick = false;
        Assert.False(older.HandleOutsideClick());
        older.closeOnOutsideClick = true;
        Assert.True(older.HandleOutsideClick());
        Assert.False(older.IsOpen);
    }

    [Fact]
    public void An_upload_answered_after_logout_writes_nothing_and_shows_no_tip()
    {
        OpenSheet();
        // Holding back the confirm reply opens a gap in which the session can end after the
        // picture was sent but before the client hears of success.
        backend.On("POST", AvatarUploadClient.ConfirmPath, BackendReply.Envelope(new { }).After(800));
        PickAndConfirm();
        // The confirm request has arrived and its reply is still pending, so the logout falls
        // inside that gap.
        Assert.True(Until(() => backend.RequestsTo("POST", AvatarUploadClient.ConfirmPath).Count == 1));
        UserSessionStorage.ClearAllOnLogout();
        // The reply has to be sent and then worked through by the client; checking earlier would
        // find the empty values simply because nothing had happened yet.
        Assert.True(Until(() => backend.RequestsTo("POST", AvatarUploadClient.ConfirmPath)[0].Answered) && Settled());
        Assert.True(Settled());
        ui.Frame(5);
        Assert.Equal("", PlayerPrefs.GetString("UserAvatarUrl", ""));
        Assert.Equal("", UserProfileManager.Instance.avatar_url);
        Assert.False(TipShown("头像上传成功"));
        // This line shows that the result did arrive and was dropped on purpose, which the empty
        // values alone cannot tell.
        Assert.True(world.Logged("[EditHeadPage] 登录状态已变化，忽略头像上传结果"));
    }

    [Fact]
    public void An_upload_answered_after_the_sheet_was_closed_still_stores_the_address_and_hands_it_over_a_second_later()
    {
        OpenSheet();
        string? handedUrl = null;
        SheetUI.callbackAction = url => handedUrl = url;
        backend.On("POST", AvatarUploadClient.ConfirmPath, BackendReply.Envelope(new { }).After(800));
        PickAndConfirm();
        Assert.True(Until(() => backend.RequestsTo("POST", AvatarUploadClient.ConfirmPath).Count == 1));
        // Closes the sheet while the confirm reply is pending; the upload and its callback have to
        // outlive the sheet.
        ui.Tap(Sheet + "Cancel");
        ui.Advance(0.5f);
        Assert.False(SheetUI.IsOpen);
        Assert.True(Until(() => PlayerPrefs.GetString("UserAvatarUrl", "") != ""));
        Assert.True(TipShown("头像上传成功"));
        // The address is already stored here, but the callback keeps its one-second delay although
        // there is no open sheet left to close.
        Assert.Null(handedUrl);
        ui.Advance(1.2f);
        Assert.Equal(PlayerPrefs.GetString("UserAvatarUrl"), handedUrl);
        Assert.False(SheetUI.IsOpen);
    }

    [Fact]
    public void A_failed_presign_leaves_the_sheet_open_with_the_reason_and_a_png_setting_asks_for_png()
    {
        OpenSheet();
        SheetUI.imageFormat = "png";
        backend.On("POST", AvatarUploadClient.PresignPath, BackendReply.Status(500));
        PickAndConfirm();
        // The tip joins two prefixes: the sheet's own, then the reason from the upload client,
        // which names the presign step. What follows varies, so only the start is compared.
        Assert.True(Until(() => GameObject.FindObjectsOfType<CommonTipItem>().Any(t => t.isActiveAndEnabled && t.tipText!.text.StartsWith("上传失败: 申请上传URL失败: "))));
        // The presign body carries the image type, so the setting can be checked although the
        // reply is an error and no picture is sent.
        Assert.Contains("image/png", backend.RequestsTo("POST", AvatarUploadClient.PresignPath).Single().BodyText);
        Assert.True(SheetUI.IsOpen);
        Assert.Equal("", PlayerPrefs.GetString("UserAvatarUrl", ""));
    }

    /// <summary>One error line holds every fragment.</summary>
    bool LoggedError(params string[] fragments) =>
        world.logs.Any(l => l.type == LogType.Error && fragments.All(f => l.message.Contains(f, StringComparison.Ordinal)));

    [Fact]
    public void Cancelling_the_crop_or_an_unreadable_picture_uploads_nothing()
    {
        var gallery = OpenSheet();
        ui.Tap(Sheet + "Gallery");
        Assert.True(Until(() => SheetUI.customCropper!.gameObject.activeInHierarchy));
        ui.Tap("CropperCancel");
        Assert.True(world.Logged("[EditHeadPage] 用户取消裁剪"));

        // Bytes that are no picture, then a file that is gone: each load error is logged with its reason.
        File.WriteAllText(gallery.pickPath, "not a picture");
        ui.Tap(Sheet + "Gallery");
        Assert.True(Until(() => TipShown("加载图片失败")));
        Assert.True(LoggedError("[EditHeadPage] 加载相册图片失败: 无法解码图片文件: fixture_avatar.png"));
        // Nothing was ever written under this name, so the load fails on a missing file rather
        // than on its content.
        gallery.pickPath = Path.Combine(gallery.folder, "gone.png");
        ui.Tap(Sheet + "Gallery");
        Assert.True(Until(() => LoggedError("[EditHeadPage] 加载相册图片失败: ", "gone.png")));
        // Three picks but two load failures: the first picture loaded well and was cancelled in
        // the cropper. With no presign request, none of the three reached the upload.
        Assert.Equal(2, world.LogCount("[EditHeadPage] 加载图片失败"));
        Assert.Empty(backend.RequestsTo("POST", AvatarUploadClient.PresignPath));
        Assert.Equal(3, gallery.picks);
        ui.Tap(Sheet + "Cancel");
        ui.Advance(0.5f);
        Assert.False(SheetUI.IsOpen);

        // The close is the content's slide-out: a sheet without its content rectangle stays open.
        SheetUI.contentRT = null;
        ui.Tap("AvatarImage");
        ui.Frame();
        ui.Tap(Sheet + "Cancel");
        ui.Advance(0.5f);
        Assert.True(SheetUI.IsOpen);
        Assert.True(ui.IsActive(Sheet));
    }

    [Fact]
    public void Share_sends_an_opaque_png_of_the_page_under_one_file_name()
    {
        OpenSheet();
        ui.Tap(Sheet + "Cancel");
        ui.Advance(0.5f);
        var sheet = new FakeShareSheet();
        ShareSheet.Current = sheet;
        ui.Tap("ProfileShareButton");
        Assert.True(Until(() => sheet.requests.Count == 1));
        var request = sheet.requests[0];
        Assert.Equal(("分享我的个人页面", "快来看看我的个人主页！"), (request.title, request.text));
        string path = request.files.Single().path;
        Assert.Equal(Path.Combine(Application.temporaryCachePath, UserProfileUI.ShareFileName), path);
        // Byte 25 follows from the PNG layout: 8 bytes of signature, 4 of chunk length, 4 of chunk
        // type, 4 of width, 4 of height and 1 of bit depth come before the colour type.
        var png = File.ReadAllBytes(path);
        // The header's colour type: 2 is RGB without alpha.
        Assert.Equal(2, png[25]);
        ui.Frame(2);
        Assert.True(world.Logged("[Share] 分享结果: Shared, 分享目标: fake"));
    }
    [Fact]
    public void The_older_sheet_crops_on_the_platform_cropper_and_hands_the_upload_to_the_record_and_the_header()
    {
        BootSignedIn();
        var older = (EditHeadPage)UIPanelManager.Instance.editHeadPage!;
        older.Show();
        ui.Frame();
        // Hands the path straight to the sheet, so this story needs no fake gallery.
        older.ProcessSelectedImage(FixturePicture());
        Assert.True(ui.IsActive("PlatformImageCropper"));
        Assert.True(world.Logged("[ImageCtrl] 圆圈 viewport 中心 = "));
        ui.Tap("PlatformCropperConfirm");
        // The pattern is false while CurrentData is null as well as while the address is null or
        // empty, so the wait covers a record that does not exist yet.
        Assert.True(Until(() => UserProfileManager.Instance.CurrentData?.avatar_url is { Length: > 0 }));
        string url = UserProfileManager.Instance.CurrentData!.avatar_url;
        Assert.Equal(url, PlayerPrefs.GetString("avatar_url"));
        Assert.Same(older.publicSprite, Manager.headInfo!.headImg!.sprite);
        // The picture is cached under its new address.
        Assert.True(HeadInfo.IsCached(url));
        var uploaded = ImageConversion.DecodeImage(backend.Requests.Single(r => r.Method == "PUT").Body)!;
        Assert.Equal((512, 512), (uploaded.width, uploaded.height));
        ui.Advance(1.5f);
        Assert.False(older.IsOpen);
    }
}
