/*
 * Measures three engine subsystems on one scene that Setup builds once: circles bouncing in a box,
 * sprites before a camera, and looping voices. The benchmarks pass no scene objects; they call the
 * static entry points of physics, drawing and audio, which work on whatever Setup created. The
 * scene is not reset between calls, so each physics step starts where the last one ended.
 */
using BenchmarkDotNet.Attributes;
using SkiaSharp;

namespace Nubero.Benchmarks.World;

/// <summary>A physics step of a bubble field, a world draw of many sprites, and one audio buffer of many voices.</summary>
[MemoryDiagnoser]
public class WorldBenchmarks
{
    HeadlessHost host = null!;
    SKSurface surface = null!;
    float[] audioBuffer = null!;

    [Params(100)]
    public int bodies;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var wall = new GameObject("wall");
        // Four sides take five points: an edge collider joins neighbouring points only, so the
        // repeated first corner makes the left wall, without which circles could leave.
        wall.AddComponent<EdgeCollider2D>().points = new[] { new Vector2(-10, 10), new Vector2(10, 10), new Vector2(10, -10), new Vector2(-10, -10), new Vector2(-10, 10) };
        // The fixed seed repeats the same scene in each run. Circles and sprites draw from this
        // one sequence, so changing the number of bodies also moves the sprites.
        var rnd = new System.Random(1);
        for (int i = 0; i < bodies; i++)
        {
            var go = new GameObject("bubble");
            // Centres lie within -9 to 9, so with radius 0.3 a circle reaches 9.3 at most and
            // starts clear of the walls at 10.
            go.transform.position = new Vector3(rnd.NextSingle() * 18 - 9, rnd.NextSingle() * 18 - 9, 0);
            go.AddComponent<CircleCollider2D>().radius = 0.3f;
            var rb = go.AddComponent<Rigidbody2D>();
            rb.gravityScale = 0;
            rb.velocity = new Vector2(rnd.NextSingle() * 4 - 2, rnd.NextSingle() * 4 - 2);
        }

        var tex = new Texture2D(64, 64);
        tex.Apply();
        var sprite = Sprite.Create(tex, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 64);
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject("sprite");
            go.transform.position = new Vector3(rnd.NextSingle() * 8 - 4, rnd.NextSingle() * 16 - 8, 0);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            // Orders 0 to 6 alternate in creation order, so sprites of one order are not created
            // next to each other.
            r.sortingOrder = i % 7;
        }
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        cam.orthographicSize = 8;
        surface = SKSurface.Create(new SKImageInfo(450, 975));

        var clip = AudioClip.Create("tone", 48000, 2, 48000, false)!;
        for (int i = 0; i < 32; i++)
        {
            var src = new GameObject("voice").AddComponent<AudioSource>();
            src.clip = clip;
            // The clip lasts one second, 100 buffers of 10 ms; without looping the voices would
            // run out during measurement.
            src.loop = true;
            src.Play();
        }
        // 480 frames at 48 kHz are 10 ms, times two channels: 960 floats.
        audioBuffer = new float[480 * 2];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        surface.Dispose();
        host.Dispose();
    }

    /// <summary>One 20 ms step of 100 bouncing circles in a walled box.</summary>
    [Benchmark]
    public void PhysicsStep() => Physics2D.Simulate(0.02f);

    /// <summary>500 sprites through one camera onto a 450x975 surface.</summary>
    [Benchmark]
    public int DrawWorld() => WorldRenderer.Draw(surface.Canvas, 450, 975);

    /// <summary>10 ms of 48 kHz stereo from 32 looping voices.</summary>
    [Benchmark]
    public void MixAudio() => AudioSettings.mixer.Render(audioBuffer);
}
