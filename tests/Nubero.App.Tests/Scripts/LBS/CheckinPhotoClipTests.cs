/*
 * Checks the rounded clip that AMapCheckInPanel builds around its two preview elements: its place
 * and size, the mesh of its mask and the sprite laid over its corners. `Panel` assembles a bare
 * panel while it is inactive and activates it at the end, so the clip exists when a test gets the
 * panel back. `MeshProbe` runs the mask's mesh building into a helper, which lets a test count
 * vertices without drawing anything. An AppWorld has to be open before objects are built.
 */
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.LBS;

/// <summary>The check-in panel's rounded photo clip: its size from the frame, its mask mesh and its corner overlay.</summary>
public class CheckinPhotoClipTests
{
    // A bare panel: the two preview elements and, when asked, a frame "Image (2)" of the given size.
    static AMapCheckInPanel Panel(Vector2? frameSize)
    {
        // The root stays inactive until the previews are assigned, because the clip is built when
        // the panel is enabled and has to find them then.
        var root = UIStyle.Rect("Panel", null, new Vector2(750f, 1624f));
        root.gameObject.SetActive(false);
        // The offset of 60 tells a clip that copies the frame's position from one at the frameless
        // place, (2, 35).
        if (frameSize is { } size) UIStyle.Panel(AMapCheckInPanel.PhotoFrameName, root, size, Color.white, 20f).rectTransform.anchoredPosition = new Vector2(0f, 60f);
        var panel = root.gameObject.AddComponent<AMapCheckInPanel>();
        panel.previewRawImage = UIStyle.Rect("PreviewRawImage", root, new Vector2(10f, 10f)).gameObject.AddComponent<RawImage>();
        panel.previewImage = UIStyle.Rect("PreviewImage", root, new Vector2(10f, 10f)).gameObject.AddComponent<Image>();
        root.gameObject.SetActive(true);
        return panel;
    }

    [Fact]
    public void A_548_by_730_frame_gives_a_518_by_690_clip_over_it_and_no_frame_the_same_at_2_35()
    {
        using var world = new AppWorld();
        var framed = Panel(new Vector2(548f, 730f));
        // The clip is smaller than its frame by 30 in width (548 to 518) and 40 in height (730 to
        // 690), and keeps the frame's centre.
        Assert.Equal(new Vector2(518f, 690f), framed.photoClip!.sizeDelta);
        Assert.Equal(new Vector2(0f, 60f), framed.photoClip.anchoredPosition);
        var bare = Panel(null);
        Assert.Equal((new Vector2(518f, 690f), new Vector2(2f, 35f)), (bare.photoClip!.sizeDelta, bare.photoClip.anchoredPosition));
        // Both previews sit in the clip; building again leaves one of each part.
        Assert.Same(bare.photoClip, bare.previewImage!.transform.parent);
        Assert.Same(bare.photoClip, bare.previewRawImage!.transform.parent);
        // Two ways to build again follow, a direct call and a disable and enable; both must find
        // the parts already there.
        bare.EnsurePhotoClip();
        bare.gameObject.SetActive(false);
        bare.gameObject.SetActive(true);
        var root = bare.transform;
        Assert.Single(Enumerable.Range(0, root.childCount), i => root.GetChild(i).name == AMapCheckInPanel.PhotoClipName);
        // `GetComponents` is needed for the count: `GetComponent` would return the first mask
        // graphic and hide a second one.
        Assert.Single(bare.photoClip.GetComponents<RoundedRectMaskGraphic>());
        Assert.Single(bare.photoClip.GetComponents<Mask>());
        Assert.Single(Enumerable.Range(0, bare.photoClip.childCount), i => bare.photoClip.GetChild(i).name == AMapCheckInPanel.CornerOverlayName);
        // The mask's shape cuts the previews but is not painted itself; otherwise its fill would
        // show behind them.
        Assert.False(bare.photoClip.GetComponent<Mask>()!.showMaskGraphic);
    }

    [Fact]
    public void The_clip_follows_the_frame_or_takes_the_place_after_the_completed_look_even_one_nested_elsewhere()
    {
        using var world = new AppWorld();
        var framed = Panel(new Vector2(548f, 730f));
        // Later siblings draw over earlier ones, so the index right after the frame puts the photo
        // directly on top of it.
        Assert.Equal(framed.transform.Find(AMapCheckInPanel.PhotoFrameName)!.GetSiblingIndex() + 1, framed.photoClip!.GetSiblingIndex());

        var panel = Panel(null);
        // The fillers give the panel enough children for index 3 to be a real place in the middle,
        // not the end of a short list.
        for (int i = 0; i < 4; i++) UIStyle.Rect("Filler" + i, panel.transform, new Vector2(10f, 10f));
        var look = UIStyle.Rect("Look", panel.transform, new Vector2(10f, 10f));
        for (int i = 0; i < 3; i++) UIStyle.Rect("Part" + i, look, new Vector2(10f, 10f));
        // The completed look is the third part inside `Look`, index 2 in its own parent, so the
        // clip goes to 2 + 1 = 3. The place of `Look` itself, behind four fillers, is not what
        // counts.
        panel.completedStateRoot = look.GetChild(2).gameObject;
        panel.EnsurePhotoClip();
        Assert.Equal(3, panel.photoClip!.GetSiblingIndex());
    }

    /// <summary>
    /// A subclass, because that gives the test access to `OnPopulateMesh`; no canvas has to rebuild
    /// for the mesh to be made.
    /// </summary>
    sealed class MeshProbe : RoundedRectMaskGraphic
    {
        public (int verts, int indices) Build()
        {
            using var vh = new VertexHelper();
            OnPopulateMesh(vh);
            return (vh.currentVertCount, vh.currentIndexCount);
        }

        /// <summary>
        /// Positions come in the order the mesh was built, so the fan's centre is first. The same
        /// `v` is refilled on each pass, and its position is what the list keeps.
        /// </summary>
        public List<Vector3> Vertices()
        {
            using var vh = new VertexHelper();
            OnPopulateMesh(vh);
            var list = new List<Vector3>();
            var v = new UIVertex();
            for (int i = 0; i < vh.currentVertCount; i++) { vh.PopulateUIVertex(ref v, i); list.Add(v.position); }
            return list;
        }
    }

    [Fact]
    public void The_mask_is_a_fan_of_48_triangles_that_turns_into_a_stadium_past_half_the_short_side_and_is_empty_at_zero_size()
    {
        using var world = new AppWorld();
        var probe = UIStyle.Rect("Mask", null, new Vector2(200f, 100f)).gameObject.AddComponent<MeshProbe>();
        probe.CornerRadius = 20f;
        // One centre and 48 rim points make 49 vertices. 48 triangles of three indices make 144,
        // which closes the fan from the last rim point back to the first.
        Assert.Equal((49, 48 * 3), probe.Build());
        probe.CornerRadius = 500f; // clamped to 50: the arcs meet in a stadium
        var points = probe.Vertices().Skip(1).ToList();
        // The 200 by 100 rectangle reaches 100 and 50 from its centre; the extra 0.01 allows for
        // float rounding in the arcs.
        Assert.All(points, p => Assert.True(Math.Abs(p.X) <= 100.01f && Math.Abs(p.Y) <= 50.01f, p.ToString()));
        Assert.Equal(-50f, points.Min(p => p.Y), 2);
        // A negative radius is already 0 when the property is read back, before a mesh is built.
        probe.CornerRadius = -3f;
        Assert.Equal(0f, probe.CornerRadius);
        probe.rectTransform.sizeDelta = Vector2.Zero;
        Assert.Equal((0, 0), probe.Build());
    }

    [Fact]
    public void The_overlay_is_transparent_away_from_the_corners_opaque_in_them_and_cached_while_the_size_holds()
    {
        using var world = new AppWorld();
        var panel = Panel(null);
        // A 3 by 3 request still gives an 8 by 8 sprite, so tiny sizes are raised to a lower
        // bound.
        var tiny = panel.GetOrCreateOverlaySprite(new Vector2(3f, 3f), 50f);
        Assert.Equal((8, 8), ((int)tiny.rect.width, (int)tiny.rect.height));
        var texture = AMapCheckInPanel.CreateRoundedRectOverlayTexture(100, 60, 20);
        var px = texture.GetPixels32();
        // Pixels lie row by row, 100 to a row: (99, 59) is index 59 * 100 + 99 = 5999, the last of
        // 6000.
        byte A(int x, int y) => px[y * 100 + x].a;
        Assert.Equal((byte)0, A(50, 30));   // centre
        Assert.Equal((byte)0, A(50, 0));    // edge between the corner squares
        Assert.Equal((byte)0, A(0, 30));
        Assert.Equal((byte)255, A(0, 0));   // the very corners lie outside the rounded shape
        Assert.Equal((byte)255, A(99, 59));
        Assert.Equal((byte)0, A(20, 20));   // the arc's centre
        // Transparent pixels are white too, so blending neighbouring pixels along the arc changes
        // the alpha and brings in no dark edge.
        Assert.All(px, p => Assert.Equal((255, 255, 255), (p.r, p.g, p.b)));
        var first = panel.GetOrCreateOverlaySprite(new Vector2(518f, 690f), 50f);
        // A width 0.2 larger counts as the same size, and the radius takes no part in the match:
        // 10 instead of 50 still returns the cached sprite. A width of 520 makes a new one.
        Assert.Same(first, panel.GetOrCreateOverlaySprite(new Vector2(518.2f, 690f), 10f));
        Assert.NotSame(first, panel.GetOrCreateOverlaySprite(new Vector2(520f, 690f), 50f));
    }
}
