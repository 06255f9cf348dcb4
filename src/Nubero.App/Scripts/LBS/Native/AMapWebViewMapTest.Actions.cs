/// <summary>The actions that lead on from a place: the photo check-in, the story, the walking route and the footprints.</summary>
public partial class AMapWebViewMapTest
{
    void OpenPhotoCheckIn(CheckinPoint spot) => Debug.Log($"[AMapWebView] 打卡尚未开放: {spot.name}, id={spot.id}");

    void OpenStoryPanel(CheckinPoint spot) => Debug.Log($"[AMapWebView] 故事尚未开放: {spot.name}, id={spot.id}");

    void HandleSpotNavigate() => Debug.Log("[AMapWebView] 导航尚未开放: " + selectedTracePoint?.title);

    void HandleKestrelTraceButtonClicked() => Debug.Log("[AMapWebView] 足迹尚未开放");

    void UpdateWalkingRoute(TracePointPayload selection, double? distance) { }

    void StopWalkingRoute() { }
}
