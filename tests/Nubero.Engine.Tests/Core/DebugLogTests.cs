namespace Nubero.Engine.Tests.Core;

/// <summary>The engine log's console and file: a multi-line entry logged again unchanged is written as its first line.</summary>
public class DebugLogTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "nubero-debug-log-tests", Guid.NewGuid().ToString("N"));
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
        Debug.CloseLogFile();
        try { Directory.Delete(dir, true); } catch (IOException) { }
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
            var lines = written.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0)
                .Select(l => l.Contains(tag, StringComparison.Ordinal) ? l[l.IndexOf(tag, StringComparison.Ordinal)..] : l)
                .SkipWhile(l => !l.StartsWith(tag, StringComparison.Ordinal)).ToList();
            Assert.Equal(expected, lines);
        }
        // Listeners always hear the whole entry.
        Assert.Equal(2, heard.Count(m => m == list));
    }
}
