using System.Globalization;
using System.Text;

/// <summary>
/// Year, month and day options of the birthday wheels, and tolerant reading of a stored birthday: digit runs
/// separated by anything, month and day clamped to the calendar; what cannot be read gives today.
/// </summary>
public static class DatePickerDataSource
{
    public const int FirstYear = 1950;

    /// <summary>The years from <see cref="FirstYear"/> to ten years after this one.</summary>
    public static string[] GenerateYears()
    {
        int last = DeviceClock.Today.Year + 10;
        return Enumerable.Range(FirstYear, last - FirstYear + 1).Select(y => y.ToString(CultureInfo.InvariantCulture)).ToArray();
    }

    public static string[] GenerateMonths() => TwoDigits(12);

    /// <summary>"01" up to the month's days; throws for a year outside 1..9999 or a month outside 1..12.</summary>
    public static string[] GenerateDays(int year, int month) => TwoDigits(DateTime.DaysInMonth(year, month));

    public static string[] GenerateDaysDefault() => TwoDigits(31);

    static string[] TwoDigits(int count) => Enumerable.Range(1, count).Select(Two).ToArray();

    static string Two(int v) => v.ToString("00", CultureInfo.InvariantCulture);

    public static int ClampInt(int value, int min, int max) => value < min ? min : value > max ? max : value;

    public static string FormatDate(string year, string month, string day) => year + "-" + month + "-" + day;

    public static string CorrectDay(int year, int month, int day) => Two(Math.Min(day, DateTime.DaysInMonth(year, month)));

    /// <summary>Whether the three make a calendar day; a year past 9999 is none (the calendar has no such year).</summary>
    public static bool IsValidDate(int year, int month, int day) =>
        year >= 1 && year <= 9999 && month >= 1 && month <= 12 && day >= 1 && day <= DateTime.DaysInMonth(year, month);

    public static List<string> ExtractNumberParts(string? text)
    {
        var parts = new List<string>();
        var run = new StringBuilder();
        foreach (char c in text ?? "")
        {
            if (char.IsDigit(c)) { run.Append(c); continue; }
            if (run.Length > 0) parts.Add(run.ToString());
            run.Clear();
        }
        if (run.Length > 0) parts.Add(run.ToString());
        return parts;
    }

    public static string ExtractDigits(string? text) => new((text ?? "").Where(char.IsDigit).ToArray());

    /// <summary>Year, month and day texts of a stored birthday; never fails.</summary>
    public static (string year, string month, string day) ParseDate(string? text)
    {
        var today = DeviceClock.Now;
        var todayParts = (today.Year.ToString(CultureInfo.InvariantCulture), Two(today.Month), Two(today.Day));
        if (string.IsNullOrEmpty(text)) return todayParts;
        var runs = ExtractNumberParts(text);
        static bool Int(string s, out int v) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v);
        if (runs.Count >= 3)
        {
            if (!Int(runs[0], out int y) || !Int(runs[1], out int m) || !Int(runs[2], out int d)) return todayParts;
            if (y < 1 || y > 9999) return todayParts;
            m = ClampInt(m, 1, 12);
            d = ClampInt(d, 1, DateTime.DaysInMonth(y, m));
            return (y.ToString(CultureInfo.InvariantCulture), Two(m), Two(d));
        }
        if (runs.Count == 1 && Int(runs[0], out int year)) return (year.ToString(CultureInfo.InvariantCulture), "01", "01");
        return todayParts;
    }
}
