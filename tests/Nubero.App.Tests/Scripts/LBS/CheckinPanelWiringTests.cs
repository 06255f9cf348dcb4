using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.LBS;

/// <summary>The photo check-in panel on a template that names its parts but sets no references.</summary>
public class CheckinPanelWiringTests
{
    [Fact]
    public void A_check_in_panel_template_without_references_wires_itself_and_completes_locally_without_a_listener()
    {
        using var world = new AppWorld();
        var root = UIStyle.Rect("CheckIn", null, new Vector2(750f, 1400f));
        root.gameObject.SetActive(false);
        var title = UIStyle.Label("Title", root, "", 30f, Color.black, new Vector2(400f, 50f));
        var ready = UIStyle.Rect("ReadyState", root, new Vector2(600f, 50f));
        var spot = UIStyle.Label("Text (Rtx) (1)", ready, "", 28f, Color.black, new Vector2(400f, 44f));
        var photo = UIStyle.Rect("PreviewImage", root, new Vector2(518f, 690f)).gameObject.AddComponent<Image>();
        UIStyle.Rect("PreviewRawImage", root, new Vector2(518f, 690f)).gameObject.AddComponent<RawImage>();
        var cancel = UIStyle.PillButton("CancelButton", root, new Vector2(180f, 80f), "取消", false);
        var complete = UIStyle.PillButton("CompleteButton", root, new Vector2(300f, 88f), "确认打卡", true);
        var caption = UIStyle.Rect("Tool", root, new Vector2(500f, 40f));
        var user = UIStyle.Label("Text (Rtx) (3)", caption, "", 24f, Color.black, new Vector2(200f, 40f));
        var panel = root.gameObject.AddComponent<AMapCheckInPanel>();
        root.gameObject.SetActive(true);
        Assert.Equal((title, spot, photo), (panel.titleRtxText, panel.spotNameText, panel.previewImage));
        Assert.Equal((cancel, complete), (panel.cancelButton, panel.completeButton));
        // No shutter in the template: the photo itself becomes one.
        Assert.Same(photo.GetComponent<Button>(), panel.captureButton);
        Assert.False(complete.interactable);

        var picture = new Texture2D(8, 8);
        panel.ApplyPhoto(picture.EncodeToPNG());
        Assert.True(panel.HasPhoto);
        // Bytes that do not decode leave the photo held as it was.
        var held = photo.sprite;
        panel.ApplyPhoto(new byte[] { 1, 2, 3 });
        Assert.True(world.Logged("[AMapCheckInPanel] 快门产出的图片无法解码"));
        Assert.Same(held, photo.sprite);
        // The template has no placeholder picture, and a photo held over a re-enable never becomes one.
        root.gameObject.SetActive(false);
        root.gameObject.SetActive(true);
        // The caption comes with the photo and goes with it.
        Assert.True(caption.gameObject.activeSelf);
        Assert.StartsWith("@", user.text);
        Assert.True(complete.interactable);
        Assert.Equal("打卡地点", title.text);
        complete.onClick.Invoke();
        Assert.False(ready.gameObject.activeSelf);
        Assert.Equal("打卡成功", title.text);
        cancel.onClick.Invoke();
        Assert.False(root.gameObject.activeSelf);

        // With nobody listening the confirm completes by itself, a photo or not.
        panel.BeginCheckIn("城市广场");
        Assert.False(panel.HasPhoto);
        Assert.Null(photo.sprite);
        Assert.False(caption.gameObject.activeSelf);
        complete.onClick.Invoke();
        Assert.False(ready.gameObject.activeSelf);
        Assert.Equal("打卡成功", title.text);
    }
}
