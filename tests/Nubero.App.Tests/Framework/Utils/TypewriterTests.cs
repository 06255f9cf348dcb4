/*
 * Runs the ToolEx typewriters, tag parsing, count-up and fade against a stepped frame loop of 0.05
 * seconds a frame. The constructor loads a "Home" scene with a GameManager, a plain label and a
 * rich one, and runs a frame before it looks the labels up. It then clears the static lists and
 * current coroutine of ToolEx, which would otherwise carry over from one test to the next. Each
 * test starts an effect and advances the host, since the effects progress with its frames.
 */
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;

namespace Nubero.App.Tests.Framework.Utils;

public class TypewriterTests : IDisposable
{
    readonly AppWorld world = new(step: 0.05f);
    readonly Text label;
    readonly RichText rich;

    public TypewriterTests()
    {
        SceneManager.RegisterScene("Home", () =>
        {
            // The typewriters are static methods and need a component to run their coroutines; the
            // first test checks that this GameManager is that host.
            new GameObject("GameManager").AddComponent<GameManager>();
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var plain = new GameObject("Label").AddComponent<Text>();
            plain.transform.SetParent(canvas.transform, false);
            var fancy = new GameObject("Rich").AddComponent<RichText>();
            fancy.transform.SetParent(canvas.transform, false);
        });
        // This scene has no GameManager, so loading it takes away the object the coroutines run
        // on.
        SceneManager.RegisterScene("Empty", () => { });
        SceneManager.LoadScene("Home");
        world.host.Frame();
        label = GameObject.Find("Label")!.GetComponent<Text>()!;
        rich = GameObject.Find("Rich")!.GetComponent<RichText>()!;
        ToolEx.colorChangeStartIndices.Clear();
        ToolEx.colorChangeEndIndices.Clear();
        ToolEx.currentTypeCoroutine = null;
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Typing_shows_one_more_character_per_interval_and_ends_one_interval_after_the_last()
    {
        bool ended = false;
        ToolEx.TypeText(label, "abc", 0.1f, () => ended = true);
        // The first character appears within the call, before any frame. At 0.1 per step, "abc" is
        // then complete at 0.2 and the callback comes at 0.3.
        Assert.Equal("a", label.text);
        world.host.Advance(0.1f);
        Assert.Equal("ab", label.text);
        world.host.Advance(0.1f);
        Assert.Equal("abc", label.text);
        Assert.False(ended);
        world.host.Advance(0.1f);
        Assert.True(ended);
        Assert.Same(GameManager.Instance, StaticTaskHost.Host);
    }

    [Fact]
    public void A_new_typewriter_stops_the_old_one_and_the_scene_ending_stops_all()
    {
        bool firstEnded = false, secondEnded = false;
        ToolEx.DoTypeText(label, "long text", 0.1f, () => firstEnded = true);
        world.host.Advance(0.2f);
        ToolEx.DoTypeText(label, "hi", 0.1f, () => secondEnded = true);
        // The first text has nine characters and would have ended after 0.9 seconds, so its silent
        // callback means it was stopped, not merely unfinished.
        world.host.Advance(1.5f);
        Assert.False(firstEnded);
        Assert.True(secondEnded);
        Assert.Equal("hi", label.text);

        ToolEx.TypeText(label, "never done", 0.1f, () => firstEnded = true);
        SceneManager.LoadScene("Empty");
        // Ten characters would be done after one second; waiting two shows that the scene change
        // ended the typing.
        world.host.Advance(2f);
        Assert.False(firstEnded);
    }

    [Fact]
    public void Marked_spans_are_stripped_and_recorded()
    {
        Assert.Equal("xabyc", ToolEx.ParseAndRemoveTags("x<c1>ab</c1>y<c1>c</c1>"));
        // Both lists hold inclusive positions in the stripped text, not in the input: in "xabyc",
        // "ab" covers 1 to 2 and the lone "c" covers 4 to 4.
        Assert.Equal(new[] { 1, 4 }, ToolEx.colorChangeStartIndices);
        Assert.Equal(new[] { 2, 4 }, ToolEx.colorChangeEndIndices);

        bool done = false;
        ToolEx.TypeRtxText(rich, "o<c1>k</c1>", 0.05f, () => done = true);
        world.host.Advance(0.2f);
        Assert.True(done);
        Assert.Equal("ok", rich.text);
        Assert.True(ToolEx.isShake);
    }

    [Fact]
    public void The_colour_typewriter_wraps_its_segment_after_the_last_coloured_character()
    {
        const string input = "ab<color=#FF0000>XYZ</color>cd";
        bool done = false;
        ToolEx.DoTypeTextColor(label, input, 0.05f, () => done = true);
        var texts = new List<string> { label.text };
        // The typing interval equals the host's step of 0.05, so looking after each frame catches
        // each stage of the text.
        while (!done && texts.Count < 100)
        {
            world.host.Frame();
            if (texts[^1] != label.text) texts.Add(label.text);
        }
        Assert.True(done);
        Assert.Equal(input, label.text);
        // Uncoloured while typed; the tags arrive in the step that types the next character, before it.
        int typedZ = texts.IndexOf("abXYZ");
        Assert.True(typedZ > 0);
        Assert.Equal("ab<color=#FF0000>XYZ</color>c", texts[typedZ + 1]);

        done = false;
        // No character follows the coloured segment here to bring its tags in, yet they must be
        // there once typing has finished.
        ToolEx.DoTypeTextColor(label, "ab<color=#FF0000>XYZ</color>", 0.05f, () => done = true);
        world.host.Advance(0.5f);
        Assert.Equal("ab<color=#FF0000>XYZ</color>", label.text);

        done = false;
        // A tag that is never closed ends the typing within the call: the callback has run before
        // any frame and the label is empty.
        ToolEx.DoTypeTextColor(label, "ab<color=red", 0.05f, () => done = true);
        Assert.True(done);
        Assert.Equal("", label.text);

        // The rich label shows tags literally until its rich text is on: the typewriter switches it on.
        rich.richText = false;
        ToolEx.DoTypeTextColor(rich, "<color=#FF0000>X</color>", 0.05f);
        Assert.True(rich.richText);
    }

    [Fact]
    public void Count_ups_end_on_the_target_and_fades_of_no_duration_land_at_once()
    {
        bool after = false;
        // The callback records whether the label already reads "100%", which pins the order: final
        // text first, callback second.
        ToolEx.IncreaseAnimProgress(0, 100, label, () => after = label.text == "100%");
        world.host.Advance(1.2f);
        Assert.True(after);

        var group = label.gameObject.AddComponent<CanvasGroup>();
        // With a duration of 0 the alpha must be set within the call, so no frame is run before
        // the check.
        ToolEx.FadeTo(group, 0.25f, 0f, label);
        Assert.Equal(0.25f, group.alpha);
    }
}
