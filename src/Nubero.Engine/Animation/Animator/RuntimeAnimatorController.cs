namespace Nubero.Engine;

/// <summary>What an <see cref="Animator"/> plays: named states and their clips.</summary>
public abstract class RuntimeAnimatorController : EngineObject
{
    /// <summary>Every clip the controller uses, in the order its states were added.</summary>
    public abstract AnimationClip[] animationClips { get; }
}
