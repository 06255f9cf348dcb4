/*
 * Tests two ways of playing queued skeleton animations: a manager that skeletons are registered
 * with, and a controller component that sits beside its graphic. Skeletons are loaded from a small
 * inline JSON, and time moves only when the test advances the host, in steps of 0.1 s, so the clip
 * lengths decide which animation is current. The last part checks the alpha helper for raw images
 * below a graphic.
 */
using Nubero.App.Tests.Support;
using Nubero.Engine.Skelo;

namespace Nubero.App.Tests.Scripts.UI;

public class SkeloAnimationManagerTests : IDisposable
{
    /// <summary>
    /// The wave and nod clips last 0.5 s each, so one advance of 0.6 s ends one of them but not
    /// both.
    /// </summary>
    const string Json = """
    {
      "name": "mini", "width": 10, "height": 10,
      "bones": [ { "name": "root" } ],
      "slots": [],
      "skins": [ { "name": "default", "attachments": {} } ],
      "animations": {
        "idle": { "duration": 1, "bones": { "root": { "rotate": [ { "time": 0, "value": 0 } ] } } },
        "wave": { "duration": 0.5, "bones": { "root": { "rotate": [ { "time": 0, "value": 10 } ] } } },
        "nod":  { "duration": 0.5, "bones": { "root": { "rotate": [ { "time": 0, "value": 5 } ] } } }
      }
    }
    """;

    readonly AppWorld world = new(step: 0.1f);
    readonly SkeloAnimationManager manager = new();

    public void Dispose() => world.Dispose();

    SkeletonAnimation Skeleton()
    {
        var s = new GameObject("Tuvel").AddComponent<SkeletonAnimation>();
        // The data must be set before Initialize, which builds the animation state from it.
        s.skeletonData = SkeloLoader.LoadJson(Json);
        s.Initialize(true);
        return s;
    }

    [Fact]
    public void Registered_skeletons_play_their_queue_then_report_each_completion()
    {
        var tuvel = Skeleton();
        var completed = new List<string>();
        manager.RegisterSkeletonAnimation(tuvel, t => completed.Add(t.AnimationName));
        // The second registration is only logged. Its handler must not replace or join the first,
        // which the final list of completions proves.
        manager.RegisterSkeletonAnimation(tuvel, t => completed.Add("second handler"));
        Assert.True(world.Logged("SkeletonAnimation is null or already registered."));
        manager.RegisterSkeletonGraphic(null, null);
        Assert.True(world.Logged("SkeletonGraphic is null or already registered."));

        manager.PlaySingleAnimation(tuvel, "wave", false);
        manager.EnqueueAnimation(tuvel, "nod", false);
        Assert.True(manager.IsPlaying(tuvel));
        Assert.Equal("wave", tuvel.AnimationState!.GetCurrentAnimationName());
        // At 0.6 s wave has ended and nod has just begun; at 1.2 s, past the 1.0 s both need, the
        // queue is empty.
        world.host.Advance(0.6f);
        Assert.Equal("nod", tuvel.AnimationState.GetCurrentAnimationName());
        Assert.True(manager.IsPlaying(tuvel));
        world.host.Advance(0.6f);
        Assert.False(manager.IsPlaying(tuvel));
        Assert.Equal(["wave", "nod"], completed);

        // An unknown name leaves nothing playing, even with loop set.
        manager.PlaySingleAnimation(tuvel, "no such", true);
        Assert.False(manager.IsPlaying(tuvel));
        // There is no assert because not throwing on a null skeleton is the whole check.
        manager.PlaySingleAnimation(null, "idle", true);
    }

    [Fact]
    public void The_controller_plays_its_queue_in_turn_and_raw_images_under_a_graphic_take_one_alpha()
    {
        var go = new GameObject("Postcard");
        var graphic = go.AddComponent<SkeletonGraphic>();
        graphic.skeletonData = SkeloLoader.LoadJson(Json);
        var controller = go.AddComponent<SkeloAnimationController>();
        // The queue is empty, so the first entry starts at once, while nod waits for its end.
        controller.AddEnqueueAnimation("wave", false);
        controller.AddEnqueueAnimation("nod", false);
        Assert.Equal("wave", graphic.AnimationState!.GetCurrentAnimationName());
        world.host.Advance(0.6f);
        Assert.Equal("nod", graphic.AnimationState.GetCurrentAnimationName());
        world.host.Advance(0.6f);
        Assert.False(controller.isPlaying);

        var child = new GameObject("Glow");
        child.transform.SetParent(go.transform);
        var image = child.AddComponent<Nubero.Engine.UI.RawImage>();
        image.color = new Color(1f, 0.5f, 0.25f, 1f);
        // The image is hidden on purpose: the alpha must reach inactive children too.
        child.SetActive(false);
        // Only the alpha is replaced; red, green and blue keep their 1, 0.5 and 0.25. The same
        // call on a null graphic must simply return.
        graphic.SetSkeloRawImageAlpha(0.4f);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.4f), image.color);
        ((SkeletonGraphic?)null).SetSkeloRawImageAlpha(1f);
    }
}
