/*
 * Checks the layout and state of the spot detail sheet, mostly through its distance pill. The pill
 * tests build a sheet with Sheet, fill it with Show, which forwards to SetContent, and then
 * measure the rectangles that result. The template test instead assembles a bare hierarchy by hand
 * and lets the panel find its parts by name, while the last test drives the slide with the world's
 * clock. An AppWorld is opened before any UI object is made.
 */
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.LBS;

/// <summary>The spot sheet's distance pill: three parts in a row, as wide as its text within the room its row leaves.</summary>
public class SpotDetailPillTests
{
    /// <summary>
    /// The root has a fixed size, so the measured widths do not depend on the screen.
    /// </summary>
    static AMapSpotDetailPanel Sheet()
    {
        var root = UIStyle.Rect("Root", null, new Vector2(750f, 1624f));
        var sheet = AMapSpotDetailPanel.Build(root);
        sheet.gameObject.SetActive(true);
        return sheet;
    }

    static RectTransform Pill(AMapSpotDetailPanel sheet) => sheet.distanceBackground!.rectTransform;

    /// <summary>
    /// Only the distance text and the pill's state vary between calls; the other arguments stay
    /// fixed so that they cannot change the room left in the row.
    /// </summary>
    static void Show(AMapSpotDetailPanel sheet, string distance, AMapSpotDetailPanel.DistancePillState state = AMapSpotDetailPanel.DistancePillState.Far) =>
        sheet.SetContent("老槐树", "南池子大街 18 号", "打卡点位", distance, true, "打卡", state, false);

    [Theory]
    [InlineData(610f)] // our sheet's row
    [InlineData(290f)] // a narrow row: 124 of room
    [InlineData(200f)] // narrower than the smallest pill: the text area keeps its 32
    public void A_long_text_never_takes_the_pill_past_its_rows_edge_and_the_text_area_never_under_32(float rowWidth)
    {
        using var world = new AppWorld();
        var sheet = Sheet();
        var row = (RectTransform)Pill(sheet).parent!;
        // The row is resized before the content is set, because setting the content is what sizes
        // the pill to the room.
        row.sizeDelta = new Vector2(rowWidth, row.sizeDelta.Y);
        Show(sheet, "距你 123456789012345678901234567890m · 走近后互动");
        // The room is asked of the panel itself, so the test need not repeat how much the row's
        // other parts take up.
        float room = AMapSpotDetailPanel.MaxDistancePillWidth(Pill(sheet));
        float width = Pill(sheet).rect.width;
        Assert.True(width <= room + 0.5f, $"pill {width} in room {room}");
        Assert.True(sheet.distanceText!.rectTransform.rect.width >= 32f - 0.01f);
        Assert.Equal(AMapSpotDetailPanel.DistancePillHeight, Pill(sheet).rect.height);
    }

    [Fact]
    public void A_short_text_keeps_a_32_wide_text_area_between_the_caps_with_the_middle_behind()
    {
        using var world = new AppWorld();
        var sheet = Sheet();
        Show(sheet, "", AMapSpotDetailPanel.DistancePillState.Near);
        var pill = Pill(sheet);
        // Siblings are drawn in order, so Mid has to come first to lie behind the caps and the
        // text.
        Assert.Equal(new[] { "Mid", "CapLeft", "Text", "CapRight" }, Enumerable.Range(0, pill.childCount).Select(i => pill.GetChild(i).name));
        // Left cap 40, right cap 20, a gap of 4 on either side of the text and the smallest text
        // area of 32 make 100.
        Assert.Equal(40f + 20f + 2 * 4f + 32f, pill.rect.width, 1);
        Assert.Equal(32f, sheet.distanceText!.rectTransform.rect.width, 1);
        var mid = sheet.distanceMid!.rectTransform;
        // The middle starts where the left cap ends and stops at the right cap: 100 - 60 = 40,
        // which is the text area with its two gaps.
        Assert.Equal((40f, pill.rect.width - 60f), (mid.offsetMin.X, mid.rect.width));
        // Three parts with the near look's sprites: the pill's own image steps aside.
        Assert.False(sheet.distanceBackground!.enabled);
        Assert.Same(sheet.distanceNearLeftSprite, sheet.distanceCapLeft!.sprite);
        // A few characters: the text area is as wide as they are.
        Show(sheet, "1m", AMapSpotDetailPanel.DistancePillState.Near);
        // One unit is added before rounding up, so a preferred width of 35.3 gives an area of 37.
        Assert.Equal(MathF.Ceiling(sheet.distanceText.preferredWidth + 1f), sheet.distanceText.rectTransform.rect.width, 1);
        Assert.Equal(AMapSpotDetailPanel.DistancePillNearTextColor, sheet.distanceText.color);
    }

    [Fact]
    public void A_sheet_template_without_references_finds_its_parts_and_makes_the_simulate_arrival_button_above_interact()
    {
        using var world = new AppWorld();
        var canvas = UIStyle.Rect("Root", null, new Vector2(750f, 1624f));
        var sheet = UIStyle.Rect("Sheet", canvas, new Vector2(690f, 400f));
        // Kept off while it is put together, so the panel first wakes when every part it looks for
        // exists.
        sheet.gameObject.SetActive(false);
        // Makes a label at a slash-separated path and creates only the parents that are missing,
        // so a later call or Press can add to the same row.
        RichText Text(string path)
        {
            var parts = path.Split('/');
            Transform at = sheet;
            foreach (var name in parts[..^1]) at = at.Find(name) ?? UIStyle.Rect(name, at, new Vector2(200f, 60f));
            return UIStyle.Label(parts[^1], at, "", 24f, Color.black, new Vector2(200f, 40f));
        }
        Button Press(string parent, string name)
        {
            var at = sheet.Find(parent) ?? UIStyle.Rect(parent, sheet, new Vector2(610f, 96f));
            return UIStyle.PillButton(name, at, new Vector2(300f, 80f), "", true);
        }
        Text("Header/Title");
        Text("LocationRow/Address");
        Text("StatusRow/Status");
        // StatusRow exists by now only because the Status label above created it; moving this line
        // up would break the lookup.
        var pill = UIStyle.Rect("DistancePill", sheet.Find("StatusRow")!, new Vector2(200f, 40f));
        pill.gameObject.AddComponent<Image>();
        UIStyle.Label("Text", pill, "", 22f, Color.black, new Vector2(200f, 40f));
        var close = Press("Header", "CloseButton");
        Press("Actions", "NavigateButton");
        var interact = Press("Actions", "InteractButton");
        var face = Nubero.Engine.Drawing.Typeface.Primary;
        // Gives the interact label a known font, so that the check further down can tell the made
        // button copied it.
        interact.GetComponentInChildren<RichText>(true)!.font = face;
        var panel = sheet.gameObject.AddComponent<AMapSpotDetailPanel>();
        sheet.gameObject.SetActive(true);
        world.host.Frame(); // the sheet starts and finds its parts
        int closed = 0;
        // Held in a variable so that both bindings pass the same delegate.
        Action onClose = () => closed++;
        // The same action bound twice runs once per press.
        panel.BindButtons(onClose, null, null, null);
        panel.BindButtons(onClose, null, null, null);
        Assert.True(panel.IsReady);
        close.onClick.Invoke();
        Assert.Equal(1, closed);

        // The template has no such button, so the panel must have made it, as a sibling of the
        // interact button.
        var made = panel.simulateArrivalButton!;
        Assert.Equal("SimulateArrivalButton", made.name);
        Assert.Same(interact.transform.parent, made.transform.parent);
        Assert.Equal("模拟到达", panel.simulateArrivalButtonText!.text);
        Assert.Same(face, panel.simulateArrivalButtonText.font);
        // The interact button is 80 high, so a difference above 80 keeps the two from overlapping.
        Assert.True(((RectTransform)made.transform).anchoredPosition.Y > ((RectTransform)interact.transform).anchoredPosition.Y + 80f);
        Assert.False(made.gameObject.activeSelf);

        // The title has twelve characters and is cut to ten plus an ellipsis. The blank button
        // label falls back to the default one, the first flag disables interact and the last one
        // shows the simulate button.
        panel.SetContent("一二三四五六七八九十十一", "", "打卡点位", "距你 80m", false, " ", AMapSpotDetailPanel.DistancePillState.Far, true);
        Assert.Equal("一二三四五六七八九十…", panel.titleText!.text);
        Assert.Equal("互动", panel.interactButtonText?.text ?? interact.GetComponentInChildren<RichText>(true)!.text);
        Assert.False(interact.interactable);
        Assert.Equal(Color.white, interact.colors.disabledColor);
        Assert.True(made.gameObject.activeSelf);
    }

    [Fact]
    public void Hiding_a_sheet_switched_off_mid_slide_puts_it_back_at_its_resting_place()
    {
        using var world = new AppWorld();
        var sheet = Sheet();
        var rt = (RectTransform)sheet.transform;
        var rest = rt.anchoredPosition;
        sheet.SetVisible(true);
        // Showing moves the sheet to the start of its slide at once, before any time has passed.
        Assert.NotEqual(rest, rt.anchoredPosition);
        sheet.gameObject.SetActive(false);
        sheet.SetVisible(false);
        // Gives a slide that was still running time to move the sheet away again before the
        // position is checked.
        world.host.Advance(0.5f);
        Assert.Equal(rest, rt.anchoredPosition);
        Assert.False(sheet.gameObject.activeSelf);
    }
}
