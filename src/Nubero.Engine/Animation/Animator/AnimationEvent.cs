namespace Nubero.Engine;

/// <summary>
/// A call at a time of a clip: <see cref="functionName"/> on every behaviour of the animated object that has
/// it. A method with one parameter gets the parameter of its type (string, float, int, object or this event).
/// </summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds from the start of the clip.</summary>
    public float time;
    public string functionName = "";
    public string stringParameter = "";
    public float floatParameter;
    public int intParameter;
    public object? objectReferenceParameter;

    /// <summary>The state that played the clip, filled when the event fires.</summary>
    public AnimatorStateInfo animatorStateInfo { get; internal set; }
}
