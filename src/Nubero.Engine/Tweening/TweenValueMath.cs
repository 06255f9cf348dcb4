/*
 * Supplies the interpolation and offset arithmetic for the six value types a tween can animate, so
 * that generic code can calculate on T without knowing its operators. The first use of Instance
 * for a given T runs Create, which picks the nested class whose value type equals T; later uses
 * share that object. The nested classes hold no state, so sharing one needs no order of calls.
 */
namespace Nubero.Engine;

/// <summary>Arithmetic a tween needs on its value type: interpolation (unclamped, for overshooting eases) and offsets.</summary>
internal abstract class TweenValueMath<T> where T : struct
{
    /// <summary>
    /// A static of a generic class exists once per T. For an unsupported T the exception from
    /// Create surfaces wrapped in a TypeInitializationException.
    /// </summary>
    public static readonly TweenValueMath<T> Instance = Create();

    /// <summary>
    /// A t outside 0..1 must extrapolate: from 10 to 20, 1.1 gives 21.
    /// </summary>
    public abstract T Lerp(T a, T b, float t);
    public abstract T Add(T a, T b);
    public abstract T Subtract(T a, T b);
    public abstract T Scale(T a, int times);

    static TweenValueMath<T> Create()
    {
        object m = typeof(T) == typeof(float) ? new FloatMath()
            : typeof(T) == typeof(int) ? new IntMath()
            : typeof(T) == typeof(Vector2) ? new Vector2Math()
            : typeof(T) == typeof(Vector3) ? new Vector3Math()
            : typeof(T) == typeof(Vector4) ? new Vector4Math()
            : typeof(T) == typeof(Color) ? new ColorMath()
            : throw new NotSupportedException($"Tweens of {typeof(T).Name} are not supported.");
        // The compiler sees no conversion from, say, FloatMath to TweenValueMath<T>, so the cast
        // goes through object; it succeeds because the branch taken has matched T.
        return (TweenValueMath<T>)m;
    }

    sealed class FloatMath : TweenValueMath<float>
    {
        public override float Lerp(float a, float b, float t) => a + (b - a) * t;
        public override float Add(float a, float b) => a + b;
        public override float Subtract(float a, float b) => a - b;
        public override float Scale(float a, int times) => a * times;
    }

    sealed class IntMath : TweenValueMath<int>
    {
        /// <summary>
        /// MathF.Round sends halves to the even neighbour: from 0 to 5 at 0.5, 2.5 becomes 2.
        /// </summary>
        public override int Lerp(int a, int b, float t) => (int)MathF.Round(a + (b - a) * t);
        public override int Add(int a, int b) => a + b;
        public override int Subtract(int a, int b) => a - b;
        public override int Scale(int a, int times) => a * times;
    }

    sealed class Vector2Math : TweenValueMath<Vector2>
    {
        public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
        public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
        public override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
        public override Vector2 Scale(Vector2 a, int times) => a * times;
    }

    sealed class Vector3Math : TweenValueMath<Vector3>
    {
        public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
        public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
        public override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
        public override Vector3 Scale(Vector3 a, int times) => a * times;
    }

    sealed class Vector4Math : TweenValueMath<Vector4>
    {
        public override Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + (b - a) * t;
        public override Vector4 Add(Vector4 a, Vector4 b) => a + b;
        public override Vector4 Subtract(Vector4 a, Vector4 b) => a - b;
        public override Vector4 Scale(Vector4 a, int times) => a * times;
    }

    sealed class ColorMath : TweenValueMath<Color>
    {
        /// <summary>
        /// Color.Lerp would clamp t and flatten overshooting eases.
        /// </summary>
        public override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
        public override Color Add(Color a, Color b) => a + b;
        public override Color Subtract(Color a, Color b) => a - b;
        public override Color Scale(Color a, int times) => a * times;
    }
}
