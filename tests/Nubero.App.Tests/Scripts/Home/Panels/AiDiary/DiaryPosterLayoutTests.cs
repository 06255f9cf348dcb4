/*
 * Builds the share poster's node tree by hand in two shapes and checks which layout
 * AiDiarySharePreviewPopupView picks and what it writes into its labels. Build makes the tree
 * through Text and adds the view last, Args supplies one entry and a month list with awkward
 * members, and the tests pass these to SetData. The nickname is read from PlayerPrefs, which
 * outlives a single view, so each test sets it before filling the poster.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.AiDiary;

/// <summary>The diary poster's two layouts, chosen by what its template holds.</summary>
public class DiaryPosterLayoutTests : IDisposable
{
    readonly UiDriver ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Walks the path one name at a time, reusing a child that exists and creating one that does
    /// not. Two paths with the same beginning therefore share their parent:
    /// "DailySummaryText/MoodText" and "DailySummaryText/MonthTotalText (1)" end up under one node.
    /// Just the last node is given a RichText.
    /// </summary>
    static RichText Text(Transform parent, string path)
    {
        var node = parent;
        foreach (var part in path.Split('/'))
            node = node.Find(part) ?? UiDriver.CreateRect(part, node, new Vector2(100, 40));
        return node.GetComponent<RichText>() ?? node.gameObject.AddComponent<RichText>();
    }

    /// <summary>
    /// The node names are the contract with the view and must be kept letter for letter, spaces,
    /// numbers and odd spellings included. The companionship shape has the label and value rows,
    /// the other a single MonthCountText, and that difference decides the layout.
    /// </summary>
    static AiDiarySharePreviewPopupView Build(bool companionship)
    {
        var root = new GameObject(AiDiarySharePreviewPopupView.UIName, typeof(RectTransform));
        string panel = "PreviewPanel/PosterRoot/SharePanel/";
        Text(root.transform, panel + "ContentText");
        Text(root.transform, panel + "DailySummaryText/MoodText");
        Text(root.transform, panel + "Text (Rtx)");
        Text(root.transform, panel + "Text (Rtx) (1)");
        Text(root.transform, panel + "WatermarkText");
        if (companionship)
        {
            foreach (var p in new[] { "DailySummaryText/MonthTotalText (1)", "WorkSummaryText/MonthTotalText", "WorkSummaryText/MonthTotalText (2)",
                "WorkSummaryText/MonthTotalText (1)", "WorkSummaryText (1)/MonthTotalText", "WorkSummaryText (1)/MonthTotalText (2)",
                "WorkSummaryText (1)/MonthTotalText (1)", "MonthToal/MonthTotalText", "MonthToal/MonthTotalText (2)", "MonthToal/MonthTotalText (1)" })
                Text(root.transform, panel + p);
        }
        else Text(root.transform, panel + "MonthCountText");
        // The view goes on last, when the labels it looks for already exist.
        return root.AddComponent<AiDiarySharePreviewPopupView>();
    }

    /// <summary>
    /// The month list holds two days of January 2026, one of the December before and a null, so the
    /// expected month count is 2. The mood is None and its label a single space, which makes the
    /// view fall back to its own wording for the mood.
    /// </summary>
    static AiDiarySharePreviewArgs Args() => new(new DateTime(2026, 1, 5, 13, 0, 0),
        new AiDiaryEntry { id = "2026-01-05", date = new DateTime(2026, 1, 5), hasDiary = true, characterId = 2, moodLevel = AiDiaryMoodLevel.None, moodLabel = " ", contentFinal = "新年第一场雪" },
        [
            new AiDiaryEntry { date = new DateTime(2026, 1, 5), hasDiary = true },
            new AiDiaryEntry { date = new DateTime(2026, 1, 9), hasDiary = true },
            new AiDiaryEntry { date = new DateTime(2025, 12, 31), hasDiary = true },
            null,
        ]);

    [Fact]
    public void The_diary_layout_puts_the_month_count_in_one_rich_line()
    {
        // An empty nickname makes the poster show its placeholder name.
        PlayerPrefs.SetString("nickname", "");
        var view = Build(companionship: false);
        view.SetData(Args());
        Assert.False(view.UsesCompanionshipLayout);
        Assert.Equal("@用户名五字", view.userNameText!.text);
        Assert.Equal("2026年1月5日", view.dateText!.text);
        Assert.Equal("新年第一场雪", view.diaryText!.text);
        Assert.Equal((2, TextOverflowMode.Ellipsis), (view.diaryText.maxVisibleLines, view.diaryText.overflowMode));
        Assert.Equal("当天，我的心情是毫无波澜", view.moodText!.text);
        Assert.Equal("本月，记录了日记\n<size=38><color=#F5A623><b>2</b></color></size> 天", view.monthCountText!.text);
        Assert.True(view.monthCountText.richText);
        // The watermark names the app by its own name.
        Assert.Equal("Nubero AI 日记", view.watermarkText!.text);
        // Three of the four list members remain: the null is dropped, while the December entry is
        // kept here although the month count leaves it out.
        Assert.Equal(3, view.CurrentArgs!.monthEntries.Count);
    }

    [Fact]
    public void The_companionship_layout_fills_its_label_and_value_rows()
    {
        // The spaces around the nickname are there to show that it is trimmed before the "@" is
        // put in front.
        PlayerPrefs.SetString("nickname", " 小满 ");
        var view = Build(companionship: true);
        view.SetData(Args());
        Assert.True(view.UsesCompanionshipLayout);
        Assert.Equal("@小满", view.userNameText!.text);
        Assert.False(view.dailyUnitText!.gameObject.activeSelf);
        Assert.Equal(("今日心情", "毫无波澜", ""), (view.moodLabelText!.text, view.moodValueText!.text, view.moodUnitText!.text));
        Assert.Equal(("日记角色", "Marra"), (view.characterLabelText!.text, view.characterValueText!.text));
        Assert.Equal(("本月，记录了日记", "2", "天"), (view.monthCountPrefixText!.text, view.monthCountText!.text, view.monthCountSuffixText!.text));

        // Filling the same view again with null must replace what the first call left: the text
        // goes back to the default, the count to 0 and the character to the default one.
        view.SetData(null);
        Assert.Equal(AiDiarySharePreviewPopupView.DefaultDiaryText, view.diaryText!.text);
        Assert.Equal("0", view.monthCountText.text);
        Assert.Equal("Tuvel", view.characterValueText.text);
    }
}
