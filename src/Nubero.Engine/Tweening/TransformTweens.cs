namespace Nubero.Engine;

/// <summary>Tweens of a transform's placement; each is targeted at the transform, so it dies with it.</summary>
public static class TransformTweens
{
    /// <summary>Moves the world position.</summary>
    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(() => t.position, v => t.position = v, endValue, duration, t);

    /// <summary>Moves the local position.</summary>
    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(() => t.localPosition, v => t.localPosition = v, endValue, duration, t);

    public static Tweener<float> TweenLocalMoveX(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.localPosition.X, v => { var p = t.localPosition; p.X = v; t.localPosition = p; }, endValue, duration, t);

    public static Tweener<float> TweenLocalMoveY(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.localPosition.Y, v => { var p = t.localPosition; p.Y = v; t.localPosition = p; }, endValue, duration, t);

    public static Tweener<float> TweenLocalMoveZ(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.localPosition.Z, v => { var p = t.localPosition; p.Z = v; t.localPosition = p; }, endValue, duration, t);

    /// <summary>Scales all three axes to <paramref name="endValue"/>.</summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float endValue, float duration) =>
        t.TweenScale(new Vector3(endValue), duration);

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(() => t.localScale, v => t.localScale = v, endValue, duration, t);

    public static Tweener<float> TweenScaleX(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.localScale.X, v => { var s = t.localScale; s.X = v; t.localScale = s; }, endValue, duration, t);

    public static Tweener<float> TweenScaleY(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.localScale.Y, v => { var s = t.localScale; s.Y = v; t.localScale = s; }, endValue, duration, t);

    public static Tweener<float> TweenScaleZ(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.localScale.Z, v => { var s = t.localScale; s.Z = v; t.localScale = s; }, endValue, duration, t);

    /// <summary>Turns to local Euler angles in degrees (by default the shortest way on each axis).</summary>
    public static Tweener<Vector3> TweenLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
    {
        var tw = Tween.To(() => t.localEulerAngles, v => t.localEulerAngles = v, endValue, duration, t);
        if (mode == RotateMode.Fast)
            tw.resolveEnd = static (s, e) => new Vector3(s.X + Mathf.DeltaAngle(s.X, e.X), s.Y + Mathf.DeltaAngle(s.Y, e.Y), s.Z + Mathf.DeltaAngle(s.Z, e.Z));
        return tw;
    }

    /// <summary>Turns about the local z axis (the screen's depth axis) to <paramref name="endValue"/> degrees.</summary>
    public static Tweener<float> TweenLocalRotateZ(this Transform t, float endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Angle(Tween.To(() => t.localEulerAngles.Z, v => { var e = t.localEulerAngles; e.Z = v; t.localEulerAngles = e; }, endValue, duration, t), mode);

    /// <summary>Turns about the local y (vertical) axis to <paramref name="endValue"/> degrees.</summary>
    public static Tweener<float> TweenLocalRotateY(this Transform t, float endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Angle(Tween.To(() => t.localEulerAngles.Y, v => { var e = t.localEulerAngles; e.Y = v; t.localEulerAngles = e; }, endValue, duration, t), mode);

    static Tweener<float> Angle(Tweener<float> tw, RotateMode mode)
    {
        if (mode == RotateMode.Fast) tw.resolveEnd = static (s, e) => s + Mathf.DeltaAngle(s, e);
        return tw;
    }

    /// <summary>
    /// Punches the local scale by <paramref name="punch"/> and lets it swing back to where it was:
    /// <paramref name="vibrato"/> swings, <paramref name="elasticity"/> 0..1 how far past the start they go.
    /// </summary>
    public static Tweener<Vector3> TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(() => t.localScale, v => t.localScale = v, punch, duration, vibrato, elasticity, t);

    /// <summary>Punches the local position by <paramref name="punch"/> and lets it swing back.</summary>
    public static Tweener<Vector3> TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(() => t.localPosition, v => t.localPosition = v, punch, duration, vibrato, elasticity, t);
}
