/*
 * Checks which random idle poses the chat controller plays for a given skin entry and skeleton.
 * Each test builds a HomeBubbleScene, binds or strips the character's appearance, then advances
 * simulated time far enough for the random wait of 5 to 10 s to run out. What was chosen is read
 * from the animation state's Start event or from the warnings in the world's log. The world is
 * created before the scene, which needs it to run frames.
 */
using Nubero.App.Tests.Support;
using Nubero.Engine.Skelo;

namespace Nubero.App.Tests.Scripts.Home.Interactions.Deruza;

/// <summary>The random idle poses come from what the current character's skeleton has.</summary>
public class RandomIdleTests : IDisposable
{
    readonly AppWorld world = new(step: 0.1f);

    /// <summary>
    /// Reading Instance is what matters here, so that the singleton is obtained before any scene is
    /// built; the ToString call only makes the read a valid statement.
    /// </summary>
    public RandomIdleTests() => SkeloAnimationManager.Instance.ToString();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The columns are the skeleton asset, the character id, the poses listed in the skin and the
    /// poses that may be played.
    /// </summary>
    public static TheoryData<string, int, string[]?, string[]> Cases => new()
    {
        // No list (or an empty one) in the skin: the four default poses, which the Marra skeleton plays as well.
        { "tuvel", 1, null, ["Idle_Dance_tuvel", "Idle_Move_tuvel", "Idle_Normal_tuvel", "Idle_Sleep_tuvel"] },
        { "marra", 2, null, ["Idle_Dance_tuvel", "Idle_Move_tuvel", "Idle_Normal_tuvel", "Idle_Sleep_tuvel"] },
        { "marra", 2, [], ["Idle_Dance_tuvel", "Idle_Move_tuvel", "Idle_Normal_tuvel", "Idle_Sleep_tuvel"] },
        // A listed pose the skeleton lacks (here another character's, a blank one) is never chosen.
        { "tuvel", 1, ["Idle_Dance_tuvel", "Idle_Dance_marra", "Idle_Missing", " "], ["Idle_Dance_tuvel"] },
        { "marra", 2, ["Idle_Sleep_marra", "Idle_Missing"], ["Idle_Sleep_marra"] },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Only_poses_the_skin_lists_and_the_skeleton_has_are_played(string skeletonName, int characterId, string[]? listed, string[] expected)
    {
        var s = new HomeBubbleScene(skeletonData: SkeloLoader.LoadAsset(skeletonName));
        // A null list stays null here while an empty one becomes an empty list, so the two marra
        // rows test different inputs.
        var entry = new SkinSkeloConfig.SkinSkeloEntry { characterId = characterId, randomIdleAnimations = listed?.ToList() };
        s.controller.BindCharacterAppearance(s.skeleton.transform.parent!.gameObject, s.skeleton, s.skeleton.gameObject.AddComponent<handleCatTouch>(), entry);
        var played = new HashSet<string>();
        // Looping animations are left out, so only one-shot poses are counted as random draws.
        s.skeleton.AnimationState!.Start += e => { if (!e.Loop) played.Add(e.Animation.Name); };
        // About forty draws, one every 5 to 10 s.
        world.host.Advance(300f);
        // The subset check alone would pass if nothing had played. It asks that no pose outside
        // the expected set appears, not that each expected one does, which a random draw could not
        // promise.
        Assert.NotEmpty(played);
        Assert.Subset(expected.ToHashSet(), played);
    }

    [Fact]
    public void A_listed_pose_the_skeleton_lacks_is_skipped_with_a_warning()
    {
        var s = new HomeBubbleScene(skeletonData: SkeloLoader.LoadAsset("tuvel"));
        var entry = new SkinSkeloConfig.SkinSkeloEntry { characterId = 1, randomIdleAnimations = ["Idle_Missing"] };
        s.controller.BindCharacterAppearance(s.skeleton.transform.parent!.gameObject, s.skeleton, null, entry);
        s.controller.handleCatTouch = s.skeleton.gameObject.AddComponent<handleCatTouch>();
        // Twelve seconds exceed the longest wait of 10 s, so at least one draw falls within them.
        world.host.Advance(12f);
        Assert.Contains(world.logs, l => l.type == LogType.Warning && l.message == "[DeruzaAIChat] 随机 Idle 动画不存在，跳过: Idle_Missing");
        Assert.NotEqual("Idle_Missing", s.skeleton.AnimationState?.GetCurrent(0)?.Animation?.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_character_before_its_skin_is_applied_or_without_a_skeleton_skips_each_random_idle_with_a_warning(bool noSkeleton)
    {
        var s = new HomeBubbleScene();
        // Clearing the skeleton and its data imitates a character whose skin has not arrived; the
        // second case also takes the skeleton reference from the controller.
        s.skeleton.Clear();
        s.skeleton.skeletonData = null;
        s.controller.handleCatTouch = s.skeleton.gameObject.AddComponent<handleCatTouch>();
        if (noSkeleton) s.controller.skeletonAnimation = null;
        world.host.Advance(40f);
        // With no skin bound, the pose name is a random default, so only the start of the message
        // can be compared.
        Assert.Contains(world.logs, l => l.type == LogType.Warning && l.message.StartsWith("[DeruzaAIChat] 随机 Idle 动画不存在，跳过: Idle_"));
        Assert.Null(s.skeleton.AnimationState?.GetCurrent(0)?.Animation);
    }
}
