using BenchmarkDotNet.Attributes;
using Nubero.Engine;

namespace Nubero.Benchmarks;

/// <summary>
/// Cost of one headless frame with many live behaviours (a trivial Update each), many running tweens
/// (endless yoyo loops on transforms and plain floats, some inside sequences), and both together.
/// </summary>
[MemoryDiagnoser]
public class FrameCostBenchmarks
{
    const int ComponentCount = 10_000;
    const int TweenCount = 2_000;

    HeadlessHost? host;

    [Params("components", "tweens", "both")]
    public string scenario = "both";

    sealed class Ticker : MonoBehaviour
    {
        public int ticks;
        protected override void Update() => ticks++;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f);
        if (scenario != "tweens")
        {
            for (int i = 0; i < ComponentCount; i++) new GameObject("c" + i).AddComponent<Ticker>();
        }
        if (scenario != "components")
        {
            var values = new float[TweenCount];
            for (int i = 0; i < TweenCount; i++)
            {
                int k = i;
                if (i % 4 == 0)
                {
                    var t = new GameObject("t" + i).transform;
                    t.TweenLocalMove(new Vector3(100, 50, 0), 1f + i % 7 * 0.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
                }
                else if (i % 4 == 1)
                {
                    // A sequence of two tweens counts as two running tweens.
                    var t = new GameObject("s" + i).transform;
                    Tween.Sequence(t).Append(t.TweenScale(1.2f, 0.5f)).Append(t.TweenScale(1f, 0.5f).SetEase(Ease.OutBack)).SetLoops(-1);
                    i++;
                }
                else
                {
                    Tween.To(() => values[k], v => values[k] = v, 1f, 2f).SetEase(Ease.OutCubic).SetLoops(-1, LoopType.Yoyo);
                }
            }
        }
        host.Frame(2); // past Start and the tweens' first frame
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void Frame() => host!.Frame();
}
