namespace Nubero.Engine;

/// <summary>A task wait that ends once a tween completes or is killed (or only when killed).</summary>
internal sealed class TweenWait : CustomYieldInstruction
{
    readonly Tween tween;
    readonly bool untilKilled;

    public TweenWait(Tween tween, bool untilKilled)
    {
        this.tween = tween;
        this.untilKilled = untilKilled;
    }

    public override bool keepWaiting => !tween.killed && (untilKilled || !tween.completed);
}
