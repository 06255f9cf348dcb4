/*
 * Renders the mood popup for two moods on one view and checks the preview image's sprite and
 * colour after each, covering both a mood with a sprite and one without.
 */
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;

namespace Nubero.App.Tests.Scripts.Home.Panels.AiDiary;

/// <summary>The mood popup's preview face on its own.</summary>
public class AiDiaryMoodPopupTests : IDisposable
{
    readonly AppWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_mood_whose_button_has_no_sprite_previews_as_a_plain_disc_in_its_colour()
    {
        var face = SpriteFactory.FromDrawing(4, 4, _ => { });
        var view = new GameObject("Popup", typeof(RectTransform)).AddComponent<AiDiaryMoodPopupView>();
        var background = new GameObject("Preview", typeof(RectTransform)).AddComponent<Image>();
        view.selectedPreviewBackground = background;
        // The two arrays are parallel: a mood's index in the first picks its sprite in the second.
        // Happy gets the face, and Angry at index 1 gets null.
        view.moodButtonLevels = new[] { AiDiaryMoodLevel.Happy, AiDiaryMoodLevel.Angry };
        view.moodIconSprites = new Sprite?[] { face, null };

        view.Render(AiDiaryMoodLevel.Angry, false);
        Assert.Null(background.sprite);
        Assert.Equal(AiDiaryMoodFormatter.GetColor(AiDiaryMoodLevel.Angry), background.color);

        // Rendering Happy second shows that the tint left by Angry is reset to white, so the
        // sprite keeps its own colours.
        view.Render(AiDiaryMoodLevel.Happy, false);
        Assert.Same(face, background.sprite);
        Assert.Equal(Color.white, background.color);
    }
}
