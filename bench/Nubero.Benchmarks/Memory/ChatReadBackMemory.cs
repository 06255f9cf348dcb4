/*
 * Drives the windowed program from outside and prints its resident memory before and after a long
 * chat is paged in. Run starts the backend twice on one database and port, with Seed filling the
 * group through SQLite in between. It then sends input through Xdotool and follows progress only
 * through the program's log, which Pages and the WaitFor conditions search for fixed texts, so a
 * changed log message ends a wait in a timeout. Each started process goes into one list, which is
 * handed to RestingMemory.StopAll at the end.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Nubero.Benchmarks.Memory;

/// <summary>
/// Resident memory of the real windowed program with a long group chat read back: the stand-in's demo group gets
/// <c>N</c> stored messages, the signed-in program opens it from 消息 (taps and wheel notches through xdotool on its
/// own virtual screen) and the wheel pages up until the oldest page has come; sampled once the newest page shows and
/// again with every page read back. A plain mode of the bench program (<c>memory --chat [--messages N]</c>).
/// </summary>
public static class ChatReadBackMemory
{
    /// <summary>
    /// Used only for the printed ratio: a result over it still returns 0.
    /// </summary>
    const double TargetMb = 250;
    // Where 消息 and the demo group's row sit in a 450 x 975 window (home's right column; the list's fifth row).
    static readonly (int x, int y) MessagesButton = (397, 565), GroupRow = (225, 525);

    public static int Run(string root, string app, string backendDll, int messages)
    {
        string work = Path.Combine(Path.GetTempPath(), $"nubero-chatmem-{Environment.ProcessId}");
        var started = new List<Process>();
        try
        {
            Directory.CreateDirectory(work);
            // The same token goes to both backend starts and to SeedSession, which is how the
            // stored session matches the account the backend knows.
            string token = Guid.NewGuid().ToString("N"), db = Path.Combine(work, "backend.db");
            // First start makes the schema; the messages go in while it is stopped.
            var first = RestingMemory.Start(started, "dotnet", root, null, backendDll, "--port", "0", "--port-file", Path.Combine(work, "port0"), "--db", db, "--demo-token", token);
            string port = RestingMemory.WaitForPort(Path.Combine(work, "port0"), first);
            // Kill returns before the process is gone, so the wait is needed: Seed writes to the
            // same database file and the second start takes the same port.
            first.Kill();
            first.WaitForExit();
            long group = Seed(db, messages);
            // Reuses the port the system chose for the first start, but a new port file: the old
            // one still exists and would satisfy the wait at once.
            var backend = RestingMemory.Start(started, "dotnet", root, null, backendDll, "--port", port, "--port-file", Path.Combine(work, "port"), "--db", db, "--demo-token", token);
            RestingMemory.WaitForPort(Path.Combine(work, "port"), backend);
            string url = $"http://127.0.0.1:{port}";
            string display = RestingMemory.StartXvfb(started);
            var env = new Dictionary<string, string> { ["DISPLAY"] = display, ["NUBERO_MAP_KEY"] = "local-demo-key", ["NUBERO_MAP_BASE_URL"] = url, ["NUBERO_TILE_SERVER"] = url + "/tiles/" };
            string dataDir = Path.Combine(work, "app");
            RestingMemory.SeedSession(dataDir, token);
            var program = RestingMemory.Start(started, app, root, env, "--backend", url, "--data-dir", dataDir, "--size", "450x975", "--location", "39.9087,116.3975");
            Console.WriteLine($"memory --chat: {messages} messages in group {group}; program pid {program.Id} on {display}");
            if (!WaitFor(() => RestingMemory.ReadLog(dataDir).Contains("[GameManager] 状态切换: Main", StringComparison.Ordinal), 90))
                throw new TimeoutException("the program did not reach home in 90 s");
            Thread.Sleep(3000);
            // The search prints one window id per line; the first is taken, and empty output means
            // no window matched.
            string window = Xdotool(display, "search", "--name", "Nubero").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()
                ?? throw new InvalidOperationException("no window found (is xdotool installed?)");
            Click(display, window, MessagesButton);
            Thread.Sleep(3000);
            Click(display, window, GroupRow);
            if (!WaitFor(() => Pages(dataDir) >= 1, 30)) throw new TimeoutException("the group's newest page never came (did the taps miss?)");
            Thread.Sleep(5000);
            var opened = Rss(program.Id);
            // Wheel input goes to whatever lies under the pointer, so it is parked over the
            // message list before paging starts.
            Xdotool(display, "mousemove", "--window", window, "225", "400");
            var clock = Stopwatch.StartNew();
            while (!RestingMemory.ReadLog(dataDir).Contains("hasMore=False", StringComparison.Ordinal))
            {
                if (program.HasExited) throw new InvalidOperationException("the program quit, code " + program.ExitCode);
                if (clock.Elapsed > TimeSpan.FromMinutes(40)) throw new TimeoutException($"paged {Pages(dataDir)} pages in 40 min, not to the top");
                // Button 4 is wheel up in X11. 400 clicks 2 ms apart take about 0.8 s, so the log,
                // the exit check and the time limit are looked at about once per burst.
                Xdotool(display, "click", "--repeat", "400", "--delay", "2", "4");
            }
            Thread.Sleep(5000);
            var readBack = Rss(program.Id);
            Console.WriteLine($"memory --chat: resident {opened:0.0} MB with the newest page shown, {readBack:0.0} MB with all {Pages(dataDir)} pages read back " +
                              $"({readBack / opened:0.00}x) after {clock.Elapsed.TotalSeconds:0} s of paging");
            // For example, 300 MB read back prints 1.20x and OVER; exactly 250 MB still counts as
            // under.
            Console.WriteLine($"memory --chat: read back / {TargetMb:0} MB target: {readBack / TargetMb:0.00}x ({(readBack <= TargetMb ? "under" : "OVER")} the target)");
            return 0;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or TimeoutException or SqliteException)
        {
            // Reached only for the listed exception types; others pass to the caller, though the
            // clean-up below still runs.
            Console.Error.WriteLine("memory --chat: " + e.Message);
            return 1;
        }
        finally
        {
            RestingMemory.StopAll(started, work);
        }
    }

    /// <summary>Puts <paramref name="count"/> text messages from the second demo member into the demo group, oldest first.</summary>
    static long Seed(string db, int count)
    {
        using var c = new SqliteConnection("Data Source=" + db);
        c.Open();
        using var read = c.CreateCommand();
        read.CommandText = "SELECT value FROM social_values WHERE name = 'demo_group'";
        long group = Convert.ToInt64(read.ExecuteScalar(), CultureInfo.InvariantCulture);
        // The transaction must begin before the commands below are created: CreateCommand hands
        // them the open transaction, and SQLite's provider refuses to run a command without it. It
        // also spares a commit for each row.
        using var tx = c.BeginTransaction();
        using var insert = c.CreateCommand();
        insert.CommandText = "INSERT INTO social_messages (conversation_id, sender_type, sender_user_id, character_id, sender_name, content, images, reply_to, created_at, type) " +
                             "VALUES ($g, 'user', 10002, 0, '小林', $text, '[]', 0, $at, 'text')";
        var g = insert.Parameters.Add("$g", SqliteType.Integer);
        var text = insert.Parameters.Add("$text", SqliteType.Text);
        var at = insert.Parameters.Add("$at", SqliteType.Text);
        g.Value = group;
        var start = new DateTime(2025, 6, 1, 9, 0, 0);
        // Only the text and time change per row. Row 3 is stamped 09:09:00 and, being divisible by
        // three, gets the longer text, so the rows differ in length.
        for (int i = 1; i <= count; i++)
        {
            text.Value = "第 " + i + " 条：周末一起去公园野餐吧" + (i % 3 == 0 ? "，记得带上野餐垫和水果" : "");
            at.Value = start.AddMinutes(i * 3).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
            insert.ExecuteNonQuery();
        }
        // The stand-in numbers messages from one counter: moved past them, so a message sent later gets a new id.
        using var counter = c.CreateCommand();
        // The outer MAX compares two values and so never lowers the counter: at 40 with a highest
        // id of 5000 it becomes 5000.
        counter.CommandText = "UPDATE counters SET value = MAX(value, (SELECT MAX(id) FROM social_messages)) WHERE name = 'social'";
        counter.ExecuteNonQuery();
        tx.Commit();
        return group;
    }

    /// <summary>
    /// Counts the history-loaded lines in the whole log, so the result is a running total since the
    /// program started, not the pages since the last call.
    /// </summary>
    static int Pages(string dataDir)
    {
        string log = RestingMemory.ReadLog(dataDir);
        int n = 0;
        for (int at = log.IndexOf("已加载历史", StringComparison.Ordinal); at >= 0; at = log.IndexOf("已加载历史", at + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// Reads the VmRSS line of Linux's /proc status, in kB, and divides by 1024: 256000 kB gives
    /// 250.0. A status without that line gives 0; a process already gone raises an IOException,
    /// which Run reports.
    /// </summary>
    static double Rss(int pid)
    {
        foreach (string line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024.0;
        return 0;
    }

    /// <summary>
    /// Polls every 250 ms and checks once more after the deadline, so a condition met during the
    /// last sleep still counts.
    /// </summary>
    static bool WaitFor(Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            if (condition()) return true;
            Thread.Sleep(250);
        }
        return condition();
    }

    /// <summary>
    /// Coordinates are relative to the window, and move and click go in one xdotool call, so
    /// nothing else moves the pointer between two calls.
    /// </summary>
    static void Click(string display, string window, (int x, int y) at) =>
        Xdotool(display, "mousemove", "--window", window, at.x.ToString(CultureInfo.InvariantCulture), at.y.ToString(CultureInfo.InvariantCulture), "click", "1");

    /// <summary>
    /// Blocks until xdotool ends, which paces the caller. DISPLAY is set for the child alone, so
    /// input lands on the virtual screen.
    /// </summary>
    static string Xdotool(string display, params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (string a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start");
        // Read to the end before waiting: a child blocked on a full pipe would never exit.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
