namespace Nubero.Engine.Skelo;

/// <summary>
/// What the UI and world skeleton components share: the data by asset name or instance, the starting
/// animation and skin, and the per-frame advance (scaled or unscaled, frozen, own time scale).
/// </summary>
internal sealed class SkeletonPlayer
{
    SkeloInstance? instance;
    string? failedName;

    public string dataName = "";
    public SkeletonData? data;
    public string startingAnimation = "";
    public bool startingLoop = true;
    public string initialSkinName = "";
    public float timeScale = 1f;
    public bool unscaledTime;
    public bool freeze;

    public SkeloInstance? Instance => instance;
    public bool IsValid => instance != null;

    /// <summary>Builds the skeleton and state; with <paramref name="overwrite"/> an existing one is rebuilt.</summary>
    public bool Initialize(bool overwrite, string owner)
    {
        if (instance != null && !overwrite) return true;
        var d = data;
        // A name that failed once is not read again, so a missing asset logs once.
        if (d == null && !string.IsNullOrEmpty(dataName) && dataName != failedName) d = data = SkeloLoader.LoadAsset(dataName);
        if (d == null)
        {
            if (!string.IsNullOrEmpty(dataName) && dataName != failedName)
            {
                failedName = dataName;
                Debug.LogWarning($"[Skelo] {owner}: 找不到骨骼数据 {dataName}");
            }
            instance = null;
            return false;
        }
        instance = new SkeloInstance(d) { TimeScale = timeScale };
        if (!string.IsNullOrEmpty(initialSkinName)) instance.Skeleton.SetSkin(initialSkinName);
        instance.Skeleton.SetToSetupPose();
        if (!string.IsNullOrEmpty(startingAnimation)) instance.State.SetAnimation(0, startingAnimation, startingLoop);
        instance.Update(0);
        return true;
    }

    public void Clear() => instance = null;

    /// <summary>Advances by this frame's time (nothing while frozen); true when the pose changed.</summary>
    public bool Advance()
    {
        if (instance == null || freeze) return false;
        instance.TimeScale = timeScale;
        instance.Update(unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);
        return true;
    }
}
