/*
 * Builds the boss skeleton in one pass: bones, then slots, then the drawings for the slots, and
 * last the animations that key those names. Child bones are placed relative to their parents and
 * negative y is up, so turning arm_r carries the lens, and moving pos lifts the bear while its
 * shadow, hung on root, stays on the ground. The first Game_Work animation ends with the body at 6
 * and the arms at 20 and -20, and the other two start and end there, so they can follow one
 * another. Idle and Walk key the plain loops.
 */
using static Nubero.Art.Shapes;
using static Nubero.Art.MascotRig;

namespace Nubero.Art;

/// <summary>The office boss of the nap game: a stern, round brown bear with glasses, a red tie and a magnifier.</summary>
internal static class BossArt
{
    const string Fur = "8A6A55", FurLight = "A88670", FurDark = "6A4E3A", Muzzle = "E9D3BC", Clear = "FFFFFF00", Solid = "FFFFFFFF";

    public static SkelBuilder Build()
    {
        var b = new SkelBuilder("boss", 420, 560);
        b.Bone("root", null).Bone("pos", "root")
         .Bone("foot_l", "pos", -46, -14).Bone("foot_r", "pos", 46, -14)
         .Bone("body", "pos", 0, -22)
         .Bone("arm_l", "body", -96, -150).Bone("arm_r", "body", 96, -150)
         .Bone("lens", "arm_r", 0, 60)
         .Bone("head", "body", 0, -190)
         .Bone("ear_l", "head", -92, -170).Bone("ear_r", "head", 92, -170)
         .Bone("face", "head", 0, -92).Bone("eyes", "face", 0, -6).Bone("eye_l", "eyes", -44, 0).Bone("eye_r", "eyes", 44, 0)
         .Bone("mouth", "face", 0, 50)
         .Bone("alert", "head", 0, -250);
        // The null for lens and alert leaves these slots empty until an animation shows something
        // in them.
        b.Slot("shadow", "root", "shadow").Slot("foot_l", "foot_l", "foot").Slot("foot_r", "foot_r", "foot")
         .Slot("body", "body", "body").Slot("tie", "body", "tie")
         .Slot("ear_l", "ear_l", "ear").Slot("ear_r", "ear_r", "ear").Slot("head", "head", "head")
         .Slot("muzzle", "face", "muzzle").Slot("eye_l", "eye_l", "eye").Slot("eye_r", "eye_r", "eye").Slot("glasses", "eyes", "glasses")
         .Slot("mouth", "mouth", "mouth_flat")
         .Slot("arm_l", "arm_l", "arm").Slot("lens", "lens", null).Slot("arm_r", "arm_r", "arm")
         .Slot("alert", "alert", null);
        var fur = Rad(-30, -120, 220, (0, FurLight), (0.6f, Fur), (1, FurDark));
        b.Att("shadow", "shadow", Of(Ellipse(0, 0, 120, 16, Ink).Alpha(0.18f).Blur(5)));
        foreach (var f in new[] { "foot_l", "foot_r" }) b.Att(f, "foot", Of(Ellipse(0, 0, 40, 22, fur, Ink, 5)));
        b.Att("body", "body", Of(
            Path("M-104,-8 C-118,-90 -100,-176 0,-182 C100,-176 118,-90 104,-8 C80,12 -80,12 -104,-8 Z", fur, Ink, 5),
            Path("M-60,-176 L0,-120 L60,-176 Z", White, Ink, 4),
            Ellipse(0, -60, 62, 50, Muzzle).Alpha(0.9f)));
        b.Att("tie", "tie", Of(
            Path("M-14,-168 L14,-168 L10,-150 L20,-84 L0,-64 L-20,-84 L-10,-150 Z", Lin(0, -168, 0, -64, (0, "D9594A"), (1, Red)), Ink, 4),
            Line("M-14,-130 L14,-114 M-16,-104 L16,-88", "FFD05A", 4).Alpha(0.8f)));
        foreach (var e in new[] { "ear_l", "ear_r" }) b.Att(e, "ear", Of(Circle(0, 0, 34, fur, Ink, 5), Circle(0, 2, 18, Muzzle)));
        b.Att("head", "head", Of(
            Path("M-124,-96 C-126,-166 -70,-198 0,-198 C70,-198 126,-166 124,-96 C122,-30 72,4 0,4 C-72,4 -122,-30 -124,-96 Z", fur, Ink, 5),
            Line("M-30,-176 Q0,-190 30,-176", FurDark, 6)));
        b.Att("muzzle", "muzzle", Of(Ellipse(0, 50, 54, 34, Muzzle, Ink, 4), Ellipse(0, 32, 16, 11, Ink), Ellipse(-5, 28, 5, 3, White).Alpha(0.7f)));
        // s mirrors the brow: for eye_l it is -1, so the stroke of eye runs from 16,-16 to
        // -14,-29. The end nearer the nose is the lower one on both sides, which gives the stern
        // look. Both slots get the same three names, so either eye can change alone.
        foreach (var (slot, s) in new[] { ("eye_l", -1f), ("eye_r", 1f) })
        {
            b.Att(slot, "eye", Of(Circle(0, 0, 9, Ink), Circle(-3, -3, 3, White), Line($"M{-16 * s},-16 L{14 * s},-29", Ink, 6)));
            b.Att(slot, "eye_wide", Of(Circle(0, 0, 14, White, Ink, 3.5f), Circle(0, 0, 6, Ink), Line($"M{-16 * s},-34 L{14 * s},-36", Ink, 6)));
            b.Att(slot, "eye_squint", Of(Line("M-12,0 L12,0", Ink, 5), Line($"M{-16 * s},-10 L{14 * s},-22", Ink, 6)));
        }
        // The glass is filled at 0.25 alpha and the rims are stroked again at full strength, so
        // the eyes show through while the frames stay solid.
        b.Att("glasses", "glasses", Of(
            Circle(-44, 0, 27, White, Ink, 5).Alpha(0.25f), Circle(44, 0, 27, White, Ink, 5).Alpha(0.25f),
            Circle(-44, 0, 27, null, Ink, 5), Circle(44, 0, 27, null, Ink, 5), Line("M-17,-2 Q0,-10 17,-2", Ink, 5),
            Line("M-60,-14 L-50,-18", White, 4).Alpha(0.8f), Line("M28,-14 L38,-18", White, 4).Alpha(0.8f)));
        b.Att("mouth", "mouth_flat", Of(Line("M-16,14 Q0,8 16,14", Ink, 5)));
        b.Att("mouth", "mouth_hmm", Of(Line("M-16,16 Q-4,4 8,12 Q14,16 18,10", Ink, 5)));
        b.Att("mouth", "mouth_o", Of(Ellipse(0, 16, 9, 10, "7A3B33", Ink, 4)));
        foreach (var (a, s) in new[] { ("arm_l", 1f), ("arm_r", -1f) }) b.Att(a, "arm", Of(Ellipse(0, 36, 26, 44, fur, Ink, 5), Ellipse(0, 64, 16, 11, Muzzle)), rotation: 8 * s);
        // The handle ends at y 40 and the glass, centred at 78 with radius 40, begins at 38, so
        // they overlap by 2 and leave no gap.
        b.Att("lens", "lens", Of(
            Line("M0,0 L0,40", FurDark, 12),
            Circle(0, 78, 40, Rad(-10, 66, 50, (0, "FFFFFF80"), (1, "BFE3F5A0")), Ink, 6),
            Line("M-18,62 Q-10,50 4,48", White, 5).Alpha(0.9f)));
        b.Att("alert", "alert", Of(
            Circle(0, 0, 36, "FFD05A", Ink, 5),
            Line("M0,-18 L0,6", Ink, 9), Circle(0, 18, 5, Ink)));

        Idle(b.Anim("idle", 2.0f));
        Walk(b.Anim("walk", 0.8f), hands: false);
        Walk(b.Anim("111", 1.0f), hands: true);

        var appear = b.Anim("Game_Work_Appear_Boss", 0.8f);
        // The alert bone waits at a scale of 0.1 until the sign is shown at 0.1 seconds, then
        // springs to full size. The tint clears it between 0.6 and 0.8, so no key is needed to
        // hide the slot.
        appear.Show("alert", (0.1f, "alert"));
        appear.ScaleC("alert", AnimBuilder.Overshoot, (0, 0.1f, 0.1f), (0.1f, 0.1f, 0.1f), (0.35f, 1, 1), (0.8f, 1, 1));
        appear.Tint("alert", (0, Solid), (0.6f, Solid), (0.8f, Clear));
        appear.Show("eye_l", (0, "eye_wide"));
        appear.Show("eye_r", (0, "eye_wide"));
        appear.Show("mouth", (0, "mouth_o"));
        // The jump peaks 36 up at 0.15 and lands at 0.35. The body scale below uses the same times
        // to stretch in the air and squash on landing, so move them together.
        appear.MoveC("pos", AnimBuilder.EaseOut, (0, 0, 0), (0.15f, 0, -36), (0.35f, 0, 0), (0.8f, 0, 0));
        appear.Rot("body", (0, 0), (0.35f, 8), (0.8f, 6));
        appear.Rot("arm_l", (0, 0), (0.15f, 60), (0.5f, 20), (0.8f, 20));
        appear.Rot("arm_r", (0, 0), (0.15f, -60), (0.5f, -20), (0.8f, -20));
        appear.Scale("body", (0, 1, 1), (0.15f, 0.95f, 1.06f), (0.35f, 1.06f, 0.94f), (0.6f, 1, 1), (0.8f, 1, 1));

        var look = b.Anim("Game_Work_Appear_Boss2", 1.2f);
        // The eyes bone is a child of face, so the offsets add: the eyes travel from -20 to 20
        // while the face goes from -10 to 10. First and last keys agree, which lets the animation
        // repeat.
        look.Move("eyes", (0, -10, 0), (0.3f, -10, 0), (0.6f, 10, 0), (0.9f, 10, 0), (1.2f, -10, 0));
        look.Move("face", (0, -10, 0), (0.3f, -10, 0), (0.6f, 10, 0), (0.9f, 10, 0), (1.2f, -10, 0));
        look.Rot("head", (0, -5), (0.3f, -5), (0.6f, 5), (0.9f, 5), (1.2f, -5));
        look.Rot("body", (0, 6), (1.2f, 6));
        look.Rot("arm_l", (0, 20), (1.2f, 20));
        look.Rot("arm_r", (0, -20), (1.2f, -20));
        look.Show("mouth", (0, "mouth_hmm"));
        look.ScaleLoop("body", (1, 1), (0.99f, 1.02f));

        var detect = b.Anim("Game_Work_NoSlackDetect_Boss", 1.2f);
        detect.Show("lens", (0, "lens"));
        // The arm raises the lens to -110, dips to -70 at 0.55 as the scan event fires, and
        // returns to -20. The squint and the wide eye last from 0.25 to 1.05, while the lens is
        // up.
        detect.Rot("arm_r", (0, -20), (0.25f, -110), (0.55f, -70), (0.85f, -120), (1.05f, -110), (1.2f, -20));
        detect.Rot("body", (0, 6), (0.55f, 10), (0.85f, 2), (1.2f, 6));
        detect.Rot("head", (0, 0), (0.55f, 6), (0.85f, -6), (1.2f, 0));
        detect.Move("eyes", (0, 0, 0), (0.55f, 10, 4), (0.85f, -10, 4), (1.2f, 0, 0));
        detect.Show("eye_l", (0, "eye"), (0.25f, "eye_squint"), (1.05f, "eye"));
        detect.Show("eye_r", (0, "eye"), (0.25f, "eye_wide"), (1.05f, "eye"));
        detect.Show("mouth", (0, "mouth_hmm"), (1.05f, "mouth_flat"));
        detect.Rot("arm_l", (0, 20), (1.2f, 20));
        detect.Event(0.55f, "scan");
        return b;
    }

    static void Idle(AnimBuilder a)
    {
        a.ScaleLoop("body", (1, 1), (0.99f, 1.02f));
        a.RotLoop("head", 0, 1.5f, 0, -1.5f);
        a.RotLoop("arm_l", 0, -3);
        a.RotLoop("arm_r", 0, 3);
        // These times are absolute and need the 2.0 seconds passed in by Build; the loops above
        // would stretch to another duration by themselves.
        a.Scale("eyes", (0, 1, 1), (1.2f, 1, 1), (1.27f, 1, 0.1f), (1.36f, 1, 1), (2.0f, 1, 1));
    }

    static void Walk(AnimBuilder a, bool hands)
    {
        // With d at 0.8, h is 0.4: the bear bobs up 12 at 0.2 and 0.6, the left foot lifting at
        // 0.2 and the right at 0.6. Since the times derive from d, one set of keys serves both
        // walk lengths.
        float d = a.Duration, h = d / 2;
        a.Move("pos", (0, 0, 0), (h / 2, 0, -12), (h, 0, 0), (h * 1.5f, 0, -12), (d, 0, 0));
        a.Rot("foot_l", (0, -16), (h, 16), (d, -16));
        a.Rot("foot_r", (0, 16), (h, -16), (d, 16));
        a.Move("foot_l", (0, 0, 0), (h / 2, 0, -10), (h, 0, 0), (d, 0, 0));
        a.Move("foot_r", (0, 0, 0), (h, 0, 0), (h * 1.5f, 0, -10), (d, 0, 0));
        a.Rot("body", (0, -3), (h, 3), (d, -3));
        if (hands)
        {
            a.Rot("arm_l", (0, -30), (d, -30));
            a.Rot("arm_r", (0, 30), (d, 30));
            a.Show("mouth", (0, "mouth_hmm"));
        }
        else
        {
            a.Rot("arm_l", (0, 16), (h, -16), (d, 16));
            a.Rot("arm_r", (0, 16), (h, -16), (d, 16));
        }
        a.Rot("head", (0, 2), (h, -2), (d, 2));
        // Both events fall where pos is back at 0. None is placed at d, which in a loop is the
        // same moment as 0.
        a.Event(0, "step");
        a.Event(h, "step");
    }
}
