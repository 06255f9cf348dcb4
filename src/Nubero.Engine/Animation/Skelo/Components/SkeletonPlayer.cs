namespace Nubero.Engine.Skelo;

/// <summary>
/// What the UI and world skeleton components share: building the skeleton from its data (by asset name or
/// instance) with the starting animation and skin, and the per-frame advance (scaled or unscaled, frozen,
/// own time scale).
/// </summary>
internal sealed class SkeletonPlayer
{
    SkeloInstance? instance;
    string? failedName;

    public SkeletonData? data;
    public bool freeze;

    public SkeloInstance? Instance => instance;
    public bool IsValid => instance != null;

    /// <summary>Builds the skeleton and state; with <paramref name="overwrite"/> an existing one is rebuilt.</summary>
    public bool Initialize(in SkeletonSettings settings, bool overwrite, string owner)
    {
        if (instance != null && !overwrite) return true;
        var d = data;
        string dataName = settings.dataName;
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
        instance = new SkeloInstance(d) { TimeScale = settings.timeScale };
        if (!string.IsNullOrEmpty(settings.initialSkinName)) instance.Skeleton.SetSkin(settings.initialSkinName);
        instance.Skeleton.SetToSetupPose();
        if (!string.IsNullOrEmpty(settings.startingAnimation)) instance.State.SetAnimation(0, settings.startingAnimation, settings.startingLoop);
        instance.Update(0);
        return true;
    }

    public void Clear() => instance = null;

    /// <summary>Advances by this frame's time (nothing while frozen); true when the pose changed.</summary>
    public bool Advance(in SkeletonSettings settings)
    {
        if (instance == null || freeze) return false;
        instance.TimeScale = settings.timeScale;
        instance.Update(settings.unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);
        return true;
    }

    /// <summary>True when there is something to build the skeleton from.</summary>
    public bool HasSource(in SkeletonSettings settings) => data != null || settings.dataName.Length > 0;
}
