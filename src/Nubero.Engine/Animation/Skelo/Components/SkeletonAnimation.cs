using SkiaSharp;

namespace Nubero.Engine.Skelo;

/// <summary>
/// A skeleton drawn in world space by the world renderer. Skeleton units are pixels; <see cref="pixelsPerUnit"/>
/// of them make one world unit, with the feet at the object's origin.
/// </summary>
public class SkeletonAnimation : Renderer
{
    readonly SkeletonPlayer player = new();

    [SerializeField] SkeletonSettings settings = new();
    [SerializeField] float pixelsPerUnitValue = 100f;
    [SerializeField] Color colorValue = Color.white;

    /// <summary>Raised after the animation was applied and world transforms computed.</summary>
    public event Action<SkeletonAnimation>? UpdateComplete;

    public string skeletonDataName
    {
        get => settings.dataName;
        set { settings.dataName = value ?? ""; player.data = null; }
    }

    public SkeletonData? skeletonData
    {
        get => player.data ?? player.Instance?.Data;
        set { player.data = value; Initialize(true); }
    }

    public string startingAnimation { get => settings.startingAnimation; set => settings.startingAnimation = value ?? ""; }
    public bool startingLoop { get => settings.startingLoop; set => settings.startingLoop = value; }
    public string initialSkinName { get => settings.initialSkinName; set => settings.initialSkinName = value ?? ""; }
    public float timeScale { get => settings.timeScale; set => settings.timeScale = value; }
    public bool freeze { get => player.freeze; set => player.freeze = value; }
    public Color color { get => colorValue; set => colorValue = value; }

    public float pixelsPerUnit
    {
        get => pixelsPerUnitValue;
        set => pixelsPerUnitValue = value > 0 ? value : pixelsPerUnitValue;
    }

    public bool IsValid => player.IsValid;
    public Skeleton? Skeleton => player.Instance?.Skeleton;
    public AnimationState? AnimationState => player.Instance?.State;

    public void Initialize(bool overwrite)
    {
        player.Initialize(settings, overwrite, name);
    }

    public void Clear() => player.Clear();

    static readonly List<SkeletonAnimation> live = new();
    static bool hooked;

    public SkeletonAnimation()
    {
        live.Add(this);
        if (hooked) return;
        hooked = true;
        // World skeletons advance after the updates and before LateUpdate, so late code can still adjust bones.
        EngineRuntime.AddPhaseHandler(FramePhase.Tweens, AdvanceAll, order: -100);
        EngineRuntime.OnReset(live.Clear);
    }

    static void AdvanceAll()
    {
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var s = live[i];
            if (s.destroyed) { live.RemoveAt(i); continue; }
            if (s.isActiveAndEnabled) s.Advance();
        }
    }

    void Advance()
    {
        if (!player.IsValid && player.HasSource(settings)) Initialize(false);
        if (!player.Advance(settings)) return;
        try { UpdateComplete?.Invoke(this); }
        catch (Exception e) { Debug.LogException(e); }
    }

    protected internal override bool hasContent => player.IsValid;

    public override Bounds bounds
    {
        get
        {
            var inst = player.Instance;
            var p = transform.position;
            if (inst == null || !inst.Skeleton.TryGetBounds(out var b)) return new Bounds(p, Vector3.Zero);
            var s = transform.lossyScale / pixelsPerUnitValue;
            var center = new Vector3(b.MidX * s.X, -b.MidY * s.Y, 0) + p;
            return new Bounds(center, new Vector3(b.Width * MathF.Abs(s.X), b.Height * MathF.Abs(s.Y), 0));
        }
    }

    protected internal override void Render(SKCanvas canvas, Camera camera)
    {
        var inst = player.Instance;
        if (inst == null) return;
        // Local space is world units with y up; skeleton space is pixels with y down.
        float k = 1f / pixelsPerUnitValue;
        inst.Draw(canvas, new SKMatrix(k, 0, 0, 0, -k, 0, 0, 0, 1), colorValue);
    }
}
