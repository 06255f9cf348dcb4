/*
 * Tests how the home character and its skin are picked, stored in the preferences and put on a
 * skeleton, and how the character page previews and reports a pick. The constructor runs before
 * each test and builds a fresh world, a GameManager and one controller, whose AppearanceApplied
 * events are collected in a list. Calls enter through the controller, the GameManager or a
 * CharacterTab. Results are read back from the events, the preferences, the skeleton state or the
 * analytics events, so stored values must be written before the restoring call.
 */
using Nubero.App.Tests.Support;

namespace Nubero.App.Tests.Scripts.UI;

public class HomeCharacterAppearanceControllerTests : IDisposable
{
    readonly AppWorld world = new();
    readonly GameManager gm;
    readonly HomeCharacterAppearanceController controller;
    /// <summary>
    /// Filled only by the AppearanceApplied handler, so its length tells whether a call really
    /// changed the character on screen or just stored something.
    /// </summary>
    readonly List<(int id, string skin, string idle)> applied = new();

    public HomeCharacterAppearanceControllerTests()
    {
        gm = new GameObject("GameManager").AddComponent<GameManager>();
        gm.enterAppOnStart = false;
        controller = new GameObject("HomeCharacter").AddComponent<HomeCharacterAppearanceController>();
        controller.AppearanceApplied += (id, e) => applied.Add((id, e.skinCode, e.IdleAnimationOrDefault));
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_current_character_and_each_skin_live_in_the_preferences()
    {
        // With nothing stored by the test, restoring falls back to character 1 with its default
        // skin, and the manager's own id follows.
        gm.RestoreSavedSkin();
        Assert.Equal((1, "default", "Idle_Normal_tuvel"), applied.Single());
        Assert.Equal(1, gm.currentCharacterId);

        Assert.True(controller.SetSkin(2, "marra_bow"));
        Assert.Single(applied); // Marra is not on screen yet
        // A skin of another character is refused, and the marra_bow stored just before stays, as
        // the switch below shows.
        Assert.False(controller.SetSkin(2, "tuvel_scarf"));
        Assert.True(controller.SwitchCharacter(2));
        Assert.Equal((2, "marra_bow", "Idle_Normal_marra"), applied.Last());
        Assert.Equal(2, gm.currentCharacterId);
        Assert.False(controller.SwitchCharacter(9));
        // The legacy key carries no character id: it holds the skin of the character now on
        // screen, and the refused id 9 has not disturbed it.
        Assert.Equal("marra_bow", PlayerPrefs.GetString(HomeCharacterAppearanceController.LegacySkinKey));

        // A fresh controller restores what was stored; a skin that no longer exists falls back to the default one.
        PlayerPrefs.SetString(HomeCharacterAppearanceController.SkinKeyPrefix + "2", "gone");
        // Shares nothing with the first controller but the preferences, so character 2 can only
        // come from what the switch stored.
        var again = new GameObject("HomeCharacter2").AddComponent<HomeCharacterAppearanceController>();
        Assert.Equal(2, again.RestoreSavedAppearance());
        Assert.Equal("default", again.currentEntry!.skinCode);
        // The fallback is by skin, not by character: the animation name is still one of Marra's.
        Assert.Equal("Talk_Tinking_marra_02", again.currentEntry.ThinkingAnimation2OrDefault);

        // An id of 0 names no character, so restoring returns 1.
        PlayerPrefs.SetInt(HomeCharacterAppearanceController.CurrentCharacterKey, 0);
        Assert.Equal(1, again.RestoreSavedAppearance());
    }

    [Fact]
    public void The_stored_appearance_is_put_on_the_home_skeleton_with_its_idle_animation()
    {
        PlayerPrefs.SetInt(HomeCharacterAppearanceController.CurrentCharacterKey, 2);
        PlayerPrefs.SetString(HomeCharacterAppearanceController.SkinKeyPrefix + "2", "marra_flower");
        controller.characterSkeleton = new GameObject("CharacterSkeleton").AddComponent<Nubero.Engine.Skelo.SkeletonGraphic>();
        // The test never hands this component to the controller or the chat, yet it must end up
        // bound to the chat with the skin.
        var touch = controller.characterSkeleton.gameObject.AddComponent<handleCatTouch>();
        var chat = new GameObject("Chat").AddComponent<DeruzaAIChatController>();
        controller.homeChatController = chat;
        gm.RestoreSavedSkin();
        var graphic = controller.characterSkeleton;
        // The home chat is bound to the character with each applied skin.
        Assert.Equal((controller.gameObject, graphic, touch, controller.currentEntry),
            (chat.deruza, chat.skeletonAnimation, chat.handleCatTouch, chat.currentSkinEntry));
        Assert.Equal("marra_flower", graphic.Skeleton!.Skin!.Name);
        Assert.Equal("Idle_Normal_marra", graphic.AnimationState!.GetCurrentAnimationName());

        // No skin was stored for character 1, so the switch must replace the skeleton data, drop
        // the flower skin and rebind the chat to the new entry.
        controller.SwitchCharacter(1);
        Assert.Equal("tuvel", graphic.skeletonDataName);
        Assert.Null(graphic.Skeleton!.Skin); // the default skin alone
        Assert.Equal("Idle_Normal_tuvel", graphic.AnimationState!.GetCurrentAnimationName());
        Assert.Same(controller.currentEntry, chat.currentSkinEntry);
    }

    [Fact]
    public void The_character_page_resets_its_preview_to_the_home_character()
    {
        var tab = new GameObject("CharacterTab").AddComponent<CharacterTab>();
        var raised = new List<int>();
        tab.CharacterPreviewChanged += raised.Add;
        // Without a database the lookup gives null instead of throwing.
        Assert.Null(tab.GetCharacterData(1));
        tab.characterDatabase = CharacterDatabase.CreateDefault();
        Assert.Equal("Marra", tab.GetCharacterData(2)!.charName);

        tab.PreviewCharacter(2);
        tab.ShowSkinPreview();
        // Read after the preview calls, so a higher number later can only come from the reset.
        int version = tab.skinRequestVersion;
        tab.ResetCharacterPreviewState(); // no character restored yet: nothing to show
        Assert.False(tab.skinPreviewVisible);
        Assert.True(tab.skinRequestVersion > version);
        gm.currentCharacterId = 1;
        tab.ResetCharacterPreviewState();
        // The 2 comes from PreviewCharacter and the 1 from the second reset; the first reset
        // raised nothing.
        Assert.Equal([2, 1], raised);
    }

    [Fact]
    public void The_character_list_reports_its_showing_a_pick_with_its_details_and_the_switch_on_home()
    {
        GameAnalyticsTracker.Initialize();
        var tab = new GameObject("CharacterTab").AddComponent<CharacterTab>();
        tab.Show();
        tab.PreviewCharacter(2);
        controller.SwitchCharacter(2);
        var sent = world.analytics.Events.Where(e => e.EventId.StartsWith("role:")).ToList();
        // Order matters here: Show gives the list view, the preview gives select and then detail
        // view, and the controller gives the switch.
        Assert.Equal(new[] { "role:list_view", "role:select", "role:detail_view", "role:switch" }, sent.Select(e => e.EventId));
        // The list view concerns no single character, so it is skipped; the other events carry id
        // 2.
        Assert.All(sent.Skip(1), e => Assert.Equal(2, e.Fields["character_id"]));
    }
}
