/*
 * Checks the simulated accelerometer and vibration through static state on Input and Handheld.
 * Each test steps or resets its own HeadlessHost world and disposes the host at the end.
 */
using Nubero.Engine.UI;

namespace Nubero.Engine.Tests.UI;

[Collection(EngineStaticsCollection.Name)]
public class MotionTests
{
    [Fact]
    public void Acceleration_rests_flat_injected_readings_come_one_a_frame_and_an_arrow_key_gives_a_fading_jolt()
    {
        using var host = new HeadlessHost(1f / 60f);
        Assert.Equal(new Vector3(0f, 0f, -1f), Input.acceleration);
        // Two readings in one call are queued and used up one per frame; with the queue empty the
        // value returns to rest, (0, 0, -1).
        Input.InjectAcceleration(new Vector3(2f, 0f, 0f), new Vector3(0f, 3f, 0f));
        host.Frame();
        Assert.Equal(new Vector3(2f, 0f, 0f), Input.acceleration);
        host.Frame();
        Assert.Equal(new Vector3(0f, 3f, 0f), Input.acceleration);
        host.Frame();
        Assert.Equal(new Vector3(0f, 0f, -1f), Input.acceleration);

        Input.InjectKey(KeyCode.LeftArrow, true);
        host.Frame();
        Assert.True(Input.acceleration.X < -2f);
        Assert.Equal(1, Input.accelerationJolts);
        Input.InjectKey(KeyCode.LeftArrow, false);
        // Twenty frames at 1/60 s are a third of a second, enough for the jolt to fade almost to
        // zero.
        host.Frame(20);
        Assert.True(Input.acceleration.X > -0.05f);
    }

    [Fact]
    public void Vibrations_are_counted_and_logged()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Handheld.Vibrate();
        Handheld.Vibrate();
        Assert.Equal(2, Handheld.vibrationCount);
        Assert.Equal(2, log.Lines.Count(l => l.Message.StartsWith("[Handheld] 振动", StringComparison.Ordinal)));
        // The count is static, so the reset has to clear it for the next world.
        EngineRuntime.ResetWorld();
        Assert.Equal(0, Handheld.vibrationCount);
    }
}
