/*
 * Covers the skeleton below the animation layer: bone transforms, attachment vertices and bounds,
 * skins, rejected data, and a load from a folder through to drawn pixels. Most tests use
 * SkeloFixture, while the folder test writes its own image, atlas and JSON to a temporary
 * directory. World positions are read after UpdateWorldTransform, which has to follow a change to
 * a bone's local values. In skeleton space y points up and positive rotation is clockwise.
 */
using Nubero.Engine.Skelo;
using SkiaSharp;

namespace Nubero.Engine.Tests.Animation.Skelo;

public class SkeletonTests
{
    [Fact]
    public void Bones_give_world_positions_and_convert_back()
    {
        var skeleton = new Skeleton(SkeloFixture.Load()) { X = 100, Y = 200 };
        var arm = skeleton.FindBone("arm")!;
        arm.Rotation = 90;
        skeleton.UpdateWorldTransform();
        // The arm's (10, -20) is added to the skeleton's (100, 200). Its own rotation does not
        // move its origin.
        Assert.Equal(new Vector2(110, 180), arm.GetWorldPosition());
        var p = arm.LocalToWorld(new Vector2(10, 0)); // +x of a bone turned 90° clockwise points down
        Assert.Equal(110f, p.X, 0.001f);
        Assert.Equal(190f, p.Y, 0.001f);
        var back = arm.WorldToLocal(p);
        Assert.Equal(10f, back.X, 0.001f);
        Assert.Equal(0f, back.Y, 0.001f);
        // A local position is measured in the parent's space, so the world target is converted
        // first: (130, 150) less the root's (100, 200) gives (30, -50).
        arm.SetLocalPosition(arm.WorldToParent(new Vector2(130, 150)));
        skeleton.UpdateWorldTransform();
        Assert.Equal(new Vector2(130, 150), arm.GetWorldPosition());
        Assert.Null(skeleton.FindBone("nope"));
    }

    [Fact]
    public void Attachment_vertices_give_bounds_and_skins_recolour()
    {
        var skeleton = new Skeleton(SkeloFixture.Load());
        skeleton.UpdateWorldTransform();
        Assert.True(skeleton.TryGetBounds(out var b));
        // The back box spans -5 to 5 on both axes, and the hand box around (10, -20) spans 5 to 15
        // by -25 to -15. The bounds join the two; Top holds the smallest y although y points up.
        Assert.Equal([-5f, -25f, 15f, 5f], new[] { b.Left, b.Top, b.Right, b.Bottom }, (x, y) => MathF.Abs(x - y) < 1e-3f);
        // Four corners with an x and a y each.
        Span<float> v = stackalloc float[8];
        var hand = skeleton.FindSlot("hand")!;
        hand.Attachment!.ComputeWorldVertices(hand.Bone, v);
        Assert.Equal([5f, -25f, 15f, -25f, 15f, -15f, 5f, -15f], v.ToArray(), (x, y) => MathF.Abs(x - y) < 1e-3f);

        Assert.True(skeleton.SetSkin("pink"));
        var fill = ((VectorAttachment)hand.Attachment!).Shapes[0].Fill!;
        Assert.Equal(new SKColor(0xFF, 0x9E, 0xB8), fill.Color);
        // An unknown name returns false and leaves the current skin in place.
        Assert.False(skeleton.SetSkin("unknown"));
        Assert.Equal("pink", skeleton.Skin!.Name);
        Assert.True(skeleton.SetSkin("default"));
        Assert.Equal(new SKColor(0xF0, 0x8A, 0x18), ((VectorAttachment)hand.Attachment!).Shapes[0].Fill!.Color);
    }

    /// <summary>
    /// The rows are: text that does not parse, an empty bone list, a parent that does not exist,
    /// key times that run backwards, and a region attachment with no atlas supplied.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{ "bones": [] }""")]
    [InlineData("""{ "bones": [ { "name": "a", "parent": "ghost" } ] }""")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a" } ], "animations": { "x": { "bones": { "a": { "rotate": [ { "time": 1 }, { "time": 0 } ] } } } } }""")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a" } ], "skins": [ { "name": "default", "attachments": { "s": { "r": { "type": "region" } } } } ] }""")]
    public void Bad_data_logs_and_yields_null(string json)
    {
        var warnings = SkeloFixture.Warnings(() => Assert.Null(SkeloLoader.LoadJson(json)));
        Assert.Single(warnings, w => w.StartsWith("[Skelo]"));
    }

    [Fact]
    public void Loads_a_folder_with_atlas_text_at_world_scale_and_draws_the_region()
    {
        var dir = Directory.CreateTempSubdirectory("skelo-");
        try
        {
            using (var bmp = new SKBitmap(32, 16))
            {
                using (var c = new SKCanvas(bmp))
                {
                    // The left half is red and the right half blue, so a wrong source rectangle
                    // shows up as a wrong colour.
                    c.Clear(SKColors.Red);
                    using var p = new SKPaint { Color = SKColors.Blue };
                    c.DrawRect(16, 0, 16, 16, p);
                }
                using var png = bmp.Encode(SKEncodedImageFormat.Png, 100);
                File.WriteAllBytes(Path.Combine(dir.FullName, "page.png"), png.ToArray());
            }
            // One region is written with commas and the other with spaces, so both forms have to
            // parse. The page is given as a file URI.
            File.WriteAllText(Path.Combine(dir.FullName, "blob.atlas.txt"),
                $"# two squares\npage: {new Uri(Path.Combine(dir.FullName, "page.png")).AbsoluteUri}\nred: 0, 0, 16, 16\nblue: 16 0 16 16\n");
            File.WriteAllText(Path.Combine(dir.FullName, "blob.json"), """
            { "bones": [ { "name": "root" }, { "name": "b", "parent": "root", "x": 100 } ],
              "slots": [ { "name": "s", "bone": "b", "attachment": "sq" } ],
              "skins": [ { "name": "default", "attachments": { "s": {
                  "sq": { "type": "region", "region": "blue", "width": 200, "height": 200 } } } } ] }
            """);

            // The scale of 0.01 applies to positions and sizes alike: the bone's x of 100 becomes
            // 1 and the region's width of 200 becomes 2.
            var data = SkeloLoader.LoadFolder(new Uri(dir.FullName).AbsoluteUri, 0.01f);
            Assert.NotNull(data);
            var skeleton = new Skeleton(data!);
            Assert.Equal(1f, skeleton.FindBone("b")!.WorldX, 0.0001f);
            var region = (RegionAttachment)skeleton.FindSlot("s")!.Attachment!;
            Assert.Equal(SKRectI.Create(16, 0, 16, 16), region.Region.Bounds);
            Assert.Equal(2f, region.Width, 0.0001f);

            using var surface = SKSurface.Create(new SKImageInfo(64, 64));
            surface.Canvas.Clear(SKColors.White);
            // Scaling comes first, then the shift: the bone at x = 1 lands on 1 * 10 + 22 = 32,
            // the centre of the surface. The region is 20 pixels wide there and covers 22 to 42,
            // which leaves (5, 5) white.
            new SkeloRenderer().Draw(surface.Canvas, skeleton, SKMatrix.CreateScale(10, 10).PostConcat(SKMatrix.CreateTranslation(22, 32)), 1f);
            using var snap = surface.Snapshot();
            using var pixels = SKBitmap.FromImage(snap);
            Assert.Equal(SKColors.Blue, pixels.GetPixel(32, 32));
            Assert.Equal(SKColors.White, pixels.GetPixel(5, 5));
        }
        finally
        {
            // Removes the directory with its files even when an assertion has failed.
            dir.Delete(true);
        }
    }
}
