/// <summary>Lets any screen replay a place's story through the city map screen of the loaded scene.</summary>
public static class CheckinStoryLauncher
{
    public static bool Replay(int spotId, string? spotName)
    {
        var map = FindMapView();
        if (map != null) return map.ReplayStory(spotId, spotName);
        Debug.LogWarning("[Checkin] 未找到地图视图，无法回看故事。");
        return false;
    }

    /// <summary>The first map screen, inactive ones included, that belongs to a loaded scene (templates are skipped).</summary>
    public static AMapWebViewMapTest? FindMapView() =>
        EngineObject.FindObjectsOfType<AMapWebViewMapTest>(includeInactive: true).FirstOrDefault(v => v.gameObject.scene.IsValid() && v.gameObject.scene.isLoaded);
}
