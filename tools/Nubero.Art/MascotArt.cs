/*
 * Maps each skeleton's name to a function that builds it and returns its JSON text; nothing is
 * built until such a function is called, and reading All makes a new dictionary. Both mascots
 * start from the shared rig, add colour variants and skin pieces, then take their home motions
 * from MascotMoves. Tuvel also goes through TuvelGames, and Marra gets aliases under Tuvel's
 * animation names.
 */
using static Nubero.Art.Shapes;
using static Nubero.Art.MascotRig;

namespace Nubero.Art;

/// <summary>Every shipped skeleton, by its folder name under assets/skelo.</summary>
internal static class MascotArt
{
    /// <summary>
    /// These must match the prefixes that MascotMoves.Home joins to a mascot's name, because Marra
    /// builds aliases from them. The two Talk_Tinking animations need their own aliases, as a
    /// number follows the name there.
    /// </summary>
    public static readonly string[] HomeRoles = ["Idle_Normal", "Talk_Normal", "Idle_Sleep", "Idle_Move", "Idle_Dance"];

    public static IReadOnlyDictionary<string, Func<string>> All => new Dictionary<string, Func<string>>
    {
        ["tuvel"] = () => Invariant(Tuvel),
        ["marra"] = () => Invariant(Marra),
        ["giftbox"] = () => Invariant(PropArt.GiftBox),
        ["taphint"] = () => Invariant(PropArt.TapHint),
        ["boss"] = () => Invariant(BossArt.Build),
        ["bubble"] = () => Invariant(PropArt.Bubble),
        ["heart"] = () => Invariant(PropArt.Heart),
        ["curtain"] = () => Invariant(PropArt.Curtain),
        ["sparkle"] = () => Invariant(PropArt.Sparkle),
    };

    // Paths are written with interpolated numbers; they must not pick up a decimal comma.
    static string Invariant(Func<SkelBuilder> build)
    {
        // The switch spans both the build and ToJson, and finally restores the old culture even
        // when a build throws. With a decimal comma, 16.5 in a path would become 16,5 and read as
        // two coordinates.
        var old = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try { return build().ToJson(); }
        finally { System.Globalization.CultureInfo.CurrentCulture = old; }
    }

    public static SkelBuilder Tuvel()
    {
        var b = Build("tuvel", TuvelLook);
        // The first colour of each pair repeats Main, Light and Dark of TuvelColors, so a change
        // to that palette has to be made here too.
        b.Recolor("tuvel_choco", ("F08A18", "9A6444"), ("FFB457", "C08A62"), ("D46F0C", "6A4E3A"));
        // MascotRig.Build names scarf and hat for their slots without drawing them; these pieces
        // supply the drawings under a skin.
        b.Att("scarf", "scarf", Of(
            Path("M-78,-122 C-40,-104 40,-104 78,-122 C84,-112 84,-100 78,-92 C40,-76 -40,-76 -78,-92 C-84,-100 -84,-112 -78,-122 Z", Pink, Ink, 4.5f),
            Line("M-40,-104 L-40,-86 M0,-100 L0,-82 M40,-104 L40,-86", Cream, 6).Butt(),
            Path("M34,-94 C40,-70 44,-50 40,-34 L62,-38 C64,-56 60,-78 56,-98 Z", Pink, Ink, 4.5f),
            Line("M42,-58 L60,-60", Cream, 5)), skin: "tuvel_scarf");
        b.Att("hat", "hat", Of(
            Path("M-92,8 C-90,-40 -40,-66 10,-60 C50,-56 80,-80 96,-110 C104,-70 92,-20 92,8 C40,20 -40,20 -92,8 Z", Lin(0, -100, 0, 10, (0, "8A6A55"), (1, Brown)), Ink, 5),
            RRect(-104, -6, 208, 26, 13, Cream, Ink, 4.5f),
            Circle(98, -112, 17, Cream, Ink, 4),
            Path("M-30,-30 L-26,-20 L-15,-20 L-24,-13 L-20,-2 L-30,-9 L-40,-2 L-36,-13 L-45,-20 L-34,-20 Z", "FFD05A")), skin: "tuvel_sleepcap");
        MascotMoves.Home(b, "tuvel", TuvelLook.Rabbit);
        TuvelGames.Add(b);
        return b;
    }

    public static SkelBuilder Marra()
    {
        var b = Build("marra", MarraLook);
        b.Recolor("marra_mint", ("FF9EB8", "8FD6BE"), ("FFD3DF", "D2F2E6"), ("F0789A", "5BB899"), ("FFE4EC", "EAF8F2"));
        // The bow and the crown fill the same slot under the same name, so the choice of skin
        // decides between them. The bow is moved 60 to the left and tilted, while the crown stays
        // centred.
        b.Att("hat", "hat", Of(
            Path("M-4,0 C-30,-30 -64,-26 -62,0 C-64,26 -30,30 -4,0 Z", Lin(-60, 0, 0, 0, (0, "F5A64A"), (1, Orange)), Ink, 4.5f),
            Path("M4,0 C30,-30 64,-26 62,0 C64,26 30,30 4,0 Z", Lin(60, 0, 0, 0, (0, "F5A64A"), (1, Orange)), Ink, 4.5f),
            Circle(0, 0, 13, "D46F0C", Ink, 4.5f),
            Path("M-6,10 L-20,44 L-4,38 Z", Orange, Ink, 4),
            Path("M6,10 L20,44 L4,38 Z", Orange, Ink, 4)), x: -60, y: 14, rotation: -14, skin: "marra_bow");
        b.Att("hat", "hat", FlowerCrown(), y: 12, skin: "marra_flower");
        MascotMoves.Home(b, "marra", MarraLook.Rabbit);
        // The home chat falls back to the first mascot's names when a skin entry leaves them out.
        foreach (var role in HomeRoles) b.Alias(role + "_tuvel", role + "_marra");
        b.Alias("Talk_Tinking_tuvel_01", "Talk_Tinking_marra_01");
        b.Alias("Talk_Tinking_tuvel_02", "Talk_Tinking_marra_02");
        return b;
    }

    /// <summary>
    /// Yields the stem, then five flowers of five petals and a centre, 31 shapes in all. Petals sit
    /// 72 degrees apart and 10 from the middle, so petal 0 of the first flower lies at -74,0. The
    /// centre follows its petals to cover the place where they meet.
    /// </summary>
    static IEnumerable<System.Text.Json.Nodes.JsonObject> FlowerCrown()
    {
        yield return Line("M-100,10 Q0,-24 100,10", "3FA34D", 7);
        foreach (var (x, y, c) in new[] { (-84f, 0f, Pink), (-42f, -12f, Cream), (0f, -16f, "FF7C9C"), (42f, -12f, Cream), (84f, 0f, Pink) })
        {
            for (int i = 0; i < 5; i++)
            {
                float ang = i * MathF.PI * 2 / 5;
                yield return Circle(x + MathF.Cos(ang) * 10, y + MathF.Sin(ang) * 10, 9, c, Ink, 2.5f);
            }
            yield return Circle(x, y, 6, "FFD05A", Ink, 2);
        }
    }
}
