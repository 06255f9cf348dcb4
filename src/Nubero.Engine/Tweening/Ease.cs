namespace Nubero.Engine;

/// <summary>Easing curves of tweens. In* start slowly, Out* end slowly, InOut* do both.</summary>
public enum Ease
{
    /// <summary>Use <see cref="Tween.defaultEase"/>.</summary>
    Unset,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    /// <summary>Pulls back before moving; the overshoot (default 1.70158) sets how far.</summary>
    InBack, OutBack, InOutBack,
    /// <summary>Springs around the end; amplitude (at least 1) and period shape it.</summary>
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}
