/// <summary>The records of the nearby query: what the screen sends and what it reads back.</summary>
public partial class AMapWebViewMapTest
{
    /// <summary>The body of the nearby query: the position, its accuracy and the radius.</summary>
    public class NearbyAroundRequest
    {
        public double lng;
        public double lat;
        public double accuracy_m;
        public int radius_m;
    }

    /// <summary>The nearby reply: only <c>data</c> is read; its code is not checked.</summary>
    public class NearbyAroundEnvelope
    {
        public int code;
        public NearbyAroundData? data;
        public string? message;
        public string? requestId;
        public long timestamp;
    }

    public class NearbyAroundData
    {
        public List<NearbyUserItem>? items;
        public int total;
    }

    /// <summary>One person near the user.</summary>
    public class NearbyUserItem
    {
        public string? avatar_url;
        public double distance_m;
        public string? gender;
        public bool online = true;
        public string? last_active_at;
        public double lat;
        public double lng;
        public string? nickname;
        public long uid;
    }
}
