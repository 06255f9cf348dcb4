/*
 * Keeps two dictionaries under the same user ids: the marker objects and the last coordinates
 * given for them. Adding and removing touch both, and they have to stay in step, because the
 * distance queries read only the coordinates while moving a user looks up the marker. Start fills
 * in a missing renderer and container before it adds the test users, since AddUser hands both to
 * the markers it makes. Where a marker is drawn is left to UserLocationMarker, which receives the
 * coordinate through Place.
 */
using System.Globalization;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Shows other people on the tile map: one position marker with a name label per user, inside the tile container so
/// that it moves with the map. Each marker keeps the user's own position (the device's fixes do not move it).
/// </summary>
public class MultiUserExample : MonoBehaviour
{
    public TileMapRenderer? mapRenderer;
    public RectTransform? markersContainer;
    public GameObject? userMarkerPrefab;
    public bool loadTestUsers = true;
    public readonly Dictionary<string, GameObject> userMarkers = new();
    public List<TestUser> testUsers = new()
    {
        new() { userId = "user001", name = "张三", latitude = 39.908, longitude = 116.3973 },
        new() { userId = "user002", name = "李四", latitude = 39.907, longitude = 116.398 },
        new() { userId = "user003", name = "王五", latitude = 39.9085, longitude = 116.3965 },
        new() { userId = "user004", name = "赵六", latitude = 39.906, longitude = 116.3975 },
    };

    /// <summary>
    /// Degrees as last passed in for each user; GetNearbyUsers and CalculateDistance work from
    /// these and not from where the markers are drawn.
    /// </summary>
    readonly Dictionary<string, (double lat, double lon)> positions = new();

    protected override void Start()
    {
        if (mapRenderer == null) mapRenderer = FindObjectOfType<TileMapRenderer>();
        if (markersContainer == null && mapRenderer != null) markersContainer = mapRenderer.tileContainer;
        if (!loadTestUsers) return;
        foreach (var u in testUsers) AddUser(u.userId, u.name, u.latitude, u.longitude);
        Debug.Log($"[MultiUser] 已加载 {testUsers.Count} 个测试用户");
    }

    public void AddUser(string userId, string userName, double latitude, double longitude, Sprite? avatar = null)
    {
        // A known id is only moved: the name and avatar of this call are not applied. To change
        // those, remove the user first and add it again.
        if (userMarkers.ContainsKey(userId))
        {
            UpdateUserPosition(userId, latitude, longitude);
            return;
        }
        GameObject go;
        if (userMarkerPrefab != null)
        {
            go = Instantiate(userMarkerPrefab, markersContainer);
        }
        else
        {
            var rt = UIStyle.Rect("User_" + userId, markersContainer, new Vector2(50f, 50f));
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
            go = rt.gameObject;
            // Settings go in before the marker wakes and makes its parts.
            go.SetActive(false);
            var marker = go.AddComponent<UserLocationMarker>();
            marker.mapRenderer = mapRenderer;
            marker.avatarSize = 40f;
            marker.showAccuracyCircle = false;
            go.SetActive(true);
            if (avatar != null) marker.SetAvatar(avatar);
        }
        positions[userId] = (latitude, longitude);
        Place(go, latitude, longitude);

        var label = UIStyle.Label("NameLabel", go.transform, userName, 12f, Color.white, new Vector2(80f, 20f));
        var lrt = label.rectTransform;
        // The label's top edge is pinned to the marker's bottom centre and lowered by 5, so the
        // name hangs below the marker whatever the marker's height.
        lrt.anchorMin = new Vector2(0.5f, 0f);
        lrt.anchorMax = new Vector2(0.5f, 0f);
        lrt.pivot = new Vector2(0.5f, 1f);
        lrt.anchoredPosition = new Vector2(0f, -5f);
        var shadow = label.gameObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0f, 0f, 0f, 0.8f);
        shadow.effectDistance = new Vector2(1f, -1f);

        userMarkers[userId] = go;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[MultiUser] 添加用户: {0} ({1}, {2})", userName, latitude, longitude));
    }

    static void Place(GameObject go, double latitude, double longitude)
    {
        var marker = go.GetComponent<UserLocationMarker>();
        // An object from a prefab without this component keeps the position it was created with;
        // its coordinates are still recorded by the caller and count in the distance queries.
        if (marker == null) return;
        marker.SetGPSCoordinate(latitude, longitude, 10f);
    }

    public void UpdateUserPosition(string userId, double latitude, double longitude)
    {
        if (!userMarkers.TryGetValue(userId, out var go))
        {
            Debug.LogWarning("[MultiUser] 用户 " + userId + " 不存在");
            return;
        }
        positions[userId] = (latitude, longitude);
        Place(go, latitude, longitude);
    }

    public void RemoveUser(string userId)
    {
        // Removes and fetches in one lookup; an unknown id ends here without a log line.
        if (!userMarkers.Remove(userId, out var go)) return;
        positions.Remove(userId);
        Destroy(go);
        Debug.Log("[MultiUser] 移除用户: " + userId);
    }

    public void ClearAllUsers()
    {
        foreach (var go in userMarkers.Values) if (go != null) Destroy(go);
        userMarkers.Clear();
        positions.Clear();
        Debug.Log("[MultiUser] 已清除所有用户标记");
    }

    /// <summary>The users within the radius of the point, nearest first.</summary>
    public List<string> GetNearbyUsers(double centerLat, double centerLon, double radiusKm)
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[MultiUser] 获取附近用户: 中心({0}, {1}), 半径{2}km", centerLat, centerLon, radiusKm));
        // Distances are in metres and the radius in kilometres, so 0.5 keeps users up to and
        // including 500 m. Each distance is computed once and carried along for both the filter
        // and the sort. The returned list is a new one, so later moves do not change it.
        return positions
            .Select(kv => (id: kv.Key, d: TileMapCoordinate.CalculateDistance(centerLat, centerLon, kv.Value.lat, kv.Value.lon)))
            .Where(e => e.d <= radiusKm * 1000.0).OrderBy(e => e.d).Select(e => e.id).ToList();
    }

    /// <summary>Metres between two users; −1 when either is unknown.</summary>
    public double CalculateDistance(string userId1, string userId2)
    {
        // A real distance is not negative, so callers can tell an unknown user from two users at
        // the same spot, who give 0.
        if (!positions.TryGetValue(userId1, out var a) || !positions.TryGetValue(userId2, out var b)) return -1;
        return TileMapCoordinate.CalculateDistance(a.lat, a.lon, b.lat, b.lon);
    }
}
