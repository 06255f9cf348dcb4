namespace Nubero.Engine.Skelo;

/// <summary>Cross-fade durations between animations of one skeleton: a default and per-pair overrides.</summary>
public sealed class AnimationStateData
{
    readonly Dictionary<(string from, string to), float> mixes = new();

    public AnimationStateData(SkeletonData skeletonData)
    {
        ArgumentNullException.ThrowIfNull(skeletonData);
        SkeletonData = skeletonData;
    }

    public SkeletonData SkeletonData { get; }

    /// <summary>Seconds of cross-fade when no pair is set.</summary>
    public float DefaultMix { get; set; }

    public void SetMix(string fromName, string toName, float duration) => mixes[(fromName, toName)] = Math.Max(0, duration);

    public float GetMix(Animation from, Animation to) =>
        mixes.TryGetValue((from.Name, to.Name), out var d) ? d : DefaultMix;
}
