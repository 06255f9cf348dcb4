using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.LBS;

/// <summary>The spot sheet's distance pill: three parts in a row, as wide as its text within the room its row leaves.</summary>
public class SpotDetailPillTests
{
    static AMapSpotDetailPanel Sheet()
    {
        var root = UIStyle.Rect("Root", null, new Vector2(750f, 1624f));
        var sheet = AMapSpotDetailPanel.Build(root);
        sheet.gameObject.SetActive(true);
        return sheet;
    }

    static RectTransform Pill(AMapSpotDetailPanel sheet) => sheet.distanceBackground!.rectTransform;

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
        row.sizeDelta = new Vector2(rowWidth, row.sizeDelta.Y);
        Show(sheet, "距你 123456789012345678901234567890m · 走近后互动");
        float room = AMapSpotDetailPanel.MaxDistancePillWidth(Pill(sheet));
        float width = Pill(sheet).rect.width;
        Assert.True(width <= Math.Max(room, AMapSpotDetailPanel.DistancePillMinWidth) + 0.5f, $"pill {width} in room {room}");
        Assert.True(sheet.distanceText!.rectTransform.rect.width >= AMapSpotDetailPanel.DistancePillMinTextWidth - 0.01f);
        Assert.Equal(AMapSpotDetailPanel.DistancePillHeight, Pill(sheet).rect.height);
    }

    [Fact]
    public void A_short_text_keeps_a_32_wide_text_area_between_the_caps_with_the_middle_behind()
    {
        using var world = new AppWorld();
        var sheet = Sheet();
        Show(sheet, "", AMapSpotDetailPanel.DistancePillState.Near);
        var pill = Pill(sheet);
        Assert.Equal(new[] { "Mid", "CapLeft", "Text", "CapRight" }, Enumerable.Range(0, pill.childCount).Select(i => pill.GetChild(i).name));
        Assert.Equal(AMapSpotDetailPanel.DistancePillMinWidth, pill.rect.width, 1);
        Assert.Equal(32f, sheet.distanceText!.rectTransform.rect.width, 1);
        var mid = sheet.distanceMid!.rectTransform;
        Assert.Equal((40f, pill.rect.width - 60f), (mid.offsetMin.X, mid.rect.width));
        // Three parts with the near look's sprites: the pill's own image steps aside.
        Assert.False(sheet.distanceBackground!.enabled);
        Assert.Same(sheet.distanceNearLeftSprite, sheet.distanceCapLeft!.sprite);
        // A few characters: the text area is as wide as they are.
        Show(sheet, "1m", AMapSpotDetailPanel.DistancePillState.Near);
        Assert.Equal(MathF.Ceiling(sheet.distanceText.preferredWidth + 1f), sheet.distanceText.rectTransform.rect.width, 1);
        Assert.Equal(AMapSpotDetailPanel.DistancePillNearTextColor, sheet.distanceText.color);
    }
}
