namespace Nubero.Engine;

/// <summary>Control of the tweens targeted at an engine object.</summary>
public static class TweenTargets
{
    /// <summary>Kills the tweens targeted at this object; returns how many.</summary>
    public static int KillTweens(this EngineObject target, bool complete = false) => Tween.Kill(target, complete);

    /// <summary>Sends the tweens targeted at this object to their end; returns how many.</summary>
    public static int CompleteTweens(this EngineObject target) => Tween.Complete(target);
}
