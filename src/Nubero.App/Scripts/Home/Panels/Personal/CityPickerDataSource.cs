/*
 * Turns the rows of CityPickerTable into nested province, city and district lists and answers the
 * picker's lookups from them. The lookups scan in table order and return a placeholder or default
 * for an unknown name, so callers can take the first entry without checking. FormatCity and
 * ParseCity convert between the three names and one stored text, and ParseCity relies on the same
 * lookups to fill in missing parts.
 */
using System.Collections.ObjectModel;

/// <summary>
/// The province, city and district lists of the city picker, built once on first use and then only read; stored
/// cities are read tolerantly into the three wheel defaults.
/// </summary>
public static class CityPickerDataSource
{
    const string UnknownCity = "未知城市";
    const string UnknownDistrict = "未知区县";
    static readonly (string, string, string) Default = ("广东省", "深圳市", "南山区");
    static readonly char[] Separators = { ' ', ',', '，', '-' };

    static List<(string province, List<(string city, ReadOnlyCollection<string> districts)> cities)>? cityData;

    /// <summary>
    /// The ToList calls make the parsing run once instead of on each enumeration. A city string has
    /// the form "A:x,y", giving city A with districts x and y; the colon is required, as the range
    /// before it throws when IndexOf returns -1.
    /// </summary>
    static List<(string province, List<(string city, ReadOnlyCollection<string> districts)> cities)> Data =>
        cityData ??= CityPickerTable.Rows.Select(r => (r.province, r.cities.Select(c =>
        {
            int colon = c.IndexOf(':');
            return (c[..colon], c[(colon + 1)..].Split(',').ToList().AsReadOnly());
        }).ToList())).ToList();

    public static IReadOnlyList<string> GetProvinces() => Data.Select(p => p.province).ToList().AsReadOnly();

    public static IReadOnlyList<string> GetCities(string? province)
    {
        foreach (var p in Data)
            if (p.province == province) return p.cities.Select(c => c.city).ToList().AsReadOnly();
        return new[] { UnknownCity };
    }

    /// <summary>
    /// Returns the stored read-only list itself, not a copy. A city listed under another province
    /// does not match and gives the placeholder.
    /// </summary>
    public static IReadOnlyList<string> GetDistricts(string? province, string? city)
    {
        foreach (var p in Data)
        {
            if (p.province != province) continue;
            foreach (var c in p.cities)
                if (c.city == city) return c.districts;
        }
        return new[] { UnknownDistrict };
    }

    public static string GetProvinceByCity(string? city)
    {
        foreach (var p in Data)
            if (p.cities.Any(c => c.city == city)) return p.province;
        return "广东省";
    }

    /// <summary>
    /// Joins with a space, which is among the Separators, so ParseCity gets the three names back as
    /// long as none contains a separator.
    /// </summary>
    public static string FormatCity(string province, string city, string district) => province + " " + city + " " + district;

    /// <summary>Province, city and district of a stored city text; never fails.</summary>
    public static (string province, string city, string district) ParseCity(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            var first = Data[0];
            return (first.province, first.cities[0].city, first.cities[0].districts[0]);
        }
        // Dropping empty entries makes ", " act as one separator. Text made only of separators
        // leaves no pieces and ends at Default, whereas null or empty text gives the table's first
        // entries.
        var pieces = text.Split(Separators, StringSplitOptions.RemoveEmptyEntries);
        // Three or more pieces are taken as written, without a table lookup; any beyond the third
        // are ignored.
        if (pieces.Length >= 3) return (pieces[0], pieces[1], pieces[2]);
        if (pieces.Length == 2)
        {
            string province = GetProvinceByCity(pieces[0]);
            return (province, pieces[0], GetDistricts(province, pieces[0])[0]);
        }
        if (pieces.Length == 1)
        {
            // A lone piece is matched as part of a province name, so "广东" fits "广东省"; the first
            // match supplies its first city and district.
            foreach (var p in Data)
            {
                if (p.cities.Count == 0 || !p.province.Contains(pieces[0], StringComparison.Ordinal)) continue;
                return (p.province, p.cities[0].city, p.cities[0].districts.Count > 0 ? p.cities[0].districts[0] : "");
            }
        }
        return Default;
    }
}
