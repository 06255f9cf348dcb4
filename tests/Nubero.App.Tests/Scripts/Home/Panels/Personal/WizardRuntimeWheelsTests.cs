/*
 * Builds the profile wizard by hand with bare pages and checks the wheels it creates for itself.
 * The birth page offers only a card and the MBTI page only a wheel area holding a placeholder, so
 * columns, viewports and row templates must come from the panel's own code. Moving to step 2 comes
 * before the wheels are inspected.
 */
using Nubero.Engine.UI;
using Nubero.Testing;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.Home.Panels.Personal;

/// <summary>The wizard's wheels made at run time on pages that have none: their clipping and their rows.</summary>
public sealed class WizardRuntimeWheelsTests : IDisposable
{
    readonly UiDriver ui = new(render: true);

    public void Dispose() => ui.Dispose();

    [Fact]
    public void Pages_without_wheels_get_columns_clipped_by_hidden_masks_with_rows_stretched_across()
    {
        // February 2024 has 29 days, so the stored day 30 does not exist; the wheels below must
        // read 2024, 02 and 29.
        PlayerPrefs.SetString("birth_date", "2024-02-30");
        var canvas = UiDriver.CreateCanvas();
        var go = UiDriver.CreateRect("Wizard", canvas.transform, new Vector2(750f, 1624f)).gameObject;
        // The object stays inactive until the panel type and pages are assigned, so activation
        // finds them in place.
        go.SetActive(false);
        var wizard = go.AddComponent<PersonalEditPanel>();
        wizard.panelType = PersonalEditPanelType.First;
        wizard.firstBirthPage = UiDriver.CreateRect("BirthPage", go.transform, new Vector2(750f, 800f)).gameObject;
        UiDriver.CreateRect("Card", wizard.firstBirthPage.transform, new Vector2(600f, 600f));
        wizard.firstMBTIPage = UiDriver.CreateRect("MBTIPage", go.transform, new Vector2(750f, 800f)).gameObject;
        var mbtiWheel = UiDriver.CreateRect("MBTIWheel", wizard.firstMBTIPage.transform, new Vector2(430f, 300f));
        var old = UiDriver.CreateRect("Placeholder", mbtiWheel, new Vector2(100f, 100f)).gameObject;
        go.SetActive(true);
        ui.Advance(0.2f);
        wizard.GoToFirstProfileStep(2);
        ui.Advance(0.5f);

        var birthWheel = (RectTransform)ui.Find("BirthWheel").transform;
        Assert.Equal("Card", birthWheel.parent!.name);
        Assert.Equal((new Vector2(0f, -42f), new Vector2(430f, 230f)), (birthWheel.anchoredPosition, birthWheel.sizeDelta));
        Assert.Equal(new[] { "YearPicker", "MonthPicker", "DayPicker" }, wizard.firstBirthPickers.Select(p => p.gameObject.name));
        Assert.Equal(new[] { "2024", "02", "29" }, wizard.firstBirthPickers.Select(p => p.GetSelectedValue()));
        Assert.False(old.activeSelf);
        Assert.Equal("MBTIPicker", wizard.firstMbtiPicker!.gameObject.name);

        foreach (var column in wizard.firstBirthPickers.Append(wizard.firstMbtiPicker))
        {
            var viewport = column.transform.Find("Viewport")!;
            // Column and viewport both clip through an Image with Mask; its alpha is 0 and its
            // graphic hidden, so neither paints over the rows.
            foreach (var clip in new[] { column.transform, viewport })
            {
                Assert.Equal(0f, clip.GetComponent<Image>()!.color.a);
                Assert.False(clip.GetComponent<Mask>()!.showMaskGraphic, clip.name + " draws its mask");
                Assert.Null(clip.GetComponent<RectMask2D>());
            }
            var template = (RectTransform)column.optionItemPrefab!.transform;
            Assert.False(template.gameObject.activeSelf);
            // Anchors at 0 and 1 tie the row's width to its column, while the height stays 58.
            Assert.Equal((0f, 1f, 58f), (template.anchorMin.X, template.anchorMax.X, template.rect.height));
            Assert.Equal(((RectTransform)column.transform).rect.width, template.rect.width);
        }
    }
}
