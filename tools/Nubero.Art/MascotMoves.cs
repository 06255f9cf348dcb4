/*
 * Gives a mascot its seven home animations. Home creates each one under a name that contains s and
 * passes it to a method that keys the bones and slots MascotRig defines. Times written as plain
 * numbers fit the duration given in Home, so the two must change together, while the loop helpers
 * spread their values over whatever the duration is. The rabbit flag alters the ears and, when
 * idle, the tail swing; the other keys are common to both species.
 */
namespace Nubero.Art;

/// <summary>
/// The home motions both mascots share (idle, talk, think, sleep, move, dance), keyed on the shared rig.
/// Arms hang along +y of their bones: +150° lifts the left arm, -150° the right one.
/// </summary>
internal static class MascotMoves
{
    /// <summary>
    /// Both are white and differ just in alpha, so a tint between them fades a slot without
    /// shifting its colour.
    /// </summary>
    const string Clear = "FFFFFF00", Solid = "FFFFFFFF";

    public static void Home(SkelBuilder b, string s, bool rabbit)
    {
        Idle(b.Anim("Idle_Normal_" + s, 3.2f), rabbit);
        Talk(b.Anim("Talk_Normal_" + s, 1.2f), rabbit);
        ThinkIn(b.Anim("Talk_Tinking_" + s + "_01", 0.6f));
        ThinkLoop(b.Anim("Talk_Tinking_" + s + "_02", 1.6f), rabbit);
        Sleep(b.Anim("Idle_Sleep_" + s, 3.2f), rabbit);
        Move(b.Anim("Idle_Move_" + s, 2.0f), rabbit);
        Dance(b.Anim("Idle_Dance_" + s, 2.4f), rabbit);
    }

    /// <summary>
    /// A rabbit sways both ears through the whole animation; a cat flicks ear_r once, starting at
    /// 62 percent. In Idle's 3.2 seconds that is 1.984, with the peak at 2.064 and rest again at
    /// 2.304. The flick takes 0.32 seconds, so Duration must exceed about 0.85 to keep the last key
    /// behind it. A caller must not key the same ear rotation as well, or the second call throws.
    /// </summary>
    public static void Ears(AnimBuilder a, bool rabbit, float amount = 1)
    {
        if (rabbit)
        {
            a.RotLoop("ear_l", 0, -6 * amount, 0, 4 * amount);
            a.RotLoop("ear_r", 0, 4 * amount, 0, -6 * amount);
        }
        else
        {
            a.Rot("ear_r", (0, 0), (a.Duration * 0.62f, 0), (a.Duration * 0.62f + 0.08f, 14 * amount), (a.Duration * 0.62f + 0.2f, -4 * amount),
                (a.Duration * 0.62f + 0.32f, 0), (a.Duration, 0));
        }
    }

    static void Idle(AnimBuilder a, bool rabbit)
    {
        // Four values give two breaths per loop, while the head tilts once to each side.
        a.ScaleLoop("body", (1, 1), (0.99f, 1.03f), (1, 1), (0.99f, 1.03f));
        a.RotLoop("head", 0, 2.5f, 0, -2.5f);
        a.MoveLoop("head", (0, 0), (0, -3), (0, 0), (0, -3));
        a.MoveLoop("face", (0, 0), (0, 0), (5, -1), (0, 0));
        a.RotLoop("arm_l", 0, -5);
        a.RotLoop("arm_r", 0, 5);
        a.RotLoop("tail", 0, rabbit ? 8 : 12, 0, rabbit ? -6 : -9);
        Ears(a, rabbit);
        a.Blink(1.0f, 2.6f);
    }

    static void Talk(AnimBuilder a, bool rabbit)
    {
        // Eight shapes of 0.15 seconds fill the 1.2; the last is mouth_smile, which is also the
        // slot's default.
        a.Show("mouth", (0, "mouth_open"), (0.15f, "mouth_smile"), (0.3f, "mouth_wide"), (0.45f, "mouth_o"), (0.6f, "mouth_open"),
            (0.75f, "mouth_smile"), (0.9f, "mouth_wide"), (1.05f, "mouth_smile"));
        a.Rot("head", (0, 0), (0.3f, 3.5f), (0.6f, -2), (0.9f, 3), (1.2f, 0));
        a.MoveLoop("head", (0, 0), (0, -4), (0, 0), (0, -3));
        a.ScaleLoop("body", (1, 1), (1.01f, 0.985f), (1, 1), (1.01f, 0.985f));
        a.Rot("arm_r", (0, 0), (0.3f, -38), (0.6f, -22), (0.9f, -44), (1.2f, 0));
        a.RotLoop("arm_l", 0, 6);
        a.RotLoop("tail", 0, 9, 0, -7);
        Ears(a, rabbit, 0.6f);
        a.Blink(0.7f);
    }

    // Both thinking animations meet in one pose, so the loop follows the lead-in without a jump.
    static void ThinkIn(AnimBuilder a)
    {
        // Head -9, face 8,-6, eyes 3,-5, arm_r 124 and arm_l -6 are also the first keys of
        // ThinkLoop, so change both together. The positive 124 swings the right arm inward across
        // the body, opposite to the outward lift of a negative angle.
        a.Rot("head", (0, 0), (0.45f, -9));
        a.Move("face", (0, 0, 0), (0.45f, 8, -6));
        a.Move("eyes", (0, 0, 0), (0.45f, 3, -5));
        a.Rot("arm_r", (0, 0), (0.5f, 124));
        a.Rot("arm_l", (0, 0), (0.5f, -6));
        a.Show("mouth", (0, "mouth_smile"), (0.25f, "mouth_flat"));
        a.Show("think", (0.2f, "cloud"));
        // The bone is already small when the cloud shows at 0.2, so no full-size cloud flashes up
        // first. The dots sit on child bones and grow with it.
        a.ScaleC("think", AnimBuilder.Overshoot, (0, 0.1f, 0.1f), (0.2f, 0.1f, 0.1f), (0.6f, 1, 1));
        a.Show("think_d1", (0.35f, "dot"));
        a.Show("think_d2", (0.42f, "dot"));
        a.Show("think_d3", (0.5f, "dot"));
    }

    static void ThinkLoop(AnimBuilder a, bool rabbit)
    {
        a.Rot("head", (0, -9), (0.8f, -12), (1.6f, -9));
        a.Move("face", (0, 8, -6), (1.6f, 8, -6));
        a.Move("eyes", (0, 3, -5), (0.6f, -3, -5), (1.0f, -3, -5), (1.6f, 3, -5));
        a.Rot("arm_r", (0, 124), (0.4f, 118), (0.8f, 124), (1.2f, 118), (1.6f, 124));
        a.Rot("arm_l", (0, -6), (1.6f, -6));
        a.Show("mouth", (0, "mouth_flat"));
        a.Show("think", (0, "cloud"));
        a.MoveLoop("think", (0, 0), (0, -6));
        a.Show("think_d1", (0, "dot"));
        a.Show("think_d2", (0, "dot"));
        a.Show("think_d3", (0, "dot"));
        // The dots pulse in turn, each peaking 0.2 after its start: at 0.2, 0.5 and 0.8. The last
        // is back to normal size at 1.05, before the loop ends.
        foreach (var (dot, at) in new[] { ("think_d1", 0f), ("think_d2", 0.3f), ("think_d3", 0.6f) })
            a.Scale(dot, (0, 1, 1), (at, 1, 1), (at + 0.2f, 1.45f, 1.45f), (at + 0.45f, 1, 1), (1.6f, 1, 1));
        a.ScaleLoop("body", (1, 1), (0.995f, 1.015f));
        a.RotLoop("tail", 0, 6, 0, -4);
        Ears(a, rabbit, 0.5f);
        a.Blink(1.1f);
    }

    static void Sleep(AnimBuilder a, bool rabbit)
    {
        a.Show("eye_l", (0, "eye_closed"));
        a.Show("eye_r", (0, "eye_closed"));
        a.Show("mouth", (0, "mouth_puff"));
        a.Rot("head", (0, 8), (1.6f, 11), (3.2f, 8));
        a.Move("head", (0, 0, 6), (1.6f, 0, 9), (3.2f, 0, 6));
        a.ScaleLoop("body", (1, 0.98f), (1.02f, 1.04f));
        a.ScaleLoop("mouth", (0.8f, 0.8f), (1.2f, 1.2f));
        a.RotLoop("arm_l", 4, 0);
        a.RotLoop("arm_r", -4, 0);
        a.RotLoop("tail", 0, 4);
        if (rabbit)
        {
            // Sleep keys the ears itself instead of calling Ears: a rabbit's droop outward and
            // sway a little, a cat's are held still at 10 degrees.
            a.Rot("ear_l", (0, -38), (1.6f, -42), (3.2f, -38));
            a.Rot("ear_r", (0, 36), (1.6f, 40), (3.2f, 36));
        }
        else
        {
            a.Rot("ear_l", (0, -10), (3.2f, -10));
            a.Rot("ear_r", (0, 10), (3.2f, 10));
        }
        a.Show("z1", (0, "z"));
        a.Show("z2", (0, "z"));
        // The z jumps from its highest point back to its start when the loop restarts, so the tint
        // is clear at both ends to hide that. z2 holds still and clear until 1.6, which staggers
        // the pair.
        a.Move("z1", (0, -10, 20), (1.6f, 12, -30), (3.2f, 30, -70));
        a.Tint("z1", (0, Clear), (0.5f, Solid), (2.4f, Solid), (3.2f, Clear));
        a.Scale("z1", (0, 0.6f, 0.6f), (3.2f, 1.1f, 1.1f));
        a.Move("z2", (0, -20, 60), (1.6f, -20, 60), (2.6f, 0, 10), (3.2f, 10, -10));
        a.Tint("z2", (0, Clear), (1.6f, Clear), (2.2f, Solid), (3.2f, Clear));
        a.Scale("z2", (0, 0.5f, 0.5f), (1.6f, 0.5f, 0.5f), (3.2f, 0.8f, 0.8f));
    }

    static void Move(AnimBuilder a, bool rabbit)
    {
        const float hop = 0.25f;
        var posKeys = new List<(float, float, float)>();
        var bodyKeys = new List<(float, float, float)>();
        // Eight hops of 0.25 fill the 2.0 seconds: the first leaves the ground at 0, peaks 30 up
        // at 0.125 and lands at 0.25. The body squashes at the landings and is tallest 0.075
        // later.
        for (int i = 0; i < 8; i++)
        {
            float t = i * hop;
            posKeys.Add((t, 0, 0));
            posKeys.Add((t + hop / 2, 0, -30));
            bodyKeys.Add((t, 1.06f, 0.92f));
            bodyKeys.Add((t + hop * 0.3f, 0.97f, 1.05f));
        }
        posKeys.Add((2.0f, 0, 0));
        bodyKeys.Add((2.0f, 1, 1));
        // The first squash is replaced by the rest scale, equal to the last key, so the animation
        // starts and ends unsquashed.
        bodyKeys[0] = (0, 1, 1);
        a.Move("pos", posKeys.ToArray());
        a.Scale("body", bodyKeys.ToArray());
        // Root carries the sideways trip and pos the hops, so the shadow, which hangs on root,
        // follows across without leaving the ground.
        a.Move("root", (0, 0, 0), (0.9f, 60, 0), (1.1f, 60, 0), (2.0f, 0, 0));
        a.Rot("body", (0, 0), (0.4f, 6), (0.9f, 4), (1.1f, -4), (1.5f, -6), (2.0f, 0));
        a.RotLoop("foot_l", 0, -14, 0, -14, 0, -14, 0, -14);
        a.RotLoop("foot_r", 0, 14, 0, 14, 0, 14, 0, 14);
        a.RotLoop("arm_l", 10, 30, 10, 30, 10, 30, 10, 30);
        a.RotLoop("arm_r", -10, -30, -10, -30, -10, -30, -10, -30);
        a.RotLoop("tail", 0, 16, 0, -12);
        a.Rot("head", (0, 0), (0.5f, -4), (1.0f, 3), (1.5f, -3), (2.0f, 0));
        a.Show("eye_l", (0, "eye"), (0.8f, "eye_happy"), (1.3f, "eye"));
        a.Show("eye_r", (0, "eye"), (0.8f, "eye_happy"), (1.3f, "eye"));
        a.Show("mouth", (0, "mouth_smile"), (0.8f, "mouth_open"), (1.3f, "mouth_smile"));
        if (rabbit)
        {
            a.RotLoop("ear_l", 0, -12, 0, -12, 0, -12, 0, -12);
            a.RotLoop("ear_r", 0, 12, 0, 12, 0, 12, 0, 12);
        }
        a.Event(0.25f, "step");
        a.Event(1.25f, "step");
    }

    static void Dance(AnimBuilder a, bool rabbit)
    {
        // Eight values over 2.4 seconds give a grid of 0.3, which the arm keys below repeat by
        // hand. On this grid pos is at 0 at 0, 0.6, 1.2 and 1.8, the times of the beat events.
        a.RotLoop("body", 0, -10, 0, 10, 0, -10, 0, 10);
        a.MoveLoop("pos", (0, 0), (0, -16), (0, 0), (0, -16), (0, 0), (0, -16), (0, 0), (0, -16));
        a.RotLoop("head", 0, 8, 0, -8, 0, 8, 0, -8);
        a.Rot("arm_l", (0, 20), (0.3f, 150), (0.6f, 110), (0.9f, 150), (1.2f, 20), (1.5f, 40), (1.8f, 20), (2.1f, 40), (2.4f, 20));
        a.Rot("arm_r", (0, -20), (0.3f, -40), (0.6f, -20), (0.9f, -40), (1.2f, -20), (1.5f, -150), (1.8f, -110), (2.1f, -150), (2.4f, -20));
        a.RotLoop("foot_l", 0, -10, 0, 0, 0, -10, 0, 0);
        a.RotLoop("foot_r", 0, 0, 0, 10, 0, 0, 0, 10);
        a.RotLoop("tail", 0, 20, 0, -16);
        a.Show("eye_l", (0, "eye_happy"));
        a.Show("eye_r", (0, "eye_happy"));
        a.Show("mouth", (0, "mouth_wide"), (0.6f, "mouth_open"), (1.2f, "mouth_wide"), (1.8f, "mouth_open"));
        a.Show("note1", (0, "note"));
        a.Show("note2", (0, "note"));
        // Clear ends hide the jump back here too, and note2 waits unseen until 1.2 so that the
        // notes rise one after the other.
        a.Move("note1", (0, 10, 40), (2.4f, -10, -60));
        a.Tint("note1", (0, Clear), (0.4f, Solid), (1.8f, Solid), (2.4f, Clear));
        a.RotLoop("note1", -10, 10);
        a.Move("note2", (0, 0, 60), (1.2f, 0, 60), (2.4f, 14, -20));
        a.Tint("note2", (0, Clear), (1.2f, Clear), (1.6f, Solid), (2.4f, Clear));
        a.RotLoop("note2", 10, -10);
        if (rabbit)
        {
            a.RotLoop("ear_l", 0, -16, 0, 10, 0, -16, 0, 10);
            a.RotLoop("ear_r", 0, -10, 0, 16, 0, -10, 0, 16);
        }
        else
        {
            a.RotLoop("ear_l", 0, -4, 0, 4);
            a.RotLoop("ear_r", 0, -4, 0, 4);
        }
        a.Event(0, "beat");
        a.Event(0.6f, "beat");
        a.Event(1.2f, "beat");
        a.Event(1.8f, "beat");
    }
}
