public partial class AMapWebViewMapTest
{
    /// <summary>A place as the map page describes it ("trace-point:" and "interact:").</summary>
    public class TracePointPayload
    {
        public string? id;
        public string? title;
        public string? description;
        public double[]? position;
        public int radius;
        public int spot_type;
        public bool checked_in;
        public int repeat_mode;

        /// <summary>
        /// The pattern fails on null as well as on a short array; elements past the second are
        /// ignored.
        /// </summary>
        public bool HasPosition => position is { Length: >= 2 };
        /// <summary>
        /// Longitude comes first in the array. Without a position this gives 0, also a real
        /// coordinate, so check HasPosition first.
        /// </summary>
        public double Longitude => HasPosition ? position![0] : 0;
        public double Latitude => HasPosition ? position![1] : 0;
        /// <summary>
        /// Null, non-numeric or overflowing ids all give 0, the same as "0"; " 12 " gives 12.
        /// </summary>
        public int SpotId => int.TryParse(id, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v) ? v : 0;
    }
}
