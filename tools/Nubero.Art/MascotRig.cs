/*
 * Defines the colours, the looks and the skeleton both mascots are made from. Build lays out
 * bones, then slots, and then runs DrawBody, DrawFace, DrawEffects and DrawProps, which attach
 * drawings to those slots by name; it adds no animations and returns the builder for more. Names
 * stay the same for both species, while positions, paths and colours branch on Look. Animations
 * pick bones, slots and drawings by name, so a rename here must be repeated in the code that keys
 * them. Coordinates are local to the bone, with negative y upwards.
 */
using System.Text.Json.Nodes;
using static Nubero.Art.Shapes;

namespace Nubero.Art;

/// <summary>
/// The shared rig of both mascots (same bones and slots, so one motion library drives both) and the drawings
/// that make each one itself: Tuvel, a round orange rabbit, and Marra, a soft pink cat.
/// </summary>
internal static class MascotRig
{
    /// <summary>
    /// Outline colour of shared effects and props such as the cloud and the bottle. Bodies and
    /// faces take their outline from the palette's Line instead, which is a different brown for
    /// Marra.
    /// </summary>
    public const string Ink = "402E29";
    public const string Cream = "FFF6E8";
    public const string White = "FFFFFF";
    public const string Brown = "6A4E3A";
    public const string Orange = "F08A18";
    public const string Pink = "FF9EB8";
    public const string Blush = "FF8FB0";
    public const string Water = "BFE3F5";
    public const string Red = "C7382F";

    /// <summary>
    /// Main fills the fur through Fur, Light and Dark paint highlight and shade over it, and Line
    /// strokes the outlines. EarInner also colours the belly heart.
    /// </summary>
    public sealed record Palette(string Main, string Light, string Dark, string Belly, string Line, string EarInner, string Nose, string Cheek);

    public static readonly Palette TuvelColors = new("F08A18", "FFB457", "D46F0C", Cream, Ink, "FFB3C6", "FF7C9C", Blush);
    public static readonly Palette MarraColors = new("FF9EB8", "FFD3DF", "F0789A", Cream, "5A4036", "FFE4EC", "E8668A", "F25C87");

    /// <summary>
    /// What makes a mascot itself on the shared rig: its species (a rabbit's long ears, puff tail, button nose and
    /// front teeth, or a cat's pointed ears, long tail, whiskers and stripes), its colours, and her lashes and belly heart.
    /// </summary>
    public sealed record Look(bool Rabbit, Palette Colors, bool Lashes);

    /// <summary>
    /// Must stay below the palettes: static fields are initialised in the order they are written,
    /// so a look placed above them would hold null Colors.
    /// </summary>
    public static readonly Look TuvelLook = new(Rabbit: true, TuvelColors, Lashes: false);
    public static readonly Look MarraLook = new(Rabbit: false, MarraColors, Lashes: true);

    public static SkelBuilder Build(string name, Look look)
    {
        var (rabbit, p) = (look.Rabbit, look.Colors);
        var b = new SkelBuilder(name, 420, 540);
        // Positions add up along the parents: the head sits at -22 - 126 = -148 and the face at
        // -240. dizzy is flattened to 0.35 of its height, so stars turned by dizzy_spin inside it
        // follow a flat ring. The rabbit's bubble has a radius of 200 * 1.26 = 252 around -272 and
        // reaches up to -524, past the ear tips near -490; the cat's, with radius 200, reaches
        // -436.
        b.Bone("root", null)
         .Bone("pos", "root")
         .Bone("foot_l", "pos", -44, -14).Bone("foot_r", "pos", 44, -14)
         .Bone("body", "pos", 0, -22)
         .Bone("tail", "body", rabbit ? 92 : 66, rabbit ? -30 : -36)
         .Bone("arm_l", "body", -76, -112).Bone("arm_r", "body", 76, -112)
         .Bone("prop", "body", 0, -64)
         .Bone("spray", "prop", 0, -96)
         .Bone("head", "body", 0, -126)
         .Bone("ear_l", "head", rabbit ? -44 : -76, rabbit ? -188 : -166, rabbit ? -13 : -16)
         .Bone("ear_r", "head", rabbit ? 44 : 76, rabbit ? -188 : -166, rabbit ? 17 : 16)
         .Bone("face", "head", 0, -92)
         .Bone("eyes", "face", 0, -2)
         .Bone("eye_l", "eyes", -50, 0).Bone("eye_r", "eyes", 50, 0)
         .Bone("mouth", "face", 0, 30)
         .Bone("blow", "face", 0, 52)
         .Bone("hat", "head", 0, -184)
         .Bone("think", "head", 168, -250)
         .Bone("think_d1", "think", -26, -4).Bone("think_d2", "think", 0, -4).Bone("think_d3", "think", 26, -4)
         .Bone("z1", "head", 120, -180).Bone("z2", "head", 150, -230)
         .Bone("sweat", "head", 112, -150)
         .Bone("mark", "head", -100, -176)
         .Bone("dizzy", "head", 0, -214, 0, 1, 0.35f).Bone("dizzy_spin", "dizzy")
         .Bone("note1", "root", -125, -330).Bone("note2", "root", 120, -380)
         .Bone("heart1", "root", -120, -430).Bone("heart2", "root", 120, -470)
         // A rabbit's bubble is larger and higher, so it holds the long ears too.
         .Bone("bubble", "root", 0, rabbit ? -272 : -236);

        // The shadow hangs on root and so stays down when pos hops. Slots given null start empty
        // and wait for an animation to show something. scarf and hat name drawings that this class
        // does not attach; MascotArt adds them with a skin.
        b.Slot("shadow", "root", "shadow")
         .Slot("tail", "tail", "tail")
         .Slot("foot_l", "foot_l", "foot").Slot("foot_r", "foot_r", "foot")
         .Slot("body", "body", "body")
         .Slot("belly", "body", "belly")
         .Slot("scarf", "body", "scarf")
         .Slot("ear_l", "ear_l", "ear").Slot("ear_r", "ear_r", "ear")
         .Slot("head", "head", "head")
         .Slot("muzzle", "face", "muzzle")
         .Slot("blush", "face", "blush")
         .Slot("eye_l", "eye_l", "eye").Slot("eye_r", "eye_r", "eye")
         .Slot("mouth", "mouth", "mouth_smile")
         .Slot("whiskers", "face", rabbit ? null : "whiskers")
         .Slot("hat", "hat", "hat")
         .Slot("prop", "prop", null)
         .Slot("arm_l", "arm_l", "arm").Slot("arm_r", "arm_r", "arm")
         .Slot("blow", "blow", null)
         .Slot("spray", "spray", null)
         .Slot("bubble", "bubble", null)
         .Slot("think", "think", null)
         .Slot("think_d1", "think_d1", null).Slot("think_d2", "think_d2", null).Slot("think_d3", "think_d3", null)
         .Slot("z1", "z1", null).Slot("z2", "z2", null)
         .Slot("sweat", "sweat", null)
         .Slot("mark", "mark", null)
         .Slot("dizzy", "dizzy_spin", null)
         .Slot("note1", "note1", null).Slot("note2", "note2", null)
         .Slot("heart1", "heart1", null).Slot("heart2", "heart2", null);

        b.Att("shadow", "shadow", Of(Ellipse(0, 0, 108, 15, Ink).Alpha(0.16f).Blur(5)));
        DrawBody(b, look);
        DrawFace(b, look);
        // This scale belongs to the bubble bone's height chosen above; changing one without the
        // other moves the circle off the figure it surrounds.
        DrawEffects(b, p, bubbleScale: rabbit ? 1.26f : 1f);
        DrawProps(b);
        return b;
    }

    // Flat fills with a painted highlight: gradient fills over large areas cost several times more per frame.
    static JsonNode Fur(Palette p, float cx, float cy, float r) => JsonValue.Create(p.Main)!;

    static void DrawBody(SkelBuilder b, Look look)
    {
        var (rabbit, p) = (look.Rabbit, look.Colors);
        string line = p.Line;
        if (rabbit)
        {
            b.Att("tail", "tail", Of(
                Circle(0, 0, 31, White, line, 5),
                Path("M-26,14 C-10,28 16,26 28,8 C24,22 8,32 -8,28 Z", Cream),
                Circle(-14, -14, 9, White).Alpha(0.8f)));
        }
        else
        {
            // One curve is stroked twice, 36 wide in the outline colour and then 25 wide in fur,
            // which leaves 5.5 of outline along each side. The tip is a circle of radius 12.5,
            // half the fur width, so it closes flush with the end.
            const string tail = "M0,0 C46,-4 80,-40 68,-94 C62,-116 44,-122 34,-110";
            b.Att("tail", "tail", Of(
                Line(tail, line, 36),
                Line(tail, p.Main, 25),
                Circle(34, -110, 12.5f, Cream)));
        }
        // Fur gives the flat Main colour whatever centre and radius are passed. It makes a new
        // node per call, which matters because a JsonNode can have just one parent.
        b.Att("foot_l", "foot", Of(Ellipse(0, 0, 35, 20, Fur(p, -10, -10, 44), line, 5)));
        b.Att("foot_r", "foot", Of(Ellipse(0, 0, 35, 20, Fur(p, -10, -10, 44), line, 5)));
        b.Att("body", "body", Of(
            Path("M-88,-8 C-102,-62 -84,-130 0,-134 C84,-130 102,-62 88,-8 C70,10 -70,10 -88,-8 Z", Fur(p, -34, -100, 170), line, 5),
            Path("M60,-16 C84,-30 90,-70 80,-100 C96,-70 96,-30 80,-10 C72,-4 60,-8 60,-16 Z", p.Dark).Alpha(0.35f),
            Ellipse(-50, -92, 18, 26, p.Light).Alpha(0.7f)));
        // Lashes also decides the belly heart. The other branch still has to supply a shape, so it
        // repeats the ellipse with a null fill, which paints nothing over the belly.
        b.Att("belly", "belly", Of(
            Ellipse(0, -50, 56, 46, p.Belly),
            look.Lashes ? Path("M-8,-56 C-8,-62 0,-62 0,-56 C0,-62 8,-62 8,-56 C8,-50 0,-46 0,-44 C0,-46 -8,-50 -8,-56 Z", p.EarInner) : Ellipse(0, -50, 56, 46, null)));
        foreach (var side in new[] { "arm_l", "arm_r" })
        {
            float s = side == "arm_l" ? 1 : -1;
            b.Att(side, "arm", Of(
                Ellipse(0, 30, 21, 35, Fur(p, -6 * s, 10, 46), line, 5),
                Ellipse(0, 52, 13, 9, Cream).Alpha(0.9f)), rotation: 10 * s);
        }
        // The head and ears differ by species; their shading is drawn the same way.
        string ear = rabbit ? "M-27,12 C-36,-50 -32,-132 0,-154 C32,-132 36,-50 27,12 Z" : "M-40,14 C-36,-24 -22,-56 -6,-74 C-1,-79 5,-79 9,-73 C24,-52 38,-20 40,14 Z";
        string inner = rabbit ? "M-13,2 C-19,-46 -15,-112 0,-130 C15,-112 19,-46 13,2 Z" : "M-24,8 C-20,-18 -12,-40 -1,-56 C8,-40 17,-18 22,8 Z";
        // Both ears share one drawing; left and right differ by the position and tilt of their
        // bones.
        foreach (var side in new[] { "ear_l", "ear_r" })
            b.Att(side, "ear", Of(Path(ear, Fur(p, 0, 0, 0), line, 5), Path(inner, p.EarInner)));
        // Collected in a list because the species add different numbers of strokes: one tuft for
        // the rabbit, seven stripes for the cat.
        var head = new List<JsonObject>
        {
            Path(rabbit
                ? "M-120,-98 C-122,-170 -66,-202 0,-202 C66,-202 122,-170 120,-98 C118,-32 68,4 0,4 C-68,4 -118,-32 -120,-98 Z"
                : "M-128,-96 C-130,-170 -70,-206 0,-206 C70,-206 130,-170 128,-96 C126,-30 72,4 0,4 C-72,4 -126,-30 -128,-96 Z", Fur(p, 0, 0, 0), line, 5),
            Path(rabbit
                ? "M96,-60 C112,-84 116,-120 108,-146 C124,-118 124,-70 100,-40 C92,-34 88,-50 96,-60 Z"
                : "M102,-56 C118,-82 122,-120 114,-146 C130,-118 130,-70 106,-38 C98,-32 94,-48 102,-56 Z", p.Dark).Alpha(0.3f),
            Ellipse(rabbit ? -58 : -60, -150, rabbit ? 40 : 42, 24, p.Light).Alpha(0.75f),
        };
        if (rabbit) head.Add(Line("M-12,-200 C-10,-222 10,-226 8,-206", line, 5));
        else
        {
            foreach (var stripe in new[] { "M-20,-202 Q-16,-186 -22,-174", "M0,-204 L0,-178", "M20,-202 Q16,-186 22,-174" }) head.Add(Line(stripe, p.Dark, 8));
            foreach (var stripe in new[] { "M-126,-112 L-108,-108", "M-125,-92 L-108,-94", "M126,-112 L108,-108", "M125,-92 L108,-94" }) head.Add(Line(stripe, p.Dark, 7));
        }
        // Added after the stripes so that the soft shine lies over them.
        head.Add(Ellipse(rabbit ? -60 : -62, -160, rabbit ? 26 : 28, rabbit ? 14 : 15, White).Alpha(rabbit ? 0.35f : 0.3f).Blur(4));
        b.Att("head", "head", head);
    }

    static void DrawFace(SkelBuilder b, Look look)
    {
        var (rabbit, p) = (look.Rabbit, look.Colors);
        string line = p.Line;
        // Half width and half height of the muzzle ellipse. The cat's reaches x 62, and its
        // whiskers start at 64, just outside it.
        float muzzleW = rabbit ? 44 : 62, muzzleH = rabbit ? 28 : 38;
        b.Att("muzzle", "muzzle", Of(
            Ellipse(0, rabbit ? 26 : 32, muzzleW, muzzleH, "FFFDF8"),
            rabbit
                ? Ellipse(0, 14, 8, 5.5f, p.Nose, line, 2)
                : Path("M-10,13 Q0,9 10,13 Q5,22 0,23 Q-5,22 -10,13 Z", p.Nose, line, 2.5f)));
        b.Att("blush", "blush", Of(
            Ellipse(-84, 24, 21, 12, p.Cheek).Alpha(0.7f).Blur(3),
            Ellipse(84, 24, 21, 12, p.Cheek).Alpha(0.7f).Blur(3)));
        // Attached for both species, but the whiskers slot starts empty on a rabbit, so there they
        // stay hidden unless an animation shows them.
        b.Att("whiskers", "whiskers", Of(
            Line("M-64,22 L-108,14", line, 3).Alpha(0.55f), Line("M-64,32 L-106,40", line, 3).Alpha(0.55f),
            Line("M64,22 L108,14", line, 3).Alpha(0.55f), Line("M64,32 L106,40", line, 3).Alpha(0.55f)));

        // Radii of the open eye. eye_sleepy, eye_wide and eye_angry are measured from them as
        // well, so these variants change size together.
        float ew = rabbit ? 16.5f : 17, eh = rabbit ? 21.5f : 21;
        // s is -1 on the left and 1 on the right and mirrors lashes and brows; for eye_l the lash
        // runs from -13,-15 to -21,-22, up and outward. Both slots receive the same names, so an
        // animation can give either eye any of these expressions.
        foreach (var (slot, s) in new[] { ("eye_l", -1f), ("eye_r", 1f) })
        {
            var eye = new List<JsonObject>
            {
                Ellipse(0, 0, ew, eh, Lin(0, -eh, 0, eh, (0, "5A3F36"), (1, Ink))),
                Circle(-5, -7, rabbit ? 6.5f : 6, White),
                Circle(6, 7, rabbit ? 3 : 2.6f, White),
            };
            if (look.Lashes) eye.Add(Line($"M{13 * s},-15 L{21 * s},-22", line, 3.5f));
            b.Att(slot, "eye", eye);
            b.Att(slot, "eye_closed", Of(Line($"M-15,-1 Q0,10 15,-1", line, 5)));
            b.Att(slot, "eye_happy", Of(Line($"M-15,6 Q0,-12 15,6", line, 5)));
            // For the rabbit ew is 16.5, so the path text contains decimals and relies on the
            // culture MascotArt sets while building. The lid line reaches 2 past the eye on each
            // side, at 18.5.
            b.Att(slot, "eye_sleepy", Of(
                Path($"M-{ew},2 Q0,-4 {ew},2 Q{ew},{eh} 0,{eh} Q-{ew},{eh} -{ew},2 Z", Ink),
                Line($"M-{ew + 2},1 Q0,-5 {ew + 2},1", line, 4.5f)));
            b.Att(slot, "eye_wide", Of(
                Circle(0, 0, ew + 5, White, line, 4),
                Circle(0, 1, 8, Ink),
                Circle(-2.5f, -2, 2.6f, White)));
            b.Att(slot, "eye_dizzy", Of(Line("M0,0 C0,-5 6,-5 6,0 C6,7 -4,8 -8,1 C-12,-8 0,-15 9,-9 C16,-4 15,7 10,12", line, 4)));
            b.Att(slot, "eye_angry", Of(
                Ellipse(0, 3, ew, eh - 4, Ink),
                Circle(-4, -2, 4.5f, White),
                Line($"M{-18 * s},-12 L{18 * s},-27", line, 6)));
            b.Att(slot, "eye_star", Of(
                Path("M0,-17 L5,-5 L17,-5 L7,3 L11,16 L0,8 L-11,16 L-7,3 L-17,-5 L-5,-5 Z", Orange, line, 3)));
        }

        string tongue = rabbit ? "FF8FB0" : "FF7C9C";
        string teeth = rabbit ? "M-7,1 L7,1 L7,9 Q0,11 -7,9 Z" : "";
        // Adds the front teeth as the last shape for a rabbit and returns the shapes unchanged for
        // a cat, so the smile, open and wide mouths need no species test of their own.
        JsonObject[] WithTeeth(params JsonObject[] shapes) =>
            rabbit ? shapes.Append(Path(teeth, White, line, 2)).ToArray() : shapes;
        // The short upright stroke joins mouth and nose. The mouth bone lies at 30 on the face, so
        // the rabbit's stroke starts at 30 - 10 = 20, below a nose that ends at 19.5; the cat's
        // starts at 23, where its nose ends.
        b.Att("mouth", "mouth_smile", WithTeeth(
            Line(rabbit ? "M0,-10 L0,-2 M-14,0 Q-7,8 0,-1 Q7,8 14,0" : "M0,-7 L0,1 M-18,0 Q-9,10 0,1 Q9,10 18,0", line, 4.5f)));
        b.Att("mouth", "mouth_open", WithTeeth(
            Path("M-15,0 Q0,-3 15,0 Q13,24 0,26 Q-13,24 -15,0 Z", "7A3B33", line, 4),
            Ellipse(0, 18, 8, 5, tongue)));
        b.Att("mouth", "mouth_o", Of(Ellipse(0, 8, 7, 9, "7A3B33", line, 4), Ellipse(0, 13, 4, 3, tongue)));
        b.Att("mouth", "mouth_wide", WithTeeth(
            Path("M-24,-1 Q0,5 24,-1 Q21,32 0,34 Q-21,32 -24,-1 Z", "7A3B33", line, 4.5f),
            Ellipse(0, 24, 12, 7, tongue)));
        b.Att("mouth", "mouth_flat", Of(Line("M-11,7 Q0,3 11,7", line, 4.5f)));
        b.Att("mouth", "mouth_sad", Of(Line("M-13,10 Q0,0 13,10", line, 4.5f)));
        b.Att("mouth", "mouth_wavy", Of(Line("M-16,8 Q-10,2 -5,8 Q0,13 5,8 Q10,2 16,8", line, 4)));
        b.Att("mouth", "mouth_puff", Of(Circle(0, 8, 6, "7A3B33", line, 3.5f)));
    }

    /// <summary>
    /// Effects look the same on both mascots apart from the thinking dots, which take Dark from the
    /// palette, and the size of the large bubble.
    /// </summary>
    static void DrawEffects(SkelBuilder b, Palette p, float bubbleScale)
    {
        b.Att("think", "cloud", Of(
            Circle(-62, 50, 7, White, Ink, 3.5f),
            Circle(-44, 30, 10, White, Ink, 4),
            Path("M-50,10 C-70,10 -72,-20 -52,-26 C-50,-50 -18,-56 -6,-40 C6,-60 44,-56 46,-32 C70,-30 72,4 50,10 C40,26 -40,26 -50,10 Z", White, Ink, 4.5f)));
        foreach (var d in new[] { "think_d1", "think_d2", "think_d3" }) b.Att(d, "dot", Of(Circle(0, 0, 7, p.Dark)));
        foreach (var z in new[] { "z1", "z2" }) b.Att(z, "z", Of(Line("M-13,-13 L13,-13 L-13,13 L13,13", Brown, 6.5f)));
        b.Att("sweat", "drop", Of(Path("M0,-16 C7,-5 12,2 12,7 C12,14 6,19 0,19 C-6,19 -12,14 -12,7 C-12,2 -7,-5 0,-16 Z", Water, "6E9CB8", 3), Ellipse(-4, 6, 3, 5, White).Alpha(0.8f)));
        b.Att("mark", "anger", Of(
            Line("M-16,-6 Q-6,-6 -6,-16 M6,-16 Q6,-6 16,-6 M16,6 Q6,6 6,16 M-6,16 Q-6,6 -16,6", Red, 6)));
        // Three stars lie about 60 from the centre, to the right, to the left and below, so
        // turning dizzy_spin carries them round at an equal distance.
        b.Att("dizzy", "stars", Of(
            Path("M60,-8 L63,-2 L70,-2 L65,3 L67,10 L60,6 L53,10 L55,3 L50,-2 L57,-2 Z", "FFD05A", Ink, 2.5f),
            Path("M-60,-8 L-57,-2 L-50,-2 L-55,3 L-53,10 L-60,6 L-67,10 L-65,3 L-70,-2 L-63,-2 Z", "FFD05A", Ink, 2.5f),
            Path("M0,52 L3,58 L10,58 L5,63 L7,70 L0,66 L-7,70 L-5,63 L-10,58 L-3,58 Z", "FFD05A", Ink, 2.5f)));
        // note1 and note2 get different pictures under one attachment name, so an animation shows
        // note on either slot.
        var note = Of(Path("M-6,10 C-6,2 8,0 10,6 L10,-24 L26,-30 L26,-20 L14,-16 L14,10 C14,18 -6,20 -6,10 Z", Orange, Ink, 3));
        b.Att("note1", "note", note);
        b.Att("note2", "note", Of(Path("M-14,12 C-14,4 -2,2 0,8 L0,-26 L24,-32 L24,4 C24,12 8,14 8,6 C8,0 18,-2 20,2 L20,-20 L4,-16 L4,12 C4,20 -14,22 -14,12 Z", Pink, Ink, 3)));
        var heart = Of(Path("M0,14 C-26,-2 -26,-22 -12,-24 C-6,-25 -2,-21 0,-16 C2,-21 6,-25 12,-24 C26,-22 26,-2 0,14 Z", "FF7C9C", Ink, 3.5f), Ellipse(-10, -14, 4, 3, White).Alpha(0.8f));
        b.Att("heart1", "heart", heart);
        b.Att("heart2", "heart", heart);
        b.Att("bubble", "bubble", Of(
            Circle(0, 0, 200, "E8F6FF").Alpha(0.3f),
            Circle(0, 0, 200, null, "9FC8E0", 4).Alpha(0.7f),
            Line("M-120,-100 Q-96,-136 -52,-156", White, 12).Alpha(0.85f),
            Circle(110, 96, 10, White).Alpha(0.7f)), scaleX: bubbleScale, scaleY: bubbleScale);
        // Shares its attachment name with the large bubble but belongs to slot blow: a circle of
        // radius 40 near the mouth. Its gradient is almost clear in the middle and denser toward
        // the rim.
        b.Att("blow", "bubble", Of(
            Circle(0, 0, 40, Rad(-10, -14, 46, (0, "FFFFFF10"), (0.75f, "E8F6FF50"), (1, "BFE3F5B0")), "9FC8E0", 3),
            Line("M-24,-18 Q-16,-30 -2,-33", White, 6).Alpha(0.9f)));
    }

    static void DrawProps(SkelBuilder b)
    {
        // Both bottles use this outline, so switching from full to empty keeps the glass in place.
        const string glass = "M-26,-2 C-30,-40 -28,-70 -14,-86 L-12,-112 L12,-112 L14,-86 C28,-70 30,-40 26,-2 C26,8 -26,8 -26,-2 Z";
        // bottle, bottle_empty and laptop share the prop slot, so showing one replaces another.
        b.Att("prop", "bottle", Of(
            Path(glass, Lin(-26, 0, 26, 0, (0, "FFB457"), (0.5f, Orange), (1, "D46F0C")), Ink, 4.5f),
            RRect(-24, -62, 48, 30, 6, Cream),
            Path("M-10,-52 C-10,-56 -4,-56 -4,-52 C-4,-56 2,-56 2,-52 C2,-48 -4,-44 -4,-42 C-4,-44 -10,-48 -10,-52 Z", "FF7C9C"),
            RRect(-14, -124, 28, 14, 4, Brown, Ink, 3.5f),
            Line("M-16,-80 Q-20,-50 -16,-14", White, 5).Alpha(0.6f)));
        b.Att("prop", "bottle_empty", Of(
            Path(glass, Lin(-26, 0, 26, 0, (0, "EAF4FA"), (1, "C9DCE6")), Ink, 4.5f),
            Path("M-24,-14 C-20,-6 20,-6 24,-14 C26,-4 20,4 0,4 C-20,4 -26,-4 -24,-14 Z", Orange).Alpha(0.7f),
            RRect(-24, -62, 48, 30, 6, Cream),
            Line("M-16,-80 Q-20,-50 -16,-14", White, 5).Alpha(0.8f)));
        // The spray bone is a child of prop and sits 96 above it, which puts the foam at the
        // bottle's neck and lets it follow the bottle.
        b.Att("spray", "foam", Of(
            Circle(0, -20, 30, White, "D9CFC4", 3), Circle(-30, 0, 22, Cream, "D9CFC4", 3), Circle(28, 4, 24, White, "D9CFC4", 3),
            Circle(-12, -52, 20, Cream, "D9CFC4", 3), Circle(20, -44, 16, White, "D9CFC4", 3),
            Circle(-44, -36, 8, "FFB457"), Circle(46, -26, 7, "FFB457"), Circle(4, -84, 9, "FFB457")));
        // The base starts at y 44 and the lid ends at 50, so they overlap by 6 and no gap shows at
        // the hinge.
        b.Att("prop", "laptop", Of(
            RRect(-96, -70, 192, 120, 14, Lin(0, -70, 0, 50, (0, "8A6A55"), (1, Brown)), Ink, 5),
            Path("M0,-2 C-16,-14 -16,-28 -6,-30 C-3,-31 -1,-29 0,-26 C1,-29 3,-31 6,-30 C16,-28 16,-14 0,-2 Z", Cream).Alpha(0.9f),
            RRect(-112, 44, 224, 18, 8, "8A6A55", Ink, 5)));
    }
}
