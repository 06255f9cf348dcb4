/// <summary>Slow motion for a while: lowers the time scale and restores it when the time is up.</summary>
public class BulletTimeManager : Manager<BulletTimeManager>
{
    public float delayTime;
    public Action? OnBulletEnd;

    public void SetBulletTime(float length, float rate)
    {
        delayTime = length;
        Time.timeScale = rate;
    }

    /// <summary>Called by the owner every frame with the frame time.</summary>
    public void OnUpdate(float frameTime)
    {
        if (delayTime <= 0f) return;
        delayTime -= frameTime;
        if (delayTime > 0f) return;
        Time.timeScale = 1f;
        var end = OnBulletEnd;
        OnBulletEnd = null;
        end?.Invoke();
    }
}
