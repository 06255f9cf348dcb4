namespace Nubero.Engine;

/// <summary>Tests of a transition condition: If/IfNot for bools and triggers, the rest for numbers.</summary>
public enum AnimatorConditionMode
{
    If = 1,
    IfNot = 2,
    Greater = 3,
    Less = 4,
    Equals = 6,
    NotEqual = 7,
}
