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

    [SerializeField] string skeletonDataNameValue = "";
    [SerializeField] string startingAnimationValue = "";
    [SerializeField] bool startingLoopValue = true;
    [SerializeField] string initialSkinNameValue = "";
    [SerializeField] float timeScaleValue = 1f;
    [SerializeField] bool unscaledTimeValue;

    /// <summary>Raised after the animation was applied and world transforms computed: bones may be adjusted here.</summary>
    public event Action<SkeletonGraphic>? UpdateComplete;

    /// <summary>Name of the skeleton asset (a folder under assets/skelo).</summary>
    public string skeletonDataName
    {
        get => skeletonDataNameValue;
        set { skeletonDataNameValue = value ?? ""; player.data = null; player.dataName = skeletonDataNameValue; }
    }

    /// <summary>The skeleton data; setting it rebuilds the skeleton.</summary>
    public SkeletonData? skeletonData
    {
        get => player.data ?? player.Instance?.Data;
        set { player.data = value; Initialize(true); }
    }

    public string startingAnimation { get => startingAnimationValue; set => startingAnimationValue = value ?? ""; }
    public bool startingLoop { get => startingLoopValue; set => startingLoopValue = value; }
    public string initialSkinName { get => initialSkinNameValue; set => initialSkinNameValue = value ?? ""; }

    /// <summary>Speed of this graphic on top of the animation state's own time scale.</summary>
    public float timeScale { get => timeScaleValue; set => timeScaleValue = value; }

    public bool unscaledTime { get => unscaledTimeValue; set => unscaledTimeValue = value; }

    /// <summary>While true the pose stays as it is.</summary>
    public bool freeze { get => player.freeze; set => player.freeze = value; }

    public bool IsValid => player.IsValid;
    public Skeleton? Skeleton => player.Instance?.Skeleton;
    public AnimationState? AnimationState => player.Instance?.State;

    /// <summary>Builds the skeleton from the data; with <paramref name="overwrite"/> a built one is rebuilt.</summary>
    public void Initialize(bool overwrite)
    {
        Sync();
        if (player.Initialize(overwrite, name)) SetVerticesDirty();
    }

    /// <summary>Drops the skeleton; the graphic draws nothing until initialised again.</summary>
    public void Clear()
    {
        player.Clear();
        SetVerticesDirty();
    }

    void Sync()
    {
        player.dataName = skeletonDataNameValue;
        player.startingAnimation = startingAnimationValue;
        player.startingLoop = startingLoopValue;
        player.initialSkinName = initialSkinNameValue;
        player.timeScale = timeScaleValue;
        player.unscaledTime = unscaledTimeValue;
    }

    protected override void Awake()
    {
        base.Awake();
        if (!player.IsValid && (player.data != null || skeletonDataNameValue.Length > 0)) Initialize(false);
    }

    protected override void Update()
    {
        player.timeScale = timeScaleValue;
        player.unscaledTime = unscaledTimeValue;
        if (!player.Advance()) return;
        try { UpdateComplete?.Invoke(this); }
        catch (Exception e) { Debug.LogException(e); }
        SetVerticesDirty();
    }

    /// <summary>Skeleton space to the rect's drawing space (x right, y down), fitting the reference box.</summary>
    internal SKMatrix SkeletonToRect()
    {
        var inst = player.Instance;
        var r = GetPixelAdjustedRect();
        if (inst == null || r.width <= 0 || r.height <= 0) return SKMatrix.Identity;
        // The drawing space maps a rect point (x, y) to (x, -y); the fitter centres the box in that rect.
        var cell = new SKRect(r.xMin, -r.yMax, r.xMax, -r.yMin);
        var data = inst.Data;
        SKRect box;
        if (data.Width > 0 && data.Height > 0) box = new SKRect(-data.Width / 2, -data.Height, data.Width / 2, 0);
        else if (!inst.Skeleton.TryGetBounds(out box) || box.Width <= 0 || box.Height <= 0) box = new SKRect(-1, -1, 1, 1);
        float s = Math.Min(cell.Width / box.Width, cell.Height / box.Height);
        float tx = cell.MidX - box.MidX * s;
        float ty = cell.MidY - box.MidY * s;
        return new SKMatrix(s, 0, tx, 0, s, ty, 0, 0, 1);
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
