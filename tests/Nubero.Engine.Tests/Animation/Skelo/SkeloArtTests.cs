/*
 * Keeps three things in step: the skeleton files under assets/skelo, the generator functions in
 * MascotArt.All, and the animation and skin names listed in PlayedNames. One test compares each
 * file with freshly generated JSON, and another loads the files and looks the names up. The
 * rendering tests build their data from the generator and not from the files, so they can pass
 * while a shipped file is out of date. Their pictures go to "skelo-renders" in the test output
 * folder.
 */
using Nubero.Engine.Skelo;
using Nubero.Art;

namespace Nubero.Engine.Tests.Animation.Skelo;

public class SkeloArtTests
{
    /// <summary>
    /// Walks up from the test output folder to the first directory that holds Nubero.slnx. It does
    /// not check that the assets folder exists, and throws once it runs out of parents.
    /// </summary>
    static string RepoAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Nubero.slnx"))) return Path.Combine(dir.FullName, "assets", "skelo");
        }
        throw new DirectoryNotFoundException("repository root not found");
    }

    /// <summary>
    /// The shipped JSON is what the art tool writes; after changing the art run
    /// `dotnet run --project tools/Nubero.Art` to rewrite it.
    /// </summary>
    [Fact]
    public void Shipped_art_matches_its_generator()
    {
        foreach (var (name, build) in MascotArt.All)
        {
            var path = Path.Combine(RepoAssets(), name, name + ".json");
            var json = build();
            // Tested before the read, so a missing file fails with the command to run and not with
            // a file exception.
            Assert.True(File.Exists(path), $"{path} missing: run dotnet run --project tools/Nubero.Art");
            // The comparison is exact, so a difference in white space or line endings also counts
            // as stale.
            Assert.True(File.ReadAllText(path) == json, $"{path} is stale: run dotnet run --project tools/Nubero.Art");
            Assert.NotNull(SkeloLoader.LoadJson(json, name: name));
        }
    }

    /// <summary>
    /// {0} is filled with a mascot's name through string.Format, once for each mascot that plays
    /// the set.
    /// </summary>
    static readonly string[] HomeNames =
        ["Idle_Normal_{0}", "Talk_Normal_{0}", "Talk_Tinking_{0}_01", "Talk_Tinking_{0}_02", "Idle_Sleep_{0}", "Idle_Move_{0}", "Idle_Dance_{0}"];

    /// <summary>
    /// Each row holds a folder, its animation names and its skins. Names must match the data
    /// exactly, including their odd spelling and spaces. The "marra" row takes the home names with
    /// both suffixes, 14 in all, and the range in the "tuvel" row yields style01 to style08.
    /// </summary>
    public static TheoryData<string, string[], string[]> PlayedNames => new()
    {
        { "tuvel", [.. HomeNames.Select(n => string.Format(n, "tuvel")),
            "Game_Work_SleepySlack_tuvel", "Game_Work_SwitchSleep02_tuvel", "Game_Work_WorkNorm01_tuvel",
            "Game_Bubble_fall_tuvel", "Game_Bubble_wrap_tuvel", "Game_Bubble_wrap idle_tuvel", "Game_Bubble_afraid_tuvel",
            "Game_Comb_nomal wait_tuvel", "Game_Comb_nomal Combed_tuvel", "Game_Comb_nomal Combed2_tuvel",
            "Game_Comb_Leisurely wait_tuvel", "Game_Comb_Leisurely Combed1_tuvel", "Game_Comb_Leisurely Combed2_tuvel", "Game_Comb_Leisurely Combed3_tuvel",
            "Game_Comb_Urge wait_tuvel", "Game_Comb_Urge Combed_tuvel", "Game_Comb_Urge Combed2_tuvel",
            "Game_Comb_Impatient wait_tuvel", "Game_Comb_Impatient Combed1_tuvel", "Game_Comb_Impatient Combed2_tuvel", "Game_Comb_Impatient Combed3_tuvel",
            "Game_Comb_happy_tuvel", "Game_Comb_shake_tuvel",
            "Game_Drunk_HugBottle_tuvel", "Game_Drunk_Show_tuvel", "Game_Drunk_Shake_tuvel", "Game_Drunk_Spray_tuvel", "Game_Drunk_EmptyShow_tuvel",
            "Game_Puzzle_open_tuvel", "Game_Puzzle_blank_tuvel", .. Enumerable.Range(1, 8).Select(i => $"Game_Puzzle_style0{i}_tuvel")],
          ["tuvel_scarf", "tuvel_choco", "tuvel_sleepcap"] },
        { "marra", [.. HomeNames.Select(n => string.Format(n, "marra")), .. HomeNames.Select(n => string.Format(n, "tuvel"))],
          ["marra_bow", "marra_mint", "marra_flower"] },
        { "giftbox", ["gift_01", "gift_02", "gift_03_point", "gift_04", "gift_05"], [] },
        { "taphint", ["dianji"], [] },
        { "boss", ["111", "idle", "walk", "Game_Work_Appear_Boss", "Game_Work_Appear_Boss2", "Game_Work_NoSlackDetect_Boss"], [] },
        { "bubble", ["Game_Bubble_big_tuvel"], [] },
        { "heart", ["heart_good", "heart_hurt01", "hurt still"], [] },
        { "curtain", ["Game_Puzzle_curtain open_tuvel", "Game_Puzzle_curtain close_tuvel2"], [] },
        { "sparkle", ["animation"], [] },
    };

    [Theory]
    [MemberData(nameof(PlayedNames))]
    public void Shipped_skeletons_hold_every_animation_and_skin_the_app_plays(string folder, string[] animations, string[] skins)
    {
        var data = SkeloLoader.LoadFolder(Path.Combine(RepoAssets(), folder));
        Assert.NotNull(data);
        // Comparing the list of missing names with an empty one makes a failure show all of them
        // at once, where a check per name would stop at the first.
        Assert.Equal([], animations.Where(n => !data!.HasAnimation(n)).ToArray());
        Assert.Equal([], skins.Where(n => data!.FindSkin(n) == null).ToArray());
        var skeleton = new Skeleton(data!);
        foreach (var skin in skins)
        {
            Assert.True(skeleton.SetSkin(skin));
            skeleton.SetToSetupPose();
            // Bounds are taken from world positions, so these are recomputed after the skin and
            // pose have been set.
            skeleton.UpdateWorldTransform();
            Assert.True(skeleton.TryGetBounds(out var b) && b.Width > 50, $"{folder}/{skin} draws nothing");
        }
    }

    [Fact]
    public void Renders_the_mascots_idle_talking_and_thinking_to_png()
    {
        var outDir = Path.Combine(AppContext.BaseDirectory, "skelo-renders");
        foreach (var (mascot, s) in new[] { ("tuvel", "tuvel"), ("marra", "marra") })
        {
            var data = SkeloLoader.LoadJson(MascotArt.All[mascot](), name: mascot)!;
            // Each animation is paired with the times, in seconds, to draw into its picture.
            foreach (var (anim, times) in new[]
            {
                ($"Idle_Normal_{s}", new[] { 0f, 0.8f, 1.07f, 1.6f }),
                ($"Talk_Normal_{s}", new[] { 0f, 0.3f, 0.45f, 0.9f }),
                ($"Talk_Tinking_{s}_01", new[] { 0f, 0.3f, 0.6f }),
                ($"Talk_Tinking_{s}_02", new[] { 0f, 0.4f, 0.8f, 1.2f }),
            })
            {
                var path = Path.Combine(outDir, $"{anim}.png");
                Assert.True(SkeloSnapshot.WritePng(path, data, anim, times, 300, 386));
                // An almost empty picture compresses to very little, so the size floor catches a
                // render that succeeded but shows next to nothing.
                Assert.True(new FileInfo(path).Length > 5000);
            }
        }
    }

    /// <summary>A strip of every animation of every shipped skeleton, for review (test output folder "skelo-renders/all").</summary>
    [Fact]
    public void Every_shipped_animation_renders()
    {
        var outDir = Path.Combine(AppContext.BaseDirectory, "skelo-renders", "all");
        foreach (var (name, build) in MascotArt.All)
        {
            var data = SkeloLoader.LoadJson(build(), name: name)!;
            // A null animation name draws the setup pose.
            Assert.True(SkeloSnapshot.WritePng(Path.Combine(outDir, $"{name}__setup.png"), data, null, [0], 300, 300));
            // The first skin is left out here; the setup picture above is drawn without naming a
            // skin.
            foreach (var skin in data.Skins.Skip(1))
                Assert.True(SkeloSnapshot.WritePng(Path.Combine(outDir, $"{name}__skin_{skin.Name}.png"), data, null, [0], 300, 386, skin.Name));
            foreach (var anim in data.Animations)
            {
                float d = anim.Duration;
                // With a length of zero the five sample times below would all be the same moment.
                // A 2 s animation is drawn at 0, 0.5, 1, 1.5 and 2 s.
                Assert.True(d > 0, $"{name}/{anim.Name} has no length");
                Assert.True(SkeloSnapshot.WritePng(Path.Combine(outDir, $"{name}__{anim.Name}.png"), data, anim.Name, [0, d * 0.25f, d * 0.5f, d * 0.75f, d], 200, 257));
            }
        }
    }
}
