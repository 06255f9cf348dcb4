namespace Nubero.Engine.Skelo;

/// <summary>The shared, immutable description of a skeleton: bones, slots, skins, events and animations.</summary>
public sealed class SkeletonData
{
    readonly Dictionary<string, Animation> animationsByName = new(StringComparer.Ordinal);
    readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    public SkeletonData(string name) => Name = name;

    public string Name { get; }
    public List<BoneData> Bones { get; } = new();
    public List<SlotData> Slots { get; } = new();
    public List<Skin> Skins { get; } = new();
    public Dictionary<string, EventData> Events { get; } = new(StringComparer.Ordinal);
    public List<Animation> Animations { get; } = new();
    public Skin? DefaultSkin { get; set; }

    /// <summary>Size of the drawing at rest, around the origin at the feet; used to fit it into a view.</summary>
    public float Width { get; set; }
    public float Height { get; set; }

    public BoneData? FindBone(string name) => Bones.Find(b => b.Name == name);
    public SlotData? FindSlot(string name) => Slots.Find(s => s.Name == name);
    public Skin? FindSkin(string name) => Skins.Find(s => s.Name == name);

    public Animation? FindAnimation(string? name) =>
        name != null && animationsByName.TryGetValue(name, out var a) ? a : null;

    public bool HasAnimation(string? name) => FindAnimation(name) != null;

    /// <summary>Duration in seconds of the named animation; 0 when there is none.</summary>
    public float GetAnimationDuration(string? name) => FindAnimation(name)?.Duration ?? 0;

    public void AddAnimation(Animation animation)
    {
        if (animationsByName.ContainsKey(animation.Name)) Animations.RemoveAll(a => a.Name == animation.Name);
        Animations.Add(animation);
        animationsByName[animation.Name] = animation;
    }

    /// <summary>Logs a missing animation once per name, so a per-frame caller cannot flood the log.</summary>
    internal void ReportMissingAnimation(string? name)
    {
        if (reportedMissing.Add(name ?? "")) Debug.LogWarning($"[Skelo] 找不到动画: {name} (骨骼 {Name})");
    }

    public override string ToString() => Name;
}
