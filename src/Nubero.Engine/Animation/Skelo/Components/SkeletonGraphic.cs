using Nubero.Engine.UI;
using SkiaSharp;

namespace Nubero.Engine.Skelo;

/// <summary>
/// A skeleton drawn inside a canvas as a UI graphic: it honours canvas-group alpha, masks and raycasts like
/// any graphic, and fits the skeleton's reference box (feet at the bottom centre) into its rect.
/// </summary>
public class SkeletonGraphic : Graphic
{
    readonly SkeletonPlayer player = new();

    [SerializeField] SkeletonSettings settings = new();

    /// <summary>Raised after the animation was applied and world transforms computed: bones may be adjusted here.</summary>
    public event Action<SkeletonGraphic>? UpdateComplete;

    /// <summary>Name of the skeleton asset (a folder under assets/skelo).</summary>
    public string skeletonDataName
    {
        get => settings.dataName;
        set { settings.dataName = value ?? ""; player.data = null; }
    }

    /// <summary>The skeleton data; setting it rebuilds the skeleton.</summary>
    public SkeletonData? skeletonData
    {
        get => player.data ?? player.Instance?.Data;
        set { player.data = value; Initialize(true); }
    }

    public string startingAnimation { get => settings.startingAnimation; set => settings.startingAnimation = value ?? ""; }
    public bool startingLoop { get => settings.startingLoop; set => settings.startingLoop = value; }
    public string initialSkinName { get => settings.initialSkinName; set => settings.initialSkinName = value ?? ""; }

    /// <summary>Speed of this graphic on top of the animation state's own time scale.</summary>
    public float timeScale { get => settings.timeScale; set => settings.timeScale = value; }

    public bool unscaledTime { get => settings.unscaledTime; set => settings.unscaledTime = value; }

    /// <summary>While true the pose stays as it is.</summary>
    public bool freeze { get => player.freeze; set => player.freeze = value; }

    public bool IsValid => player.IsValid;
    public Skeleton? Skeleton => player.Instance?.Skeleton;
    public AnimationState? AnimationState => player.Instance?.State;

    /// <summary>Builds the skeleton from the data; with <paramref name="overwrite"/> a built one is rebuilt.</summary>
    public void Initialize(bool overwrite)
    {
        if (player.Initialize(settings, overwrite, name)) SetVerticesDirty();
    }

    /// <summary>Drops the skeleton; the graphic draws nothing until initialised again.</summary>
    public void Clear()
    {
        player.Clear();
        SetVerticesDirty();
    }

    protected override void Awake()
    {
        base.Awake();
        if (!player.IsValid && player.HasSource(settings)) Initialize(false);
    }

    protected override void Update()
    {
        if (!player.Advance(settings)) return;
        try { UpdateComplete?.Invoke(this); }
        catch (Exception e) { Debug.LogException(e); }
        SetVerticesDirty();
    }

    /// <summary>
    /// Advances the animation by the given time, applies it and places the bones, then redraws; with 0 it only
    /// poses the skeleton from its tracks.
    /// </summary>
    public void Update(float deltaTime)
    {
        if (player.Instance is not { } instance) return;
        instance.Update(deltaTime);
        SetVerticesDirty();
    }

    /// <summary>Skeleton space to the rect's drawing space (x right, y down), fitting the reference box.</summary>
    internal SKMatrix SkeletonToRect()
    {
        var inst = player.Instance;
        var r = GetPixelAdjustedRect();
        if (inst == null || r.width <= 0 || r.height <= 0) return SKMatrix.Identity;
        // The drawing space maps a rect point (x, y) to (x, -y); the box is centred in that rect, no margin.
        return SkeloSnapshot.FitMatrix(inst.Data, inst.Skeleton, new SKRect(r.xMin, -r.yMax, r.xMax, -r.yMin), margin: 0f);
    }

    /// <summary>The rect and a margin: a pose can reach past the fitted box (a raised arm, a jump).</summary>
    internal override Rect DrawBounds()
    {
        var r = GetPixelAdjustedRect();
        float mx = r.width * 0.1f, my = r.height * 0.1f;
        return new Rect(r.x - mx, r.y - my, r.width + 2 * mx, r.height + 2 * my);
    }

    /// <summary>What the pose covers now (every slot with an attachment), cut to the rect and its margin.</summary>
    internal override Rect RedrawBounds()
    {
        var all = DrawBounds();
        var inst = player.Instance;
        if (inst == null) return all;
        var fit = SkeletonToRect();
        var order = inst.Skeleton.DrawOrder;
        var pose = SKRect.Empty;
        bool any = false;
        for (int i = 0; i < order.Count; i++)
        {
            var slot = order[i];
            var att = slot.Attachment;
            if (att == null) continue;
            var ink = att.InkBounds;
            if (ink.IsEmpty) continue;
            var b = fit.PreConcat(slot.Bone.WorldMatrix).PreConcat(att.LocalMatrix).MapRect(ink);
            if (!any) { pose = b; any = true; }
            else pose.Union(b);
        }
        if (!any) return new Rect(all.center.X, all.center.Y, 0, 0);
        // Drawing space (y down) back to the rect's y up.
        float xMin = Math.Max(all.xMin, pose.Left), xMax = Math.Min(all.xMax, pose.Right);
        float yMin = Math.Max(all.yMin, -pose.Bottom), yMax = Math.Min(all.yMax, -pose.Top);
        if (xMax < xMin || yMax < yMin) return new Rect(all.center.X, all.center.Y, 0, 0);
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>
    /// The rectangle (this graphic's local space, y up) that the named slots cover in the setup pose with the
    /// current skin, whatever is playing now: where a head with its ears stands at rest. False when none of
    /// them shows or nothing is loaded.
    /// </summary>
    public bool TryGetSetupPoseSlotRect(IReadOnlyCollection<string> slotNames, out Rect rect)
    {
        rect = default;
        var inst = player.Instance;
        if (inst == null) return false;
        var rest = new Skeleton(inst.Data);
        rest.SetSkin(inst.Skeleton.Skin);
        rest.SetToSetupPose();
        rest.UpdateWorldTransform();
        return TryMapSlots(rest, slot => slotNames.Contains(slot.Data.Name), out rect);
    }

    /// <summary>
    /// The rectangle (this graphic's local space, y up) that the pose drawn now covers, every shown slot
    /// included. False when nothing shows or nothing is loaded.
    /// </summary>
    public bool TryGetDrawnRect(out Rect rect)
    {
        rect = default;
        var inst = player.Instance;
        return inst != null && TryMapSlots(inst.Skeleton, _ => true, out rect);
    }

    bool TryMapSlots(Skeleton skeleton, Func<Slot, bool> include, out Rect rect)
    {
        rect = default;
        var m = SkeletonToRect();
        Span<float> v = stackalloc float[8];
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        bool any = false;
        foreach (var slot in skeleton.DrawOrder)
        {
            if (slot.Attachment == null || !include(slot)) continue;
            slot.Attachment.ComputeWorldVertices(slot.Bone, v);
            for (int i = 0; i < 8; i += 2)
            {
                // Skeleton space to the rect's drawing space (x, -y), then back to y up.
                var p = m.MapPoint(v[i], v[i + 1]);
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, -p.Y); maxY = MathF.Max(maxY, -p.Y);
            }
            any = true;
        }
        if (any) rect = Rect.MinMaxRect(minX, minY, maxX, maxY);
        return any;
    }

    protected internal override void OnDraw(UIDrawContext ctx)
    {
        var inst = player.Instance;
        if (inst == null) return;
        var c = color;
        var t = ctx.tint;
        var tint = new Color(c.r * t.r, c.g * t.g, c.b * t.b, c.a * t.a * ctx.alpha);
        if (tint.a <= 0f) return;
        inst.Draw(ctx.canvas, SkeletonToRect(), tint);
    }
}
