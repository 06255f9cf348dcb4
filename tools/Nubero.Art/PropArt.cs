/*
 * Builds the prop skeletons in code, one public method per prop, each returning a filled
 * `SkelBuilder`. A method adds bones, then slots on those bones, then the shapes for each slot,
 * and last the animations that key them. Bones, slots and shapes refer to each other by plain
 * strings, so a renamed one must be changed in every call that uses it. The y axis points down:
 * the ground is at 0 and negative values lie above it. Move keys are offsets from a bone's own
 * position, not absolute places.
 */
using static Nubero.Art.Shapes;
using static Nubero.Art.MascotRig;

namespace Nubero.Art;

/// <summary>The gift box, its tap hint, the mini-game bubble, hearts, curtain and sparkle effect.</summary>
internal static class PropArt
{
    /// <summary>
    /// Both are white and differ only in the last pair, the alpha, so a tint from one to the other
    /// is a pure fade.
    /// </summary>
    const string Clear = "FFFFFF00", Solid = "FFFFFFFF";
    const string BoxPink = "FF9EB8", BoxLight = "FFD3DF", BoxDark = "F0789A";

    /// <summary>
    /// Yields wedges spread evenly around the origin, each 36% of its step wide (0.18 to either
    /// side). With 12 rays the step is 30 degrees, so a ray covers 10.8 degrees and the gap after
    /// it 19.2.
    /// </summary>
    static IEnumerable<System.Text.Json.Nodes.JsonObject> Rays(int count, float inner, float outer, string color, float alpha)
    {
        for (int i = 0; i < count; i++)
        {
            float a0 = (i - 0.18f) * MathF.PI * 2 / count, a1 = (i + 0.18f) * MathF.PI * 2 / count;
            string P(float a, float r) => $"{MathF.Cos(a) * r:0.#},{MathF.Sin(a) * r:0.#}";
            yield return Path($"M{P(a0, inner)} L{P(a0, outer)} L{P(a1, outer)} L{P(a1, inner)} Z", color).Alpha(alpha);
        }
    }

    /// <summary>
    /// Four-pointed star with tips at distance `r`. The curve controls sit at 0.18 of `r`, close to
    /// the centre, which pulls the sides inward; a larger factor makes a fatter star.
    /// </summary>
    static System.Text.Json.Nodes.JsonObject Star(float r, string fill) =>
        Path($"M0,{-r} Q{r * 0.18f},{-r * 0.18f} {r},0 Q{r * 0.18f},{r * 0.18f} 0,{r} Q{-r * 0.18f},{r * 0.18f} {-r},0 Q{-r * 0.18f},{-r * 0.18f} 0,{-r} Z", fill);

    /// <summary>
    /// The animations are stages that hand over to each other, so the last keys of one must equal
    /// the first keys of the next. `gift_03_point` ends with the lid at -24 and the glow at scale
    /// 0.6, where `gift_04` starts; `gift_04` ends with the glow at scale 1 and 15 degrees, where
    /// `gift_05` starts.
    /// </summary>
    public static SkelBuilder GiftBox()
    {
        var b = new SkelBuilder("giftbox", 420, 460);
        // The bow hangs on the lid and the lid on the box, so moving the box carries all three.
        // The glow and the stars hang on the root and stay put while the box falls or shakes.
        b.Bone("root", null).Bone("glow", "root", 0, -170).Bone("box", "root").Bone("lid", "box", 0, -150).Bone("bow", "lid", 0, -40)
         .Bone("s1", "root", -150, -260).Bone("s2", "root", 150, -230).Bone("s3", "root", -110, -90).Bone("s4", "root", 130, -330);
        // Slots given null start empty; the glow and the inside appear only once an animation
        // calls `Show` on them.
        b.Slot("shadow", "root", "shadow").Slot("glow", "glow", null).Slot("box", "box", "box").Slot("inside", "box", null)
         .Slot("lid", "lid", "lid").Slot("bow", "bow", "bow")
         .Slot("s1", "s1", "star").Slot("s2", "s2", "star").Slot("s3", "s3", "star").Slot("s4", "s4", "star");
        b.Att("shadow", "shadow", Of(Ellipse(0, 0, 130, 16, Ink).Alpha(0.16f).Blur(5)));
        b.Att("glow", "rays", Rays(12, 40, 230, "FFE3A3", 0.75f).Prepend(Circle(0, 0, 120, Rad(0, 0, 130, (0, "FFF6E8FF"), (1, "FFE3A300")))));
        b.Att("inside", "inside", Of(RRect(-102, -150, 204, 22, 10, Lin(0, -150, 0, -128, (0, "9E4A63"), (1, "C9627F")), Ink, 4)));
        var box = new List<System.Text.Json.Nodes.JsonObject>
        {
            RRect(-110, -150, 220, 150, 16, Lin(0, -150, 0, 0, (0, BoxLight), (0.5f, BoxPink), (1, BoxDark)), Ink, 5),
        };
        // The dots keep clear of the ribbon, which spans x -22 to 22: the nearest one, at x 30
        // with radius 7, starts at 23.
        foreach (var (x, y) in new[] { (-72f, -112f), (-40f, -50f), (62f, -118f), (76f, -44f), (-84f, -30f), (30f, -84f) }) box.Add(Circle(x, y, 7, Cream).Alpha(0.85f));
        box.Add(Path("M-22,-150 L22,-150 L22,-2 L-22,-2 Z", Lin(-22, 0, 22, 0, (0, "FFB457"), (1, Orange))));
        box.Add(Line("M-22,-148 L-22,-2 M22,-148 L22,-2", Ink, 3).Alpha(0.5f));
        b.Att("box", "box", box);
        // Drawn around the lid bone, which sits on the top edge of the box at -150. The lid
        // reaches down to 4, so it overlaps the box by 4 units and leaves no gap.
        b.Att("lid", "lid", Of(
            RRect(-124, -46, 248, 50, 14, Lin(0, -46, 0, 4, (0, BoxLight), (1, BoxPink)), Ink, 5),
            Path("M-24,-46 L24,-46 L24,4 L-24,4 Z", Lin(-24, 0, 24, 0, (0, "FFB457"), (1, Orange))),
            Line("M-24,-44 L-24,2 M24,-44 L24,2", Ink, 3).Alpha(0.5f),
            Ellipse(-80, -30, 26, 7, White).Alpha(0.5f)));
        b.Att("bow", "bow", Of(
            Path("M-4,6 C-30,-40 -90,-40 -70,2 C-62,18 -30,18 -4,6 Z", Lin(-70, 0, 0, 0, (0, "FFB457"), (1, Orange)), Ink, 4.5f),
            Path("M4,6 C30,-40 90,-40 70,2 C62,18 30,18 4,6 Z", Lin(70, 0, 0, 0, (0, "FFB457"), (1, Orange)), Ink, 4.5f),
            Circle(0, 4, 14, "D46F0C", Ink, 4.5f)));
        foreach (var s in new[] { "s1", "s2", "s3", "s4" }) b.Att(s, "star", Of(Star(24, "FFC23D"), Star(11, White)));

        var drop = b.Anim("gift_01", 0.9f);
        // The fall ends at 0.4 s, and the shadow's fade, the start of the squash and the "land"
        // event share that time; move them together. The box is drawn upward from y 0, so
        // squashing it keeps its bottom on the ground.
        drop.MoveC("box", AnimBuilder.EaseIn, (0, 0, -420), (0.4f, 0, 0));
        drop.Scale("box", (0, 0.9f, 1.1f), (0.4f, 0.9f, 1.1f), (0.5f, 1.18f, 0.82f), (0.7f, 0.96f, 1.05f), (0.9f, 1, 1));
        drop.Tint("shadow", (0, Clear), (0.4f, Solid));
        drop.Scale("root", (0, 1, 1), (0.9f, 1, 1));
        drop.Move("lid", (0, 0, 0), (0.4f, 0, 0), (0.5f, 0, 6), (0.7f, 0, -10), (0.9f, 0, 0));
        drop.Rot("bow", (0, 0), (0.5f, 0), (0.65f, 10), (0.8f, -6), (0.9f, 0));
        Twinkle(drop, hidden: true);
        drop.Event(0.4f, "land");

        var wait = b.Anim("gift_02", 1.2f);
        wait.Rot("box", (0, 0), (0.15f, -4), (0.3f, 4), (0.45f, -3), (0.6f, 0), (1.2f, 0));
        wait.Scale("box", (0, 1, 1), (0.6f, 1, 1), (0.75f, 1.05f, 0.95f), (0.9f, 0.98f, 1.03f), (1.2f, 1, 1));
        wait.Move("lid", (0, 0, 0), (0.75f, 0, 0), (0.9f, 0, -12), (1.05f, 0, 0), (1.2f, 0, 0));
        wait.Rot("bow", (0, 0), (0.3f, 6), (0.6f, -6), (0.9f, 4), (1.2f, 0));
        Twinkle(wait, hidden: false);

        var point = b.Anim("gift_03_point", 1.2f);
        var shake = new List<(float, float)>();
        // Eleven keys 0.08 s apart swing between -8 and 8 degrees, with the first and last forced
        // to 0: 0, -8, 8, ... -8, 0. The shake thus ends level at 0.8 s, when the glow shows and
        // "pop" fires, and the extra key below holds it level to the end.
        for (int i = 0; i <= 10; i++) shake.Add((i * 0.08f, i == 0 || i == 10 ? 0 : (i % 2 == 0 ? 8 : -8)));
        shake.Add((1.2f, 0));
        point.Rot("box", shake.ToArray());
        point.Scale("box", (0, 1, 1), (0.8f, 1.06f, 0.94f), (0.95f, 0.94f, 1.08f), (1.2f, 1, 1));
        point.MoveC("lid", AnimBuilder.EaseOut, (0, 0, 0), (0.8f, 0, -4), (1.0f, 0, -34), (1.2f, 0, -24));
        point.Show("glow", (0.8f, "rays"));
        point.Scale("glow", (0, 0.2f, 0.2f), (0.8f, 0.2f, 0.2f), (1.2f, 0.6f, 0.6f));
        Twinkle(point, hidden: false);
        point.Event(0.8f, "pop");

        var burst = b.Anim("gift_04", 1.0f);
        burst.MoveC("lid", AnimBuilder.EaseOut, (0, 0, -24), (0.5f, 40, -300));
        burst.Rot("lid", (0, 0), (0.5f, 28));
        // Lid and bow fade out just as the lid's flight ends at 0.5 s. `gift_05` then empties both
        // slots, since this fade belongs to `gift_04` alone.
        burst.Tint("lid", (0, Solid), (0.3f, Solid), (0.5f, Clear));
        burst.Tint("bow", (0, Solid), (0.3f, Solid), (0.5f, Clear));
        burst.Show("glow", (0, "rays"));
        burst.ScaleC("glow", AnimBuilder.Overshoot, (0, 0.6f, 0.6f), (0.5f, 1.2f, 1.2f), (1.0f, 1, 1));
        burst.RotC("glow", [], (0, 0), (1.0f, 15));
        burst.Scale("box", (0, 1, 1), (0.12f, 1.12f, 0.88f), (0.35f, 0.96f, 1.04f), (1.0f, 1, 1));
        // Each star starts displaced by (-x, -y), flies to its own bone position, then drifts on
        // by a tenth. `s1` rests at (-150, -260), so it starts at (-90, -200) and ends at (-156,
        // -266).
        foreach (var (s, x, y) in new[] { ("s1", -60f, -60f), ("s2", 70f, -40f), ("s3", -70f, 30f), ("s4", 40f, -90f) })
        {
            burst.MoveC(s, AnimBuilder.EaseOut, (0, -x, -y), (0.6f, 0, 0), (1.0f, x * 0.1f, y * 0.1f));
            burst.Scale(s, (0, 0.2f, 0.2f), (0.5f, 1.3f, 1.3f), (1.0f, 1, 1));
        }
        burst.Show("inside", (0.1f, "inside"));
        burst.Event(0, "open");

        var loop = b.Anim("gift_05", 2.0f);
        loop.Show("lid", (0, null));
        loop.Show("bow", (0, null));
        loop.Show("glow", (0, "rays"));
        loop.Show("inside", (0, "inside"));
        // The turn from 15 to 45 degrees is exactly one step of the 12 rays, so the last frame
        // looks like the first and the loop has no visible jump. A different ray count needs a
        // different angle.
        loop.RotC("glow", [], (0, 15), (2.0f, 45));
        loop.ScaleLoop("glow", (1, 1), (1.08f, 1.08f));
        loop.MoveLoop("box", (0, 0), (0, -6));
        Twinkle(loop, hidden: false);
        return b;
    }

    /// <summary>
    /// Makes the four stars swell one after another, a quarter of the duration apart; at 1.2 s they
    /// start at 0, 0.3, 0.6 and 0.9. With `hidden` they stay invisible for the first 60% and then
    /// fade in. The quarter turn brings a four-pointed star back to the same look, so a repeat does
    /// not jump.
    /// </summary>
    static void Twinkle(AnimBuilder a, bool hidden)
    {
        float d = a.Duration;
        int i = 0;
        foreach (var s in new[] { "s1", "s2", "s3", "s4" })
        {
            float at = d * (i++ / 4f);
            if (hidden) a.Tint(s, (0, Clear), (d * 0.6f, Clear), (d, Solid));
            // The last star would shrink back at 1.2 times the duration, so that key is capped at
            // the end. Keys that then share a time, there or at 0 for the first star, carry equal
            // values.
            a.Scale(s, (0, 0.6f, 0.6f), (at, 0.6f, 0.6f), (at + d * 0.2f, 1.2f, 1.2f), (Math.Min(d, at + d * 0.45f), 0.6f, 0.6f), (d, 0.6f, 0.6f));
            a.RotC(s, [], (0, 0), (d, 90));
        }
    }

    /// <summary>
    /// The paw presses at 0.3 s, and only then does the ring grow. Both ring slots share one bone
    /// and so scale together, but have their own tints, which lets the inner disc fade out sooner.
    /// Start and end poses match, so the hint can repeat.
    /// </summary>
    public static SkelBuilder TapHint()
    {
        var b = new SkelBuilder("taphint", 200, 220);
        b.Bone("root", null).Bone("ring", "root", 0, -120).Bone("paw", "root", 34, -74, -20);
        b.Slot("ring", "ring", "ring").Slot("ring2", "ring", "ring_inner").Slot("paw", "paw", "paw");
        b.Att("ring", "ring", Of(Circle(0, 0, 50, null, Orange, 10).Alpha(0.5f), Circle(0, 0, 50, null, White, 5)));
        b.Att("ring2", "ring_inner", Of(Circle(0, 0, 26, Orange).Alpha(0.35f)));
        b.Att("paw", "paw", Of(
            Path("M-30,40 C-40,0 -30,-40 0,-44 C30,-40 40,0 30,40 Z", Lin(0, -44, 0, 40, (0, Cream), (1, "FFE3C7")), Ink, 5),
            Ellipse(0, -2, 16, 12, Pink), Circle(-16, -26, 6.5f, Pink), Circle(0, -32, 6.5f, Pink), Circle(16, -26, 6.5f, Pink)));
        var a = b.Anim("dianji", 1.0f);
        a.MoveC("paw", AnimBuilder.EaseIn, (0, 16, 16), (0.3f, -10, -20), (0.45f, -10, -20), (0.8f, 16, 16), (1.0f, 16, 16));
        a.Scale("paw", (0, 1, 1), (0.3f, 0.92f, 0.92f), (0.45f, 0.92f, 0.92f), (0.8f, 1, 1), (1.0f, 1, 1));
        a.ScaleC("ring", AnimBuilder.EaseOut, (0, 0.3f, 0.3f), (0.3f, 0.3f, 0.3f), (1.0f, 1.4f, 1.4f));
        a.Tint("ring", (0, Clear), (0.3f, Solid), (1.0f, Clear));
        a.Tint("ring2", (0, Clear), (0.3f, Solid), (0.7f, Clear), (1.0f, Clear));
        return b;
    }

    /// <summary>
    /// A bubble blown up from a fifth of its size. Its gradient is nearly clear at the centre and
    /// denser at the rim.
    /// </summary>
    public static SkelBuilder Bubble()
    {
        var b = new SkelBuilder("bubble", 320, 320);
        b.Bone("root", null).Bone("bubble", "root", 0, -160);
        b.Slot("bubble", "bubble", "bubble");
        b.Att("bubble", "bubble", Of(
            Circle(0, 0, 150, Rad(-40, -50, 180, (0, "FFFFFF10"), (0.7f, "E8F6FF50"), (1, "BFE3F5B0"))),
            Circle(0, 0, 150, null, "9FC8E0", 4).Alpha(0.8f),
            Line("M-96,-74 Q-74,-108 -36,-124", White, 12).Alpha(0.85f),
            Circle(86, 70, 9, White).Alpha(0.7f)));
        var a = b.Anim("Game_Bubble_big_tuvel", 1.0f);
        // The wider axis alternates between keys (0.42 by 0.38, then 0.6 by 0.62), which makes the
        // bubble wobble as it grows.
        a.ScaleC("bubble", [], (0, 0.2f, 0.2f), (0.25f, 0.42f, 0.38f), (0.5f, 0.6f, 0.62f), (0.75f, 0.82f, 0.78f), (1.0f, 1, 1));
        a.RotC("bubble", [], (0, 0), (1.0f, 20));
        return b;
    }

    /// <summary>
    /// A whole heart and two halves share the heart bone, so a shake moves whichever is shown. The
    /// halves have bones of their own so that they can drift apart.
    /// </summary>
    public static SkelBuilder Heart()
    {
        var b = new SkelBuilder("heart", 170, 150);
        b.Bone("root", null).Bone("heart", "root", 0, -78).Bone("half_l", "heart").Bone("half_r", "heart");
        b.Slot("full", "heart", "full").Slot("half_l", "half_l", null).Slot("half_r", "half_r", null);
        const string heart = "M0,40 C-70,-4 -70,-56 -32,-62 C-16,-64 -6,-54 0,-42 C6,-54 16,-64 32,-62 C70,-56 70,-4 0,40 Z";
        b.Att("full", "full", Of(Path(heart, Rad(-20, -30, 80, (0, "FFB3C6"), (1, "F0577E")), Ink, 5), Ellipse(-26, -36, 10, 7, White).Alpha(0.8f)));
        // Both halves run down the same zigzag (-8,-26 to 4,24). Change those points in both
        // paths, or the crack no longer closes.
        b.Att("half_l", "half", Of(Path("M0,40 C-70,-4 -70,-56 -32,-62 C-16,-64 -6,-54 0,-42 L-8,-26 L6,-10 L-6,8 L4,24 Z", "C9BDB4", Ink, 5)));
        b.Att("half_r", "half", Of(Path("M0,40 C70,-4 70,-56 32,-62 C16,-64 6,-54 0,-42 L-8,-26 L6,-10 L-6,8 L4,24 Z", "C9BDB4", Ink, 5)));
        var good = b.Anim("heart_good", 0.5f);
        good.ScaleC("heart", AnimBuilder.Overshoot, (0, 0.6f, 0.6f), (0.5f, 1, 1));
        var hurt = b.Anim("heart_hurt01", 0.8f);
        hurt.Show("full", (0.3f, null));
        hurt.Show("half_l", (0.3f, "half"));
        hurt.Show("half_r", (0.3f, "half"));
        var sh = new List<(float, float)>();
        // Seven keys 0.05 s apart give 0, 10, 0, -10, 0, 10, 0 degrees. The shake ends at 0.3 s,
        // the moment the whole heart is swapped for its halves.
        for (int i = 0; i <= 6; i++) sh.Add((i * 0.05f, i % 2 == 0 ? 0 : (i % 4 == 1 ? 10 : -10)));
        hurt.Rot("heart", sh.ToArray());
        hurt.MoveC("half_l", AnimBuilder.EaseOut, (0.3f, 0, 0), (0.8f, -10, 6));
        hurt.MoveC("half_r", AnimBuilder.EaseOut, (0.3f, 0, 0), (0.8f, 10, 6));
        hurt.Rot("half_l", (0.3f, 0), (0.8f, -12));
        hurt.Rot("half_r", (0.3f, 0), (0.8f, 12));
        // Holds the last pose of `heart_hurt01`: its offsets and angles repeat that animation's
        // final keys and must change with them.
        var still = b.Anim("hurt still", 0.1f);
        still.Show("full", (0, null));
        still.Show("half_l", (0, "half"));
        still.Show("half_r", (0, "half"));
        still.Move("half_l", (0, -10, 6));
        still.Move("half_r", (0, 10, 6));
        still.Rot("half_l", (0, -12));
        still.Rot("half_r", (0, 12));
        return b;
    }

    /// <summary>
    /// The drapes hang from bones at the top. Closed, they span -310 to 10 and -10 to 310,
    /// overlapping by 20 in the middle. Open, the left one is 112 wide and covers -381 to -269, so
    /// a strip still shows inside the 600-wide frame.
    /// </summary>
    public static SkelBuilder Curtain()
    {
        var b = new SkelBuilder("curtain", 600, 600);
        b.Bone("root", null).Bone("left", "root", -150, -600).Bone("right", "root", 150, -600).Bone("top", "root", 0, -600);
        b.Slot("left", "left", "drape").Slot("right", "right", "drape").Slot("top", "top", "valance");
        // One gradient node serves both drapes. This works because `Style` stores a clone; a
        // `JsonNode` can have only one parent.
        var folds = Lin(-150, 0, 150, 0, (0, "B8453A"), (0.17f, "D9594A"), (0.33f, "B8453A"), (0.5f, "D9594A"), (0.67f, "B8453A"), (0.83f, "D9594A"), (1, "B8453A"));
        b.Att("left", "drape", Of(Path("M-160,0 L160,0 L160,600 Q80,612 0,600 Q-80,612 -160,600 Z", folds, Ink, 4)));
        b.Att("right", "drape", Of(Path("M-160,0 L160,0 L160,600 Q80,612 0,600 Q-80,612 -160,600 Z", folds, Ink, 4)));
        b.Att("top", "valance", Of(
            Path("M-310,-10 L310,-10 L310,50 Q270,80 232,50 Q194,80 155,50 Q116,80 78,50 Q39,80 0,50 Q-39,80 -78,50 Q-116,80 -155,50 Q-194,80 -232,50 Q-270,80 -310,50 Z", Lin(0, -10, 0, 70, (0, "D9594A"), (1, "9E3A30")), Ink, 4),
            Line("M-300,22 L300,22", "FFD05A", 6)));
        var open = b.Anim("Game_Puzzle_curtain open_tuvel", 1.0f);
        open.MoveC("left", AnimBuilder.EaseIn, (0, 0, 0), (1.0f, -175, 0));
        open.MoveC("right", AnimBuilder.EaseIn, (0, 0, 0), (1.0f, 175, 0));
        open.Scale("left", (0, 1, 1), (1.0f, 0.35f, 1));
        open.Scale("right", (0, 1, 1), (1.0f, 0.35f, 1));
        // Runs `open` backwards in its end poses, so the offset 175 and the scale 0.35 must agree
        // in both animations.
        var close = b.Anim("Game_Puzzle_curtain close_tuvel2", 1.0f);
        close.MoveC("left", AnimBuilder.EaseOut, (0, -175, 0), (1.0f, 0, 0));
        close.MoveC("right", AnimBuilder.EaseOut, (0, 175, 0), (1.0f, 0, 0));
        close.Scale("left", (0, 0.35f, 1), (1.0f, 1, 1));
        close.Scale("right", (0, 0.35f, 1), (1.0f, 1, 1));
        return b;
    }

    public static SkelBuilder Sparkle()
    {
        var b = new SkelBuilder("sparkle", 240, 240);
        b.Bone("root", null);
        // The first letter picks the picture: names with "h" become hearts, the rest stars. `pos`
        // is matched by index and needs an entry for each name.
        var names = new[] { "h1", "h2", "h3", "st1", "st2" };
        var pos = new[] { (-50f, -60f), (40f, -50f), (0f, -90f), (-70f, -120f), (70f, -110f) };
        for (int i = 0; i < names.Length; i++) b.Bone(names[i], "root", pos[i].Item1, pos[i].Item2);
        foreach (var n in names) b.Slot(n, n, n.StartsWith('h') ? "heart" : "star");
        foreach (var n in names)
        {
            if (n.StartsWith('h')) b.Att(n, "heart", Of(Path("M0,14 C-26,-2 -26,-22 -12,-24 C-6,-25 -2,-21 0,-16 C2,-21 6,-25 12,-24 C26,-22 26,-2 0,14 Z", "FF7C9C", Ink, 3.5f)));
            else b.Att(n, "star", Of(Star(14, "FFD05A")));
        }
        var a = b.Anim("animation", 1.0f);
        for (int i = 0; i < names.Length; i++)
        {
            // Each particle starts 0.1 s after the one before, and even ones drift left, odd ones
            // right. The last of the five starts at 0.4 and is solid at 0.55, before the common
            // fade at 0.75. An eighth name would be solid only at 0.85, putting its keys out of
            // order.
            float at = i * 0.1f;
            a.MoveC(names[i], AnimBuilder.EaseOut, (0, 0, 60), (at, 0, 60), (1.0f, (i % 2 == 0 ? -1 : 1) * 12, -50));
            a.Tint(names[i], (0, Clear), (at, Clear), (at + 0.15f, Solid), (0.75f, Solid), (1.0f, Clear));
            a.ScaleC(names[i], AnimBuilder.Overshoot, (0, 0.3f, 0.3f), (at, 0.3f, 0.3f), (at + 0.3f, 1, 1), (1.0f, 1, 1));
        }
        return b;
    }
}
