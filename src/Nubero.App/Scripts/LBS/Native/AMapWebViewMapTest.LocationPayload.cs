public partial class AMapWebViewMapTest
{
    /// <summary>A position on the city map (GCJ-02), from the page or the device.</summary>
    public class LocationPayload
    {
        public double longitude;
        public double latitude;
        public double accuracy;
        public double heading;
        public int spot_id;

        public bool IsValid => Math.Abs(longitude) > double.Epsilon && Math.Abs(latitude) > double.Epsilon;
    }
}
