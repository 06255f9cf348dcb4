/*
 * Builds diary cards by hand from bare rectangles and checks what AiDiaryListItemView does to
 * them, with no scene and no backend. One test calls the explicit layout pass directly, one lets
 * the card's own start-up choose between two input fields, and one binds an entry and reads back
 * the mood icon and face. The order of construction matters throughout: the children come first,
 * the card component after them, and fields are assigned before the call that reads them. The
 * UiDriver made for each test is disposed after it.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.AiDiary;

/// <summary>The diary card built by hand: its explicit layout pass (for templates without layout groups) and its mood icon.</summary>
public class DiaryCardLayoutTests : IDisposable
{
    readonly UiDriver ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The content is 400 high in all three rows. A toggle that can be used adds a row of its own,
    /// so the card is 506 high instead of 460 and the toggle sits at -444, below the content.
    /// Editing overrules canToggle: the second row passes true and still gets the same numbers as
    /// the third.
    /// </summary>
    [Theory]
    [InlineData(false, true, 506f, -444f)]
    [InlineData(true, true, 460f, -286f)]
    [InlineData(false, false, 460f, -286f)]
    public void The_card_is_as_tall_as_its_content_and_the_toggle_sits_below_it_only_when_it_can_toggle(bool editing, bool canToggle, float cardHeight, float toggleY)
    {
        var canvas = UiDriver.CreateCanvas();
        var root = UiDriver.CreateRect("DiaryItem", canvas.transform, new Vector2(690, 100));
        var block = UiDriver.CreateRect("ContentVerticalLayout", root, new Vector2(532, 400));
        var text = UiDriver.CreateRect("DiaryContentText", block, new Vector2(532, 400)).gameObject.AddComponent<RichText>();
        var toggle = UiDriver.CreateRect("ToggleFullTextButton", root, new Vector2(80, 34)).gameObject.AddComponent<Button>();
        // No field of the card is assigned here, so it has to find the block and the toggle among
        // its children by itself, which is why they are created first.
        var card = root.gameObject.AddComponent<AiDiaryListItemView>();
        card.ApplyVerticalContentLayout(400f, canToggle, editing);
        Assert.Equal(cardHeight, root.sizeDelta.Y);
        Assert.Equal(toggleY, ((RectTransform)toggle.transform).anchoredPosition.Y);
        Assert.Equal(editing ? AiDiaryListItemView.EditingContentX : AiDiaryListItemView.NormalContentX, block.anchoredPosition.X);
        Assert.Equal(-AiDiaryListItemView.ContentTopOffset, block.anchoredPosition.Y);
        Assert.NotNull(text);
    }

    [Fact]
    public void An_older_edit_input_under_the_edit_root_gives_way_to_the_content_input_and_is_hidden()
    {
        var canvas = UiDriver.CreateCanvas();
        var root = UiDriver.CreateRect("DiaryItem", canvas.transform, new Vector2(690, 100));
        // The root is switched off so that adding the card does not start it yet. The older field
        // can then be put in place first, and switching the root on again runs the start-up that
        // replaces it.
        root.gameObject.SetActive(false);
        var editRoot = UiDriver.CreateRect("InlineEditRoot", root, new Vector2(532, 400));
        var older = UiDriver.CreateRect("EditInputField", editRoot, new Vector2(532, 400)).gameObject.AddComponent<InputField>();
        var block = UiDriver.CreateRect("ContentVerticalLayout", root, new Vector2(532, 400));
        var input = UiDriver.CreateRect("DiaryContentInput", block, new Vector2(532, 400)).gameObject.AddComponent<InputField>();
        var card = root.gameObject.AddComponent<AiDiaryListItemView>();
        card.editInputField = older;
        root.gameObject.SetActive(true);
        Assert.Same(input, card.editInputField);
        Assert.False(older.gameObject.activeSelf);
    }

    // A mood without its own icon borrows Calm's (no mood counts as Calm); without an icon the face text is the
    // entry's own mood's.
    [Theory]
    [InlineData(AiDiaryMoodLevel.None, true, "calm", "")]
    [InlineData(AiDiaryMoodLevel.None, false, null, "-")]
    [InlineData(AiDiaryMoodLevel.Worried, true, "calm", "")]
    [InlineData(AiDiaryMoodLevel.Worried, false, null, "=._.=")]
    [InlineData(AiDiaryMoodLevel.Happy, true, "happy", "")]
    public void A_mood_shows_its_icon_else_calms_else_its_own_face(AiDiaryMoodLevel mood, bool withCalm, string? icon, string face)
    {
        var canvas = UiDriver.CreateCanvas();
        var root = UiDriver.CreateRect("DiaryItem", canvas.transform, new Vector2(690, 320));
        var image = UiDriver.CreateRect("MoodIcon", root, new Vector2(80, 80)).gameObject.AddComponent<Image>();
        var faceText = UiDriver.CreateRect("MoodFace", root, new Vector2(80, 80)).gameObject.AddComponent<RichText>();
        var sprites = new Dictionary<string, Sprite> { ["calm"] = Sprite.Create(new Texture2D(2, 2)), ["happy"] = Sprite.Create(new Texture2D(2, 2)) };
        var card = root.gameObject.AddComponent<AiDiaryListItemView>();
        card.moodIconImage = image;
        card.moodFaceText = faceText;
        // Two ways of lacking an icon are covered: Worried has an entry whose sprite is null,
        // while None has no entry at all.
        var icons = new List<AiDiaryMoodIconEntry> { new(AiDiaryMoodLevel.Happy, sprites["happy"]), new(AiDiaryMoodLevel.Worried, null) };
        if (withCalm) icons.Add(new(AiDiaryMoodLevel.Calm, sprites["calm"]));
        card.moodIcons = icons.ToArray();
        card.Bind(new AiDiaryEntry { id = "2026-05-28", date = new DateTime(2026, 5, 28), moodLevel = mood });
        Assert.Same(icon != null ? sprites[icon] : null, image.sprite);
        // The image is made transparent rather than left opaque, because an Image without a sprite
        // would otherwise draw as a plain coloured box.
        Assert.Equal(icon != null ? 1f : 0f, image.color.a);
        Assert.Equal(icon == null, faceText.gameObject.activeSelf);
        Assert.Equal(face, faceText.text);
    }
}
