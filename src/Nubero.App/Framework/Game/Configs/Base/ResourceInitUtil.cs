/*
 * Converts the text cells of one table line into numbers, flags, texts, arrays and records. The
 * InitField overloads hold the rules for a single cell, and Int, Float, Short and Bool wrap them
 * as delegates for SplitCell, which reads many values from one cell, and Span, which reads one
 * value per cell. InitUserArray cuts a span into groups and passes each to InitUserField, which
 * creates the record and lets its Init read the cells. Nothing is stored between calls, and first
 * and last are both inclusive.
 */
using System.Globalization;

/// <summary>
/// Turns the text cells of a delimited table line into values. Parsing is lenient: a number that does not
/// parse is 0; texts in a list are split on "&amp;", numbers and flags on ",".
/// </summary>
public static class ResourceInitUtil
{
    /// <summary>
    /// Texts use their own separator so that a comma can be part of one: "a,b&amp;c" gives "a,b"
    /// and "c".
    /// </summary>
    const char TextSeparator = '&';
    const char NumberSeparator = ',';

    /// <summary>
    /// A number too large for the type also fails to parse, so "99999999999" gives 0, as do "1.5"
    /// and an empty cell.
    /// </summary>
    public static void InitField(string? cell, out int value) =>
        value = int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>
    /// Thousands separators are accepted, so "1,234.5" is 1234.5; the invariant culture keeps the
    /// result independent of the device's language.
    /// </summary>
    public static void InitField(string? cell, out float value) =>
        value = float.TryParse(cell, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var v) ? v : 0f;

    public static void InitField(string? cell, out short value) =>
        value = short.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : (short)0;

    public static void InitField(string? cell, out string? value) => value = cell;

    /// <summary>An empty cell and exactly "False" are false; every other cell is true.</summary>
    public static void InitField(string? cell, out bool value) =>
        value = !string.IsNullOrEmpty(cell) && !string.Equals(cell, "False", StringComparison.Ordinal);

    /// <summary>
    /// Pieces are neither trimmed nor dropped: "a&amp;&amp;b" gives three texts, the middle one
    /// empty.
    /// </summary>
    public static void InitShortArray(string? cell, out string[] value) =>
        value = string.IsNullOrWhiteSpace(cell) ? Array.Empty<string>() : cell.Split(TextSeparator);
    public static void InitShortArray(string? cell, out int[] value) => value = SplitCell(cell, NumberSeparator, Int);
    public static void InitShortArray(string? cell, out float[] value) => value = SplitCell(cell, NumberSeparator, Float);
    public static void InitShortArray(string? cell, out short[] value) => value = SplitCell(cell, NumberSeparator, Short);
    /// <summary>
    /// Each piece follows the exact, case-sensitive flag rule: "False,,0" gives false, false, true.
    /// </summary>
    public static void InitShortArray(string? cell, out bool[] value) => value = SplitCell(cell, NumberSeparator, Bool);

    public static void InitDefaultArray(string?[]? cells, int first, int last, out int[]? value) => value = Span(cells, first, last, Int);
    public static void InitDefaultArray(string?[]? cells, int first, int last, out float[]? value) => value = Span(cells, first, last, Float);
    public static void InitDefaultArray(string?[]? cells, int first, int last, out short[]? value) => value = Span(cells, first, last, Short);
    public static void InitDefaultArray(string?[]? cells, int first, int last, out string?[]? value) => value = Span(cells, first, last, Text);
    public static void InitDefaultArray(string?[]? cells, int first, int last, out bool[]? value) => value = Span(cells, first, last, Bool);

    /// <summary>One record from exactly <paramref name="length"/> cells, none when the span is missing or all blank.</summary>
    public static void InitUserField<T>(string?[]? cells, int first, int last, int length, out T? value) where T : BaseUserType, new()
    {
        value = null;
        // The span must hold exactly the stated number of cells, because a record's Init relies on
        // its layout.
        if (!InBounds(cells, first, last) || last - first + 1 != length) return;
        bool anyContent = false;
        for (int i = first; i <= last; i++) anyContent |= !string.IsNullOrWhiteSpace(cells![i]);
        if (!anyContent) return;
        value = new T();
        // Init gets the whole line with absolute positions, not a slice.
        value.Init(cells!, first, last);
    }

    /// <summary>Records from consecutive groups of <paramref name="length"/> cells; blank groups are left out.</summary>
    public static void InitUserArray<T>(string?[]? cells, int first, int last, int length, out T[]? value) where T : BaseUserType, new()
    {
        value = null;
        // Length is tested before the remainder, which would otherwise divide by zero; 7 cells in
        // groups of 3 give null, not two records.
        if (!InBounds(cells, first, last) || length < 1 || (last - first + 1) % length != 0) return;
        var records = new List<T>();
        // With first 4, last 9 and length 3 the groups are cells 4 to 6 and 7 to 9.
        for (int start = first; start <= last; start += length)
        {
            InitUserField(cells, start, start + length - 1, length, out T? record);
            // Skipped groups close up, so an index in the result need not equal the group number.
            if (record != null) records.Add(record);
        }
        if (records.Count > 0) value = records.ToArray();
    }

    static int Int(string? cell) { InitField(cell, out int v); return v; }
    static float Float(string? cell) { InitField(cell, out float v); return v; }
    static short Short(string? cell) { InitField(cell, out short v); return v; }
    static string? Text(string? cell) => cell;
    static bool Bool(string? cell) { InitField(cell, out bool v); return v; }

    static bool InBounds(string?[]? cells, int first, int last) =>
        cells != null && first >= 0 && first < cells.Length && first <= last && last < cells.Length;

    static T[] SplitCell<T>(string? cell, char separator, Func<string?, T> parse)
    {
        // Without this test, splitting an empty cell would yield one piece and so an array holding
        // a single 0.
        if (string.IsNullOrWhiteSpace(cell)) return Array.Empty<T>();
        return Array.ConvertAll(cell.Split(separator), piece => parse(piece));
    }

    /// <summary>
    /// Blank cells inside the span keep their place: "3", "", "5", "", "" read as int gives 3, 0,
    /// 5. Trimming stops at the first cell, so an all-blank int span gives one 0.
    /// </summary>
    static T[]? Span<T>(string?[]? cells, int first, int last, Func<string?, T> parse)
    {
        if (cells == null) return null;
        // Trailing blank cells are padding of the table, not values.
        while (last > first && last < cells.Length && string.IsNullOrEmpty(cells[last])) last--;
        if (!InBounds(cells, first, last)) return null;
        var result = new T[last - first + 1];
        for (int i = first; i <= last; i++) result[i - first] = parse(cells[i]);
        return result;
    }
}
