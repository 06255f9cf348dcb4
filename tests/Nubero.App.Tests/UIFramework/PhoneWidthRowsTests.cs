/*
 * Builds three list pages on one wide canvas and checks that the scroll area of each is 750 units
 * wide and centred. Two pages are built directly and the third is instantiated from its registered
 * template.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.UIFramework;

/// <summary>In a window wider than the phone, list pages keep their rows to the phone's width, as their cards are.</summary>
public class PhoneWidthRowsTests
{
    [Fact]
    public void The_message_list_the_chat_settings_and_the_footprints_keep_their_rows_to_the_phone_width_in_a_wide_window()
    {
        var ui = new UiDriver(width: 1920, height: 1080);
        try
        {
            // Matching by height turns the extra window width into extra canvas units instead of
            // larger pages, so 1920x1080 gives a canvas over 2000 units wide.
            var canvas = (RectTransform)UiDriver.CreateCanvas(match: 1f).transform;
            var list = FriendMessageTemplate.Build(canvas);
            var settings = GroupSettingTemplate.Build(canvas);
            CheckinTimelineTemplates.Register();
            var footprints = (RectTransform)EngineObject.Instantiate(Resources.Load<GameObject>("UI/" + CheckinTimelineUI.UIName)!, canvas, false).transform;
            list.gameObject.SetActive(true);
            settings.gameObject.SetActive(true);
            // The pages must be active while these frames run, or their widths would be read
            // before layout.
            ui.Frame(2);
            Assert.True(canvas.rect.width > 2000f, "the canvas is wider than the phone");
            var rows = new[]
            {
                (RectTransform)list.transform.Find("MessageScroll")!,
                (RectTransform)settings.transform.Find("MiddlePart")!,
                (RectTransform)footprints.Find("MessageScroll")!,
            };
            foreach (var r in rows)
            {
                Assert.Equal(750f, r.rect.width, 1);
                // Centres are compared in world space because each rectangle's local coordinates
                // depend on its own pivot and parent.
                Assert.Equal(canvas.TransformPoint(new Vector3(canvas.rect.center, 0f)).X, r.TransformPoint(new Vector3(r.rect.center, 0f)).X, 1);
            }
        }
        finally
        {
            ui.Dispose();
        }
    }
}
