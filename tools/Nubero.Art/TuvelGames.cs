/*
 * Authors a mascot's animations for five mini-games and registers them in the SkelBuilder passed
 * to Add, which calls one method per game. Each method opens a clip with Anim and keys
 * attachments, tints and bone transforms at times that run up to the clip's duration. Clips that
 * follow one another meet at shared poses, so changing the first or last key of one usually means
 * changing its neighbour too. Clips meant to repeat begin and end on equal values. Clip names are
 * lookup keys and must keep their exact spelling, spaces included.
 */
namespace Nubero.Art;

/// <summary>Tuvel's mini-game motions: office nap, bubbles, grooming moods, soda shaking and puzzle poses.</summary>
internal static class TuvelGames
{
    /// <summary>
    /// Both are white and differ only in the last pair of digits, the alpha, so a Tint between them
    /// fades without shifting the colour.
    /// </summary>
    const string Clear = "FFFFFF00", Solid = "FFFFFFFF";

    /// <summary>
    /// The order of the calls carries no meaning: every clip has its own name, and no method reads
    /// what another wrote.
    /// </summary>
    public static void Add(SkelBuilder b)
    {
        Work(b);
        Bubble(b);
        Comb(b);
        Soda(b);
        Puzzle(b);
    }

    /// <summary>
    /// Sets one expression at time 0 with no later key. Clips whose expression changes midway key
    /// the three slots themselves instead of calling this.
    /// </summary>
    static void Face(AnimBuilder a, string eyes, string mouth)
    {
        a.Show("eye_l", (0, eyes));
        a.Show("eye_r", (0, eyes));
        a.Show("mouth", (0, mouth));
    }

    /// <summary>
    /// Narrows the body while it grows taller, so it seems to keep its volume. An amount of 1.6
    /// gives 0.984 across and 1.04 up. Clips that key the body's scale themselves leave this out.
    /// </summary>
    static void Breathe(AnimBuilder a, float amount = 1) =>
        a.ScaleLoop("body", (1, 1), (1 - 0.01f * amount, 1 + 0.025f * amount));

    /// <summary>
    /// Four clips around the laptop. The switch clip starts near the typing pose and ends exactly
    /// on the first keys of the nap: head at 14 and 16 down, arms at -36 and 36, ears at -12 and
    /// 12. Keep these in step, or the mascot jumps when the clips change.
    /// </summary>
    static void Work(SkelBuilder b)
    {
        // Napping behind the laptop; the switch runs from working (0) to napping (its end), and backwards to wake.
        var nap = b.Anim("Game_Work_SleepySlack_tuvel", 2.4f);
        nap.Show("prop", (0, "laptop"));
        Face(nap, "eye_closed", "mouth_puff");
        nap.Rot("head", (0, 14), (1.2f, 17), (2.4f, 14));
        nap.Move("head", (0, 0, 16), (1.2f, 0, 20), (2.4f, 0, 16));
        nap.Rot("arm_l", (0, -36), (2.4f, -36));
        nap.Rot("arm_r", (0, 36), (2.4f, 36));
        nap.Rot("ear_l", (0, -12), (2.4f, -12));
        nap.Rot("ear_r", (0, 12), (2.4f, 12));
        Breathe(nap, 1.6f);
        nap.ScaleLoop("mouth", (0.8f, 0.8f), (1.3f, 1.3f));
        nap.RotLoop("tail", 0, 5);
        nap.Show("z1", (0, "z"));
        // The letter drifts up (negative y is up) from 20 to -70. Its tint is clear at both ends,
        // which hides the jump back to the start when the clip repeats.
        nap.Move("z1", (0, -10, 20), (2.4f, 30, -70));
        nap.Tint("z1", (0, Clear), (0.5f, Solid), (1.8f, Solid), (2.4f, Clear));

        var sw = b.Anim("Game_Work_SwitchSleep02_tuvel", 0.8f);
        sw.Show("prop", (0, "laptop"));
        // The eyes close in two steps, and the mouth changes together with the second one at 0.55.
        sw.Show("eye_l", (0, "eye"), (0.3f, "eye_sleepy"), (0.55f, "eye_closed"));
        sw.Show("eye_r", (0, "eye"), (0.3f, "eye_sleepy"), (0.55f, "eye_closed"));
        sw.Show("mouth", (0, "mouth_flat"), (0.55f, "mouth_puff"));
        // The head first tips the other way, to -4, before it sinks to the nap's angle of 14.
        sw.Rot("head", (0, 0), (0.3f, -4), (0.8f, 14));
        sw.Move("head", (0, 0, 0), (0.8f, 0, 16));
        // Takes back the face offset of 6 that the working clip holds, because the nap doesn't key
        // the face.
        sw.Move("face", (0, 0, 6), (0.8f, 0, 0));
        sw.Rot("arm_l", (0, -34), (0.8f, -36));
        sw.Rot("arm_r", (0, 34), (0.8f, 36));
        sw.Rot("ear_l", (0, 0), (0.8f, -12));
        sw.Rot("ear_r", (0, 0), (0.8f, 12));
        sw.Scale("body", (0, 1, 1), (0.4f, 0.98f, 1.03f), (0.8f, 1, 1));

        var work = b.Anim("Game_Work_Working_tuvel", 0.8f);
        work.Show("prop", (0, "laptop"));
        Face(work, "eye", "mouth_flat");
        work.Move("face", (0, 0, 6), (0.8f, 0, 6));
        // Both arms turn by the same 10 degrees at each key. As their angles are mirrored, one
        // stands at 30 while the other stands at 40, which makes the hands type in turn. Eight
        // steps of 0.1, an even count, bring both back to their first angle at 0.8.
        work.Rot("arm_l", (0, -30), (0.1f, -40), (0.2f, -30), (0.3f, -40), (0.4f, -30), (0.5f, -40), (0.6f, -30), (0.7f, -40), (0.8f, -30));
        work.Rot("arm_r", (0, 40), (0.1f, 30), (0.2f, 40), (0.3f, 30), (0.4f, 40), (0.5f, 30), (0.6f, 40), (0.7f, 30), (0.8f, 40));
        work.RotLoop("head", 0, 2, 0, -2);
        work.RotLoop("tail", 0, 10);
        work.Blink(0.5f);

        // A startled jump that settles into hurried typing. The eyes calm down at 0.7, when the
        // arms are already moving over the keys.
        var caught = b.Anim("Game_Work_WorkNorm01_tuvel", 1.4f);
        caught.Show("prop", (0, "laptop"));
        caught.Show("eye_l", (0, "eye_wide"), (0.7f, "eye"));
        caught.Show("eye_r", (0, "eye_wide"), (0.7f, "eye"));
        caught.Show("mouth", (0, "mouth_o"), (0.7f, "mouth_wavy"));
        // The jump peaks at 0.15 and lands at 0.35. The body scale below is timed to it: stretched
        // on the way up at 0.1, squashed at the landing. Move these keys together.
        caught.MoveC("pos", AnimBuilder.EaseOut, (0, 0, 0), (0.15f, 0, -40), (0.35f, 0, 0), (1.4f, 0, 0));
        caught.Scale("body", (0, 1, 1), (0.1f, 0.94f, 1.08f), (0.35f, 1.06f, 0.92f), (0.5f, 1, 1), (1.4f, 1, 1));
        caught.Rot("ear_l", (0, 0), (0.1f, -20), (0.6f, 0), (1.4f, 0));
        caught.Rot("ear_r", (0, 0), (0.1f, 20), (0.6f, 0), (1.4f, 0));
        // After the arm is thrown up to 120, it repeats the typing strokes of 0.1 and ends at -34,
        // the angle at which the switch clip begins.
        caught.Rot("arm_l", (0, 0), (0.15f, 120), (0.6f, -30), (0.7f, -40), (0.8f, -30), (0.9f, -40), (1.0f, -30), (1.1f, -40), (1.2f, -30), (1.4f, -34));
        caught.Rot("arm_r", (0, 0), (0.15f, -120), (0.6f, 40), (0.7f, 30), (0.8f, 40), (0.9f, 30), (1.0f, 40), (1.1f, 30), (1.2f, 40), (1.4f, 34));
        caught.Show("sweat", (0.1f, "drop"));
        caught.Move("sweat", (0, 0, 0), (1.4f, 6, 30));
        caught.Tint("sweat", (0, Solid), (1.0f, Solid), (1.4f, Clear));
        caught.RotC("tail", AnimBuilder.EaseOut, (0, 0), (0.15f, -30), (0.6f, 0), (1.4f, 0));
    }

    /// <summary>
    /// The clips chain through shared poses. The wrap ends with the bubble at full size, the body
    /// 20 up and the arms at 40 and -40; the wrapped idle and the burst both start there. The burst
    /// ends wide-eyed with raised arms and ears at -30 and 30, close to the fall.
    /// </summary>
    static void Bubble(SkelBuilder b)
    {
        var fall = b.Anim("Game_Bubble_fall_tuvel", 0.8f);
        Face(fall, "eye_wide", "mouth_o");
        // The arms are out of step on purpose of the pose: the left is at 150 while the right is
        // at -125, so they flail instead of moving as mirror images.
        fall.RotLoop("arm_l", 150, 125);
        fall.RotLoop("arm_r", -125, -150);
        fall.RotLoop("foot_l", -20, 10);
        fall.RotLoop("foot_r", 10, -20);
        fall.RotLoop("body", -4, 4);
        fall.RotLoop("head", 3, -3);
        fall.Rot("ear_l", (0, -30), (0.4f, -24), (0.8f, -30));
        fall.Rot("ear_r", (0, 30), (0.4f, 24), (0.8f, 30));
        fall.RotLoop("tail", -30, -10);
        fall.ScaleLoop("mouth", (1, 1), (1.2f, 1.3f));

        var wrap = b.Anim("Game_Bubble_wrap_tuvel", 0.5f);
        wrap.Show("bubble", (0, "bubble"));
        // The bubble reaches full size at 0.4 and rests there until 0.5, so any overshoot has
        // settled before the next clip takes over.
        wrap.ScaleC("bubble", AnimBuilder.Overshoot, (0, 0.2f, 0.2f), (0.4f, 1, 1), (0.5f, 1, 1));
        wrap.Show("eye_l", (0, "eye_wide"), (0.3f, "eye_happy"));
        wrap.Show("eye_r", (0, "eye_wide"), (0.3f, "eye_happy"));
        wrap.Show("mouth", (0, "mouth_o"), (0.3f, "mouth_open"));
        wrap.Rot("arm_l", (0, 140), (0.5f, 40));
        wrap.Rot("arm_r", (0, -140), (0.5f, -40));
        wrap.Move("pos", (0, 0, 0), (0.5f, 0, -20));

        var idle = b.Anim("Game_Bubble_wrap idle_tuvel", 2.0f);
        idle.Show("bubble", (0, "bubble"));
        // Wide and flat alternates with narrow and tall. Since 1.03 times 0.97 is about 1, the
        // bubble wobbles without seeming to grow.
        idle.ScaleLoop("bubble", (1, 1), (1.03f, 0.97f), (1, 1), (0.97f, 1.03f));
        Face(idle, "eye_happy", "mouth_open");
        idle.MoveLoop("pos", (0, -20), (0, -32));
        idle.RotLoop("body", -5, 5);
        idle.RotLoop("arm_l", 40, 60);
        idle.RotLoop("arm_r", -60, -40);
        idle.RotLoop("foot_l", 0, -10);
        idle.RotLoop("foot_r", 0, 10);
        idle.RotLoop("tail", 0, 14, 0, -10);
        MascotMoves.Ears(idle, false);

        var afraid = b.Anim("Game_Bubble_afraid_tuvel", 0.8f);
        // The bubble swells to 1.25 and is fully clear by 0.2, so removing its attachment at 0.25
        // can't be seen as a cut.
        afraid.Show("bubble", (0, "bubble"), (0.25f, null));
        afraid.Scale("bubble", (0, 1, 1), (0.2f, 1.25f, 1.25f));
        afraid.Tint("bubble", (0, Solid), (0.2f, Clear));
        Face(afraid, "eye_wide", "mouth_o");
        afraid.Show("sweat", (0.15f, "drop"));
        afraid.Move("sweat", (0, 0, 0), (0.8f, 4, 20));
        // The tremble weakens from 6 to 4 degrees and ends level at 0.
        afraid.Rot("body", (0, 0), (0.1f, -6), (0.2f, 6), (0.3f, -6), (0.4f, 6), (0.5f, -4), (0.6f, 4), (0.8f, 0));
        afraid.Rot("arm_l", (0, 40), (0.3f, 150), (0.8f, 140));
        afraid.Rot("arm_r", (0, -40), (0.3f, -150), (0.8f, -140));
        afraid.Rot("ear_l", (0, 0), (0.3f, -30), (0.8f, -30));
        afraid.Rot("ear_r", (0, 0), (0.3f, 30), (0.8f, 30));
        afraid.Move("pos", (0, 0, -20), (0.8f, 0, 0));
    }

    /// <summary>
    /// Eyes and Mouth are the waiting face, GroomEyes and GroomMouth the one under the comb. Speed
    /// doesn't change timing: it only scales how far the head sways while waiting, so 1.8 gives 5.4
    /// degrees instead of 3. Angry is tested before Urging, so it wins if both are set.
    /// </summary>
    sealed record Mood(string Name, string Eyes, string Mouth, string GroomEyes, string GroomMouth, float Speed, bool Angry, bool Urging);

    /// <summary>
    /// Builds one waiting clip per mood in a loop, then the combing clips through three local
    /// functions that take a mood, and last two clips that belong to no mood.
    /// </summary>
    static void Comb(SkelBuilder b)
    {
        // The calls further down pick moods by index, so the order matters. Name becomes part of
        // the waiting clip's name as it stands, so changing its spelling renames the clip.
        var moods = new[]
        {
            new Mood("nomal", "eye", "mouth_smile", "eye_closed", "mouth_smile", 1, false, false),
            new Mood("Leisurely", "eye_happy", "mouth_open", "eye_happy", "mouth_wide", 0.8f, false, false),
            new Mood("Urge", "eye", "mouth_flat", "eye_closed", "mouth_smile", 1.4f, false, true),
            new Mood("Impatient", "eye_angry", "mouth_wavy", "eye_sleepy", "mouth_flat", 1.8f, true, false),
        };
        foreach (var m in moods)
        {
            // For the third mood this gives "Game_Comb_Urge wait_tuvel", with the space.
            var wait = b.Anim($"Game_Comb_{m.Name} wait_tuvel", 2.0f);
            Face(wait, m.Eyes, m.Mouth);
            Breathe(wait);
            wait.RotLoop("head", 0, 3 * m.Speed, 0, -3 * m.Speed);
            if (m.Angry)
            {
                wait.Rot("arm_l", (0, -40), (2.0f, -40));
                wait.Rot("arm_r", (0, 40), (2.0f, 40));
                // Listing the swing twice gives two tail swings per clip, where the other moods
                // have one.
                wait.RotLoop("tail", 0, 28, 0, -20, 0, 28, 0, -20);
                wait.Show("mark", (0, "anger"));
                wait.ScaleLoop("mark", (1, 1), (1.25f, 1.25f), (1, 1), (1.25f, 1.25f));
                wait.RotLoop("foot_r", 0, -16, 0, -16, 0, -16, 0, -16);
            }
            else if (m.Urging)
            {
                // The raised arm beckons twice in the clip and is back at -150 at the end.
                wait.Rot("arm_r", (0, -150), (0.5f, -165), (1.0f, -150), (1.5f, -165), (2.0f, -150));
                wait.RotLoop("arm_l", 0, -6);
                wait.RotLoop("foot_l", 0, 14, 0, 14, 0, 14, 0, 14);
                wait.RotLoop("tail", 0, 16, 0, -12);
                wait.Blink(1.2f);
            }
            else
            {
                wait.RotLoop("arm_l", 0, -5);
                wait.RotLoop("arm_r", 0, 5);
                wait.RotLoop("tail", 0, 12, 0, -9);
                // Blinking is only for the plain "eye" attachment. In this branch that means the
                // first mood, as the second waits with "eye_happy".
                if (m.Eyes == "eye") wait.Blink(0.9f);
            }
            MascotMoves.Ears(wait, false);
        }

        // Grooming: leaning into the comb, purring.
        void Groom(string name, Mood m)
        {
            // Repeats while the comb is in use, so every track ends as it began. The length is 1.2
            // for all moods.
            var a = b.Anim(name, 1.2f);
            Face(a, m.GroomEyes, m.GroomMouth);
            // The head starts at 10, shifted by 4 and 4, which is where the lead-in leaves it. The
            // ears match it in the same way.
            a.Rot("head", (0, 10), (0.6f, 16), (1.2f, 10));
            a.Move("head", (0, 4, 4), (0.6f, 8, 6), (1.2f, 4, 4));
            a.RotLoop("body", 2, 5);
            // An angry mascot keeps its arms tight, starting from the same -40 and 40 as in its
            // waiting clip; the others let them hang loose.
            a.RotLoop("arm_l", m.Angry ? -40 : 8, m.Angry ? -36 : 14);
            a.RotLoop("arm_r", m.Angry ? 40 : -8, m.Angry ? 36 : -14);
            a.RotLoop("tail", 0, m.Angry ? 24 : 8, 0, m.Angry ? -16 : -6);
            a.Rot("ear_l", (0, -10), (0.6f, -14), (1.2f, -10));
            a.Rot("ear_r", (0, 6), (0.6f, 2), (1.2f, 6));
            if (!m.Angry)
            {
                a.Show("heart1", (0, "heart"));
                a.Move("heart1", (0, 40, 80), (1.2f, 60, -20));
                // The heart is clear at both ends, so its return from the top of its path to the
                // bottom doesn't show on repeat.
                a.Tint("heart1", (0, Clear), (0.3f, Solid), (0.9f, Solid), (1.2f, Clear));
                a.Scale("heart1", (0, 0.6f, 0.6f), (1.2f, 0.9f, 0.9f));
            }
        }

        // Lead-in: from the waiting face to the grooming pose.
        void LeadIn(string name, Mood m)
        {
            // Ends on the first head and ear keys of Groom, so the two clips join without a jump.
            // The face changes halfway, at 0.25.
            var a = b.Anim(name, 0.5f);
            a.Show("eye_l", (0, m.Eyes), (0.25f, m.GroomEyes));
            a.Show("eye_r", (0, m.Eyes), (0.25f, m.GroomEyes));
            a.Show("mouth", (0, m.Mouth), (0.25f, m.GroomMouth));
            a.Rot("head", (0, 0), (0.5f, 10));
            a.Move("head", (0, 0, 0), (0.5f, 4, 4));
            a.Scale("body", (0, 1, 1), (0.2f, 1.04f, 0.96f), (0.5f, 1, 1));
            a.Rot("ear_l", (0, 0), (0.5f, -10));
            a.Rot("ear_r", (0, 0), (0.5f, 6));
        }

        // Round won: a satisfied little show, bigger for happier moods.
        void Won(string name, Mood m, bool hearts)
        {
            var a = b.Anim(name, 1.0f);
            a.Show("eye_l", (0, "eye_happy"));
            a.Show("eye_r", (0, "eye_happy"));
            a.Show("mouth", (0, m.Angry ? "mouth_smile" : "mouth_wide"));
            // A win with hearts hops 50 high, others 24. Both land at 0.5, where the body is
            // squashed and the "land" event fires; all three must move together.
            a.MoveC("pos", AnimBuilder.EaseOut, (0, 0, 0), (0.25f, 0, hearts ? -50 : -24), (0.5f, 0, 0), (1.0f, 0, 0));
            a.Scale("body", (0, 1.06f, 0.92f), (0.25f, 0.96f, 1.06f), (0.5f, 1.08f, 0.9f), (0.7f, 1, 1), (1.0f, 1, 1));
            a.Rot("arm_l", (0, 0), (0.25f, 150), (0.6f, 130), (1.0f, 10));
            a.Rot("arm_r", (0, 0), (0.25f, -150), (0.6f, -130), (1.0f, -10));
            a.RotLoop("tail", 0, 20, 0, -14);
            a.Rot("head", (0, 0), (0.25f, -6), (0.5f, 6), (1.0f, 0));
            if (m.Angry)
            {
                // The anger mark is still there at the start and goes at 0.2, as the mood gives
                // way.
                a.Show("mark", (0, "anger"), (0.2f, null));
            }
            if (hearts)
            {
                a.Show("heart1", (0.1f, "heart"));
                // The second heart comes in later and fades in more slowly than the first, so the
                // two don't rise as a pair.
                a.Show("heart2", (0.25f, "heart"));
                a.Move("heart1", (0, 40, 100), (1.0f, 0, -40));
                a.Move("heart2", (0, -40, 120), (1.0f, 0, -20));
                a.Tint("heart1", (0, Clear), (0.3f, Solid), (0.8f, Solid), (1.0f, Clear));
                a.Tint("heart2", (0, Clear), (0.45f, Solid), (0.85f, Solid), (1.0f, Clear));
            }
            a.Event(0.5f, "land");
        }

        // The number in a name isn't a fixed stage. Moods with a lead-in count lead-in, grooming,
        // win as 1 to 3; those without start at the grooming clip with no number, so their
        // "Combed2" is the win, while for the others it is the grooming.
        Groom("Game_Comb_nomal Combed_tuvel", moods[0]);
        Won("Game_Comb_nomal Combed2_tuvel", moods[0], false);
        LeadIn("Game_Comb_Leisurely Combed1_tuvel", moods[1]);
        Groom("Game_Comb_Leisurely Combed2_tuvel", moods[1]);
        Won("Game_Comb_Leisurely Combed3_tuvel", moods[1], true);
        Groom("Game_Comb_Urge Combed_tuvel", moods[2]);
        Won("Game_Comb_Urge Combed2_tuvel", moods[2], false);
        LeadIn("Game_Comb_Impatient Combed1_tuvel", moods[3]);
        Groom("Game_Comb_Impatient Combed2_tuvel", moods[3]);
        Won("Game_Comb_Impatient Combed3_tuvel", moods[3], false);

        var happy = b.Anim("Game_Comb_happy_tuvel", 1.2f);
        Face(happy, "eye_happy", "mouth_wide");
        // Two hops, 70 and then 20 high, landing at 0.6 and 1.0. The body scale squashes at the
        // same times, less at the second landing.
        happy.MoveC("pos", AnimBuilder.EaseOut, (0, 0, 0), (0.3f, 0, -70), (0.6f, 0, 0), (0.8f, 0, -20), (1.0f, 0, 0), (1.2f, 0, 0));
        happy.Scale("body", (0, 1.08f, 0.9f), (0.3f, 0.95f, 1.08f), (0.6f, 1.08f, 0.9f), (0.8f, 1, 1), (1.0f, 1.04f, 0.96f), (1.2f, 1, 1));
        happy.Rot("arm_l", (0, 20), (0.3f, 160), (0.6f, 140), (1.2f, 20));
        happy.Rot("arm_r", (0, -20), (0.3f, -160), (0.6f, -140), (1.2f, -20));
        happy.RotLoop("tail", 0, 24, 0, -16);
        happy.Show("heart1", (0, "heart"));
        happy.Show("heart2", (0.2f, "heart"));
        happy.Move("heart1", (0, 60, 160), (1.2f, 20, -40));
        happy.Move("heart2", (0, -60, 180), (1.2f, -20, -30));
        happy.Tint("heart1", (0, Clear), (0.3f, Solid), (0.9f, Solid), (1.2f, Clear));
        happy.Tint("heart2", (0, Clear), (0.5f, Solid), (1.0f, Solid), (1.2f, Clear));
        MascotMoves.Ears(happy, false);

        var shake = b.Anim("Game_Comb_shake_tuvel", 0.9f);
        Face(shake, "eye_angry", "mouth_wavy");
        shake.Show("mark", (0, "anger"));
        var rs = new List<(float, float)>();
        // Ten keys, 0.1 apart: 0, then -12 and 12 in turn, then 0. The zeros at both ends let the
        // shake start and stop in the upright pose.
        for (int i = 0; i <= 9; i++) rs.Add((i * 0.1f, i == 0 || i == 9 ? 0 : (i % 2 == 0 ? 12 : -12)));
        shake.Rot("body", rs.ToArray());
        // The head turns against the body at 0.8 of its angle: when the body is at -12, the head
        // is at 9.6.
        shake.Rot("head", rs.Select(k => (k.Item1, -k.Item2 * 0.8f)).ToArray());
        shake.Rot("arm_l", (0, -40), (0.9f, -40));
        shake.Rot("arm_r", (0, 40), (0.9f, 40));
        shake.RotLoop("tail", 0, 30, 0, -30, 0, 30);
        shake.ScaleLoop("mark", (1, 1), (1.3f, 1.3f), (1, 1), (1.3f, 1.3f));
    }

    /// <summary>
    /// The bottle sits in its own "prop" slot and is keyed apart from the arms. Wherever it is held
    /// up, its keys share their times with those of the right arm; change one without the other and
    /// the bottle leaves the hand.
    /// </summary>
    static void Soda(SkelBuilder b)
    {
        var hug = b.Anim("Game_Drunk_HugBottle_tuvel", 2.4f);
        hug.Show("prop", (0, "bottle"));
        hug.Move("prop", (0, 0, 30), (2.4f, 0, 30));
        hug.RotLoop("prop", -4, 4);
        Face(hug, "eye_happy", "mouth_smile");
        hug.Rot("arm_l", (0, -42), (1.2f, -38), (2.4f, -42));
        hug.Rot("arm_r", (0, 42), (1.2f, 38), (2.4f, 42));
        hug.RotLoop("head", 6, -2);
        hug.RotLoop("body", -3, 3);
        Breathe(hug);
        hug.RotLoop("tail", 0, 14, 0, -10);
        MascotMoves.Ears(hug, false);

        var show = b.Anim("Game_Drunk_Show_tuvel", 1.0f);
        show.Show("prop", (0, "bottle"));
        show.Move("prop", (0, 128, -150), (0.5f, 128, -162), (1.0f, 128, -150));
        show.Rot("prop", (0, 10), (0.5f, 4), (1.0f, 10));
        show.Rot("arm_r", (0, -165), (0.5f, -158), (1.0f, -165));
        show.Rot("arm_l", (0, -20), (0.5f, -10), (1.0f, -20));
        Face(show, "eye", "mouth_open");
        show.MoveLoop("pos", (0, 0), (0, -10));
        show.Rot("head", (0, -6), (0.5f, -3), (1.0f, -6));
        show.RotLoop("tail", 0, 16, 0, -12);

        var shakeIt = b.Anim("Game_Drunk_Shake_tuvel", 0.4f);
        shakeIt.Show("prop", (0, "bottle"));
        // Two strokes per clip. The bottle is high, at -70, when the right arm is at -125, and
        // low, at -20, when it is at -100.
        shakeIt.Move("prop", (0, 150, -70), (0.1f, 150, -20), (0.2f, 150, -70), (0.3f, 150, -20), (0.4f, 150, -70));
        shakeIt.Rot("prop", (0, -16), (0.1f, 16), (0.2f, -16), (0.3f, 16), (0.4f, -16));
        shakeIt.Rot("arm_r", (0, -125), (0.1f, -100), (0.2f, -125), (0.3f, -100), (0.4f, -125));
        shakeIt.Rot("arm_l", (0, -70), (0.1f, -50), (0.2f, -70), (0.3f, -50), (0.4f, -70));
        Face(shakeIt, "eye_angry", "mouth_wavy");
        shakeIt.MoveLoop("pos", (0, 0), (0, -8), (0, 0), (0, -8));
        shakeIt.RotLoop("head", -3, 3, -3, 3);
        shakeIt.RotLoop("tail", -20, 20);

        // Starts from the first keys of the shaking clip: bottle at 150 and -70, tilted by -16,
        // arms at -125 and -70. The full bottle becomes the empty one at 0.5, while the foam is
        // still opaque.
        var spray = b.Anim("Game_Drunk_Spray_tuvel", 1.2f);
        spray.Show("prop", (0, "bottle"), (0.5f, "bottle_empty"));
        spray.Move("prop", (0, 150, -70), (0.2f, 140, -90), (1.2f, 140, -90));
        spray.Rot("prop", (0, -16), (0.2f, -8), (1.2f, -8));
        spray.Rot("arm_r", (0, -125), (0.2f, -130), (1.2f, -130));
        spray.Rot("arm_l", (0, -70), (0.2f, 120), (1.2f, 100));
        spray.Show("spray", (0.1f, "foam"));
        // The repeated key at 0.1 holds the foam small until it appears, so the burst starts from
        // 0.2. Without it the foam would show up already partly grown.
        spray.ScaleC("spray", AnimBuilder.Overshoot, (0, 0.2f, 0.2f), (0.1f, 0.2f, 0.2f), (0.4f, 1.4f, 1.4f), (1.2f, 1.8f, 1.8f));
        spray.Move("spray", (0, 0, 0), (0.4f, 0, -60), (1.2f, 0, -140));
        spray.Tint("spray", (0, Solid), (0.8f, Solid), (1.2f, Clear));
        spray.Show("eye_l", (0, "eye_wide"), (0.6f, "eye_happy"));
        spray.Show("eye_r", (0, "eye_wide"), (0.6f, "eye_happy"));
        spray.Show("mouth", (0, "mouth_o"), (0.6f, "mouth_wide"));
        spray.Rot("body", (0, 0), (0.2f, -10), (0.6f, -6), (1.2f, 0));
        spray.Move("root", (0, 0, 0), (0.2f, -24, 0), (1.2f, -20, 0));
        // Fires at the moment the foam appears; keep both at 0.1.
        spray.Event(0.1f, "spray");

        var empty = b.Anim("Game_Drunk_EmptyShow_tuvel", 1.0f);
        empty.Show("prop", (0, "bottle_empty"));
        empty.Move("prop", (0, 140, -40), (1.0f, 140, -40));
        empty.RotLoop("prop", -20, 10);
        empty.Rot("arm_r", (0, -110), (0.5f, -100), (1.0f, -110));
        empty.RotLoop("arm_l", 20, 40);
        Face(empty, "eye_dizzy", "mouth_wavy");
        empty.Show("dizzy", (0, "stars"));
        // A full turn ends in the same direction as it began, so the stars don't jump when the
        // clip repeats.
        empty.RotC("dizzy_spin", [], (0, 0), (0.5f, 180), (1.0f, 360));
        empty.RotLoop("body", -6, 6);
        empty.RotLoop("head", 8, -8);
        empty.Rot("ear_l", (0, -20), (1.0f, -20));
        empty.Rot("ear_r", (0, 20), (1.0f, 20));
    }

    /// <summary>
    /// An entrance, a pop-up from nothing and eight poses built from one table.
    /// </summary>
    static void Puzzle(SkelBuilder b)
    {
        var open = b.Anim("Game_Puzzle_open_tuvel", 1.0f);
        // Rises from 300 below and arrives at 0.5, just as the right arm reaches the top of its
        // first wave.
        open.MoveC("pos", AnimBuilder.Overshoot, (0, 0, 300), (0.5f, 0, 0), (1.0f, 0, 0));
        open.Rot("arm_r", (0, 0), (0.5f, -150), (0.65f, -125), (0.8f, -150), (1.0f, -125));
        Face(open, "eye_happy", "mouth_wide");
        open.Scale("body", (0, 1, 1), (0.5f, 0.95f, 1.06f), (0.65f, 1.05f, 0.95f), (1.0f, 1, 1));
        MascotMoves.Ears(open, false);

        // Its first frame is the empty stage (the game freezes it there while the curtain opens).
        var blank = b.Anim("Game_Puzzle_blank_tuvel", 0.6f);
        // A root scale of 0 is what leaves the first frame empty; any other first value would show
        // the mascot there.
        blank.ScaleC("root", AnimBuilder.Overshoot, (0, 0, 0), (0.45f, 1, 1), (0.6f, 1, 1));

        // A row's position sets both the number in the clip's name and the special cases below,
        // which test the index. Inserting or moving a row shifts both.
        var poses = new (float armL, float armR, string eyes, string mouth, float body)[]
        {
            (138, -138, "eye_happy", "mouth_wide", 0),
            (0, -150, "eye", "mouth_smile", 0),
            (-124, 124, "eye_happy", "mouth_o", 0),
            (90, -40, "eye", "mouth_open", -14),
            (90, -90, "eye", "mouth_smile", 0),
            (118, -118, "eye_happy", "mouth_smile", 0),
            (0, 150, "eye", "mouth_flat", 0),
            (-30, 30, "eye_happy", "mouth_open", 0),
        };
        for (int i = 0; i < poses.Length; i++)
        {
            var (armL, armR, eyes, mouth, body) = poses[i];
            // The written zero makes two digits for up to nine poses: index 3 gives "style04",
            // while index 9 would give "style010".
            var a = b.Anim($"Game_Puzzle_style0{i + 1}_tuvel", 1.6f);
            Face(a, eyes, mouth);
            a.Rot("arm_l", (0, armL), (0.8f, armL + 6), (1.6f, armL));
            // The second pose waves its right arm twice, from -150 to -128 and back. In the rest
            // the arm sways by 6, opposite in sign to the left, so the pair moves as mirror
            // images.
            a.Rot("arm_r", i == 1 ? [(0, armR), (0.4f, armR + 22), (0.8f, armR), (1.2f, armR + 22), (1.6f, armR)] : [(0, armR), (0.8f, armR - 6), (1.6f, armR)]);
            a.Rot("body", (0, body), (1.6f, body));
            a.RotLoop("tail", 0, 10, 0, -8);
            // The leaning pose, with its body at -14, also lifts and turns the right foot.
            if (i == 3)
            {
                a.Move("foot_r", (0, 12, -22), (1.6f, 12, -22));
                a.Rot("foot_r", (0, 24), (1.6f, 24));
            }
            if (i == 5)
            {
                a.Show("heart1", (0, "heart"));
                a.Move("heart1", (0, 120, -20), (0.8f, 120, -28), (1.6f, 120, -20));
                a.ScaleLoop("heart1", (1.3f, 1.3f), (1.5f, 1.5f));
            }
            // A crouch: the whole figure drops by 18, the body is pressed wide and flat, and the
            // feet move apart. It keys the body's scale itself, with a small pulse of its own, so
            // Breathe is kept for the other poses.
            if (i == 7)
            {
                a.Move("pos", (0, 0, 18), (1.6f, 0, 18));
                a.Scale("body", (0, 1.08f, 0.88f), (0.8f, 1.1f, 0.86f), (1.6f, 1.08f, 0.88f));
                a.Move("foot_l", (0, -14, 0), (1.6f, -14, 0));
                a.Move("foot_r", (0, 14, 0), (1.6f, 14, 0));
            }
            else Breathe(a);
            // Poses with happy eyes don't blink; the second, fourth, fifth and seventh do.
            if (eyes == "eye") a.Blink(0.9f);
        }
    }
}
