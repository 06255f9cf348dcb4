using System.Text.Json.Nodes;

/// <summary>The city map's backend calls: the places and the people nearby. Each ends in one callback.</summary>
public static class CheckinApiClient
{
    public const string PointsEndpoint = "/api/checkin/points";
    public const string NearbyEndpoint = "/api/nearby/around";

    public static void GetPoints(Action<CheckinPointsResponse>? onSuccess, Action<ApiError>? onError) =>
        StaticTaskHost.Run(ApiCall.Send(WebRequest.kHttpVerbGET, PointsEndpoint, null, true, onSuccess, onError));

    public static void GetNearby(double latitude, double longitude, Action<NearbyResponse>? onSuccess, Action<ApiError>? onError) =>
        StaticTaskHost.Run(ApiCall.Send(WebRequest.kHttpVerbPOST, NearbyEndpoint,
            new JsonObject { ["latitude"] = latitude, ["longitude"] = longitude }, true, onSuccess, onError));
}
