namespace Nubero.Engine;

/// <summary>What a layer of an animator is playing: state, progress and length.</summary>
public readonly struct AnimatorStateInfo
{
    readonly string? stateName;
    readonly string? stateTag;

    internal AnimatorStateInfo(string name, string tag, float normalizedTime, float length, float speed, bool loop)
    {
        stateName = name;
        stateTag = tag;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    /// <summary>Plays so far: the whole part counts finished plays, the fraction the progress of this one.</summary>
    public float normalizedTime { get; }

    /// <summary>Seconds of one play at the current speeds.</summary>
    public float length { get; }

    public float speed { get; }
    public bool loop { get; }

    public int shortNameHash => Animator.StringToHash(stateName ?? "");
    public int fullPathHash => Animator.StringToHash(Animator.baseLayerName + "." + (stateName ?? ""));
    public int tagHash => Animator.StringToHash(stateTag ?? "");

    /// <summary>True for the state's name, or its name after the layer ("Base Layer.Idle").</summary>
    public bool IsName(string name) =>
        stateName != null && (name == stateName || name == Animator.baseLayerName + "." + stateName);

    public bool IsTag(string tag) => stateTag != null && tag == stateTag;
}
