/*
 * Checks what the engine log writes to the console and to its file, and what its listeners hear.
 * The constructor redirects the console to a string, and Dispose puts back the static state it
 * changed. Most tests log through Debug, close the file and then compare both outputs with one
 * expected list; the last drives RotatingLogFile directly. A random tag in the text picks a test's
 * own lines out of the output.
 */
namespace Nubero.Engine.Tests.Core;

/// <summary>
/// The engine log's console and file: a multi-line entry logged again unchanged is written as its first line; a
/// line that comes again and again is written a bounded number of times a minute; the file is bounded in size.
/// </summary>
public class DebugLogTests : IDisposable
{
    /// <summary>
    /// A new folder for each test, as the test class is constructed anew for each.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "nubero-debug-log-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Saved by the field initialisers, which run before the constructor body replaces them.
    /// </summary>
    readonly TextWriter console = Console.Out;
    readonly bool consoleOutput = Debug.consoleOutput;
    readonly StringWriter captured = new();
    readonly List<string> heard = new();

    public DebugLogTests()
    {
        Directory.CreateDirectory(dir);
        Console.SetOut(captured);
        Debug.consoleOutput = true;
        Debug.logMessageReceived += Hear;
    }

    void Hear(string message, string stack, LogType type) => heard.Add(message);

    public void Dispose()
    {
        Debug.logMessageReceived -= Hear;
        Debug.consoleOutput = consoleOutput;
        Console.SetOut(console);
        // The file must be closed before its folder is deleted, also when a test failed before
        // closing it. An IOException from the deletion is ignored, so leftovers do not fail a
        // test.
        Debug.CloseLogFile();
        EngineRuntime.ResetWorld();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Picks the lines holding the tag and drops their text up to the first space, so what remains
    /// starts with the level, as in "INFO ...".
    /// </summary>
    List<string> Written(string text, string tag) => text.Split('\n').Select(l => l.TrimEnd('\r'))
        .Where(l => l.Contains(tag, StringComparison.Ordinal)).Select(l => l[(l.IndexOf(' ') + 1)..]).ToList();

    [Fact]
    public void The_console_and_the_file_show_a_rich_text_line_with_its_style_tags_rendered_away()
    {
        string path = Path.Combine(dir, "nubero.log");
        Debug.OpenLogFile(path);
        string tag = "[Rich" + Guid.NewGuid().ToString("N")[..8] + "]";
        // Only the color and b tags are styling. The "<null>" and the lone "<" must survive as
        // plain text.
        string rich = "<color=#FFA538>" + tag + "</color> <b>粗</b> <color=#797673>□</color> <null> a<c";
        Debug.Log(rich);
        Debug.CloseLogFile();
        foreach (var written in new[] { captured.ToString(), File.ReadAllText(path) })
            Assert.Equal(new[] { tag + " 粗 □ <null> a<c" }, Written(written, tag).Select(l => l[(l.IndexOf(' ') + 1)..]));
        // Listeners receive the message with its tags still in place.
        Assert.Contains(rich, heard);
    }

    [Fact]
    public void A_three_line_entry_logged_again_unchanged_writes_its_other_lines_once_on_the_console_and_in_the_file()
    {
        string path = Path.Combine(dir, "nubero.log");
        Debug.OpenLogFile(path);
        string tag = "[Sink" + Guid.NewGuid().ToString("N")[..8] + "]";
        string list = tag + " 群列表:\n#1 members=4\n#2 members=3";
        Debug.Log(list);
        Debug.Log(tag + " 其间的一行");
        // Shortened although another line came in between. The two entries after it are written in
        // full, since one differs in a later line and the other in its first.
        Debug.Log(list);
        Debug.Log(tag + " 群列表:\n#1 members=5\n#2 members=3");
        Debug.Log(tag + " 群成员:\n#1 members=4\n#2 members=3");
        Debug.CloseLogFile();

        string[] expected =
        [
            tag + " 群列表:", "#1 members=4", "#2 members=3",
            tag + " 其间的一行",
            tag + " 群列表: (其余 2 行与上次相同)",
            tag + " 群列表:", "#1 members=5", "#2 members=3",
            tag + " 群成员:", "#1 members=4", "#2 members=3",
        ];
        foreach (var written in new[] { captured.ToString(), File.ReadAllText(path) })
        {
            // First lines are cut back to the tag, which drops their prefix; the other lines of an
            // entry carry no tag and are compared whole. Anything before the first tagged line is
            // skipped.
            var lines = written.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0)
                .Select(l => l.Contains(tag, StringComparison.Ordinal) ? l[l.IndexOf(tag, StringComparison.Ordinal)..] : l)
                .SkipWhile(l => !l.StartsWith(tag, StringComparison.Ordinal)).ToList();
            Assert.Equal(expected, lines);
        }
        // Listeners always hear the whole entry.
        Assert.Equal(2, heard.Count(m => m == list));
    }

    [Fact]
    public void A_line_repeated_within_a_minute_is_written_ten_times_the_next_minute_says_how_many_were_left_out_and_a_huge_one_is_cut()
    {
        // The clock stands at five seconds past a minute and moves only when told. Advancing it 55
        // s reaches 10:01:00, so a new minute begins though less than 60 s have passed.
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(2026, 5, 28, 10, 0, 5, TimeSpan.Zero));
        WallClock.Provider = clock;
        string path = Path.Combine(dir, "nubero.log");
        Debug.OpenLogFile(path);
        string tag = "[Flood" + Guid.NewGuid().ToString("N")[..8] + "]";
        string flood = tag + " [SSE] stream=group event=message data=<32 bytes>";
        // Thousands of different lines (each with an id of its own) before and among the repeats do not free the flood.
        for (int k = 0; k < 1500; k++) Debug.Log("[Other] id=" + k);
        for (int i = 0; i < 25; i++)
        {
            Debug.Log(flood);
            if (i == 12) Debug.Log(tag + " 其间的一行");
            // Starting at 10000 keeps these ids apart from the 1500 logged before, so no "[Other]"
            // line is itself a repeat.
            for (int k = 0; k < 100; k++) Debug.Log("[Other] id=" + (i * 1000 + k + 10_000));
        }
        clock.Advance(TimeSpan.FromSeconds(55));
        Debug.Log(flood);
        Debug.Log(tag + " 下一分钟");
        Debug.Log(tag + new string('长', 5_000_000));
        Debug.CloseLogFile();

        // Of 25 repeats 10 are written and 15 counted. The count comes out just before the first
        // repeat of the next minute. The huge entry keeps MaxEntryChars characters, tag included,
        // followed by its full length.
        var expected = Enumerable.Repeat("INFO " + flood, 10).Append("INFO " + tag + " 其间的一行")
            .Append("INFO (上一分钟另有 15 行相同的日志未写出) " + flood).Append("INFO " + flood).Append("INFO " + tag + " 下一分钟")
            .Append("INFO " + tag + new string('长', Debug.MaxEntryChars - tag.Length) + "…(共 " + (5_000_000 + tag.Length) + " 字符)").ToList();
        Assert.Equal(expected, Written(captured.ToString(), tag));
        Assert.Equal(expected, Written(File.ReadAllText(path), tag));
        // Listeners hear all 25 repeats and the one in the next minute; the limit applies to the
        // written output only.
        Assert.Equal(26, heard.Count(m => m == flood));
    }

    [Fact]
    public void The_log_file_is_set_aside_at_its_size_and_three_older_files_are_kept()
    {
        string path = Path.Combine(dir, "rotating.log");
        // 98 characters, a digit and a line feed make 100 bytes.
        string line = new('x', 98);
        using (var file = new RotatingLogFile(path, maxBytes: 1000, keptFiles: 3))
            for (int i = 0; i < 65; i++) file.WriteLine(line + (i % 10));

        // 65 lines of 100 bytes: files of 10 lines each, the oldest ones gone.
        Assert.Equal(500, new FileInfo(path).Length);
        for (int n = 1; n <= 3; n++) Assert.Equal(1000, new FileInfo(RotatingLogFile.OlderPath(path, n)).Length);
        Assert.False(File.Exists(RotatingLogFile.OlderPath(path, 4)));
        // The last line has i = 64, hence the digit 4.
        Assert.EndsWith("x4", File.ReadAllLines(path)[^1]);
        Assert.Equal(10, File.ReadAllLines(RotatingLogFile.OlderPath(path, 1)).Length);

        // A file already past its size when opened is set aside first.
        File.WriteAllText(path, new string('y', 2000));
        using (var again = new RotatingLogFile(path, maxBytes: 1000, keptFiles: 3)) again.WriteLine("z");
        Assert.Equal("z\n", File.ReadAllText(path));
        // The oversized file is moved whole, not split or cut to the limit.
        Assert.Equal(2000, new FileInfo(RotatingLogFile.OlderPath(path, 1)).Length);
    }
}
