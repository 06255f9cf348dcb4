/*
 * Checks how text cells of config tables become typed values. ResourceInitUtil converts single
 * cells, separated lists and spans of cells, and the record types build on such conversions when
 * FillData splits a line at its vertical bars. Bad or missing input gives defaults, empty arrays
 * or null instead of exceptions. The last test covers dictionaries that are stored as two parallel
 * lists.
 */
namespace Nubero.App.Tests.Framework.Game.Configs.Base;

public class CellParsingTests
{
    /// <summary>
    /// Only null, the empty string and the exact text False count as false. The comparison neither
    /// trims nor ignores case, so " FALSE " is true.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("False", false)]
    [InlineData("false", true)]
    [InlineData(" FALSE ", true)]
    [InlineData("True", true)]
    [InlineData("1", true)]
    [InlineData("no", true)]
    public void Flags(string? cell, bool expected)
    {
        ResourceInitUtil.InitField(cell, out bool value);
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// Surrounding spaces are ignored, and text that does not parse gives 0. An int cell is not
    /// rounded, so 2.5 gives 0 and not 2; a number too large for int also gives 0 but survives as a
    /// float.
    /// </summary>
    [Theory]
    [InlineData("42", 42, 42f)]
    [InlineData(" -7 ", -7, -7f)]
    [InlineData("2.5", 0, 2.5f)]
    [InlineData("abc", 0, 0f)]
    [InlineData("", 0, 0f)]
    [InlineData("99999999999", 0, 99999999999f)]
    public void Numbers_parse_leniently(string cell, int asInt, float asFloat)
    {
        ResourceInitUtil.InitField(cell, out int i);
        ResourceInitUtil.InitField(cell, out float f);
        Assert.Equal((asInt, asFloat), (i, f));
    }

    [Fact]
    public void Lists_split_on_their_separator_and_keep_empty_pieces()
    {
        // Numbers and flags split at commas, texts at ampersands. An empty piece becomes the
        // type's default and keeps its place: 1,,3 gives 1, 0, 3.
        ResourceInitUtil.InitShortArray("1,,3", out int[] ints);
        ResourceInitUtil.InitShortArray("a&&b", out string[] texts);
        // A blank cell gives an empty array, not null.
        ResourceInitUtil.InitShortArray("  ", out float[] none);
        // The trailing comma opens a third, empty piece, which reads as false.
        ResourceInitUtil.InitShortArray("False,1,", out bool[] flags);
        Assert.Equal(new[] { 1, 0, 3 }, ints);
        Assert.Equal(new[] { "a", "", "b" }, texts);
        Assert.Empty(none);
        Assert.Equal(new[] { false, true, false }, flags);
    }

    /// <summary>
    /// Both bounds are inclusive. Span 0 to 3 covers 4, 5 and two blanks, and the blanks at the end
    /// are dropped. A start past the end gives null.
    /// </summary>
    [Theory]
    [InlineData(0, 3, new[] { 4, 5 })]
    [InlineData(1, 1, new[] { 5 })]
    [InlineData(2, 3, new[] { 0 })]   // only blank cells: the first one stays
    [InlineData(4, 4, null)]
    [InlineData(2, 1, null)]
    [InlineData(0, 9, null)]    // a span past the last cell, or before the first, gives none
    [InlineData(-1, 1, null)]
    public void Default_arrays_drop_trailing_blank_cells(int first, int last, int[]? expected)
    {
        ResourceInitUtil.InitDefaultArray(new[] { "4", "5", "", null }, first, last, out int[]? value);
        Assert.Equal(expected, value);
    }

    [Fact]
    public void Text_cells_are_taken_as_they_are()
    {
        ResourceInitUtil.InitField(null, out string? missing);
        ResourceInitUtil.InitField(" a ", out string? spaced);
        // Only the blank at the end goes; the null and the empty text before y stay, so positions
        // are preserved.
        ResourceInitUtil.InitDefaultArray(new[] { "x", null, "", "y", "" }, 0, 4, out string?[]? texts);
        Assert.Null(missing);
        Assert.Equal(" a ", spaced);
        Assert.Equal(new[] { "x", null, "", "y" }, texts);
    }

    sealed class Pair : BaseUserType
    {
        public string a = "", b = "", c = "";
        public override void Init(string?[] cells, int first, int last)
        {
            a = cells[first] ?? "";
            b = cells[first + 1] ?? "";
            // The range passed to Init includes last, so a third cell exists only when the
            // difference is at least 2. For a two-cell record, reading it regardless would take a
            // neighbour's cell.
            if (last - first >= 2) c = cells[first + 2] ?? "";
        }
    }

    [Fact]
    public void User_records_come_from_whole_groups_of_cells()
    {
        var cells = new[] { "x", "1", "y", " ", "", " " };

        // Six cells do not divide into groups of four, so the whole span is refused.
        ResourceInitUtil.InitUserArray(cells, 0, 5, 4, out Pair[]? none);
        // Two groups of three: x, 1, y is kept, and the second is dropped because it holds only
        // blanks.
        ResourceInitUtil.InitUserArray(cells, 0, 5, 3, out Pair[]? byThree);
        // When the only group is blank the result is null, not an empty array.
        ResourceInitUtil.InitUserArray(cells, 3, 5, 3, out Pair[]? blank);
        ResourceInitUtil.InitUserField(cells, 0, 1, 2, out Pair? one);
        // A single record needs a span of exactly its length; two cells do not make a record of
        // three.
        ResourceInitUtil.InitUserField(cells, 0, 1, 3, out Pair? wrongLength);

        Assert.Null(none);
        Assert.Equal(new[] { ("x", "1", "y") }, byThree!.Select(p => (p.a, p.b, p.c)));
        Assert.Null(blank);
        Assert.Equal(("x", "1"), (one!.a, one.b));
        Assert.Null(wrongLength);
    }

    [Fact]
    public void Letter_and_line_records_fill_from_a_table_line()
    {
        var letter = new BaseLetterData();
        letter.FillData("7|a&b|1,2|9|3");
        Assert.Equal((7, 3), (letter.ID, letter.Page));
        // In a letter line the second cell splits at ampersands and the third at commas, while the
        // page number is the last cell.
        Assert.Equal(new[] { "a", "b" }, letter.Contents);
        Assert.Equal(new[] { 1, 2 }, letter.Types);
        Assert.Equal(new[] { 9 }, letter.Itemid);
        Assert.True(letter.HasKey);

        var line = new BaseLineData();
        line.FillData("5|你好|2|0.5,1|6,7|8");
        Assert.Equal((5, "", 2, 8), (line.ID, line.Content, line.LinkeType, line.Chat));
        Assert.Equal(new[] { 0.5f, 1f }, line.Emo);
        Assert.Equal(new[] { 6, 7 }, line.Next);
    }

    [Fact]
    public void A_short_line_fills_its_missing_cells_with_defaults()
    {
        var letter = new BaseLetterData();
        letter.FillData("4|a");
        Assert.Equal((4, 0), (letter.ID, letter.Page));
        Assert.Equal(new[] { "a" }, letter.Contents);
        // Cells beyond the end of the line behave like blank ones, so list fields become empty
        // arrays and can be read without a null check.
        Assert.Empty(letter.Types);

        var line = new BaseLineData();
        line.FillData("5");
        Assert.Equal((5, 0, 0), (line.ID, line.LinkeType, line.Chat));
        Assert.Empty(line.Next);
    }

    [Fact]
    public void Serialised_dictionary_restores_pairs_up_to_the_shorter_list()
    {
        var dict = new SerializedString2Int { ["keep"] = 9 };
        dict.keys = new List<string> { "a", "b", "keep" };
        dict.values = new List<int> { 1, 2 };
        // Restoring adds to what the dictionary already holds. There are two values for three
        // keys, so a and b are set, while keep has no partner and retains its earlier 9.
        dict.OnAfterDeserialize();
        Assert.Equal(3, dict.Count);
        Assert.Equal((1, 2, 9), (dict["a"], dict["b"], dict["keep"]));

        // A stored null key (a dictionary cannot hold one) is passed over; the pairs after it still restore.
        var withNull = new SerializedString2Int { keys = new List<string> { null!, "c" }, values = new List<int> { 1, 3 } };
        withNull.OnAfterDeserialize();
        // Pairs are matched by position: skipping the null key skips its 1 as well, so c gets 3.
        Assert.Equal(3, Assert.Single(withNull).Value);

        var saved = new SerializedInt2Int { [3] = 4, [5] = 6 };
        // Saving fills the two lists in step, so the same index in both belongs to one pair.
        saved.OnBeforeSerialize();
        Assert.Equal(new[] { 3, 5 }, saved.keys);
        Assert.Equal(new[] { 4, 6 }, saved.values);
    }
}
