using SkiaSharp;

namespace Nubero.Engine.Skelo;

/// <summary>
/// A skeleton with its animation state, as a view holds it: <see cref="Update"/> each frame advances the state,
/// poses the skeleton and computes world transforms; <see cref="Draw"/> paints it.
/// </summary>
public sealed class SkeloInstance
{
    readonly SkeloRenderer renderer = new();

    public SkeloInstance(SkeletonData data, float defaultMix = 0)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        Skeleton = new Skeleton(data);
        State = new AnimationState(new AnimationStateData(data) { DefaultMix = defaultMix });
    }

    public SkeletonData Data { get; }
    public Skeleton Skeleton { get; }
    public AnimationState State { get; }

    /// <summary>Multiplies the frame delta (the view's own speed on top of the state's time scale).</summary>
    public float TimeScale { get; set; } = 1;

    public void Update(float deltaTime)
    {
        State.Update(deltaTime * TimeScale);
        State.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
    }

    public void Draw(SKCanvas canvas, SKMatrix matrix, Color tint) => renderer.Draw(canvas, Skeleton, matrix, tint);
}
