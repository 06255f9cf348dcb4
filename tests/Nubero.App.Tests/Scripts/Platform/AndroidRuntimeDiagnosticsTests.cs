/*
 * Exercises the diagnostics journal through real files: tests seed a folder, start the journal,
 * cause events and read back what was written. Start-up joins the files of the last run into a
 * previous-session file and begins a new session file; later records are appended, with rotation
 * into an old part. Seeding before the start therefore stands for an earlier run, seeding after it
 * for the current one. The exit report is read only after a few more frames. Figures and exit
 * records come from classes registered on the native bridge, which must be in place before the
 * start.
 */
using System.Text;
using System.Text.Json;
using Nubero.App.Tests.Platform;
using Nubero.Platform.Native;
using Nubero.Testing.Devices;

namespace Nubero.App.Tests.Scripts.Platform;

/// <summary>The support journal on a private data folder, with the phone's figures scripted on the native bridge.</summary>
public class AndroidRuntimeDiagnosticsTests : IDisposable
{
    readonly DeviceWorld world = new();
    /// <summary>
    /// Worked out on each use, so it follows the data path in force at that moment.
    /// </summary>
    string Journal => Path.Combine(Application.persistentDataPath, AndroidRuntimeDiagnostics.FolderName);
    string JournalFile(string name) => Path.Combine(Journal, name);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Replaces the file with exactly these bytes and no byte order mark; the size tests rely on
    /// one ASCII character being one byte.
    /// </summary>
    void Seed(string name, string text)
    {
        Directory.CreateDirectory(Journal);
        File.WriteAllBytes(JournalFile(name), Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// Dropping empty entries keeps the final newline from counting as a line.
    /// </summary>
    string[] Lines(string name) => File.ReadAllText(JournalFile(name)).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    static JsonElement Json(string line) => JsonDocument.Parse(line).RootElement;

    /// <summary>Starts the journal: its start-up writes are done when the object is made.</summary>
    static void Start() => AndroidRuntimeDiagnostics.Bootstrap();

    /// <summary>Fixed phone figures: SDK 33, a 64-bit process, 500 bytes of VM heap in use, 700 native, 900 KiB PSS.</summary>
    static void ScriptPhoneFigures(int sdk = 33)
    {
        NativeBridge.Register("android.os.Build$VERSION", new NativeClass("android.os.Build$VERSION").Field("SDK_INT", sdk));
        NativeBridge.Register("android.os.Process", new NativeClass("android.os.Process").Static("is64Bit", _ => true));
        // Used heap is derived as total minus free, 1500 - 1000 = 500, so the two inputs differ
        // from the expected figure and a mix-up would show.
        NativeBridge.Register("java.lang.Runtime", new NativeClass("java.lang.Runtime").Static("getRuntime", _ =>
            new NativeObject("java.lang.Runtime").Method("totalMemory", _ => 1500L).Method("freeMemory", _ => 1000L)));
        NativeBridge.Register("android.os.Debug", new NativeClass("android.os.Debug")
            .Static("getNativeHeapAllocatedSize", _ => 700L).Static("getPss", _ => 900L));
    }

    [Fact]
    public void A_first_launch_starts_a_journal_with_a_compact_startup_line_and_keeps_no_previous_run()
    {
        ScriptPhoneFigures();
        Start();
        // The second start must change nothing: one component, and below it one startup line in
        // the file.
        Start();
        Assert.Single(EngineObject.FindObjectsOfType<AndroidRuntimeDiagnostics>());

        Assert.False(File.Exists(JournalFile(AndroidRuntimeDiagnostics.PreviousSessionFile)));
        var bytes = File.ReadAllBytes(JournalFile(AndroidRuntimeDiagnostics.SessionFile));
        // 0xEF is the first byte of a UTF-8 byte order mark, which would spoil the first line for
        // a JSON reader.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal((byte)'\n', bytes[^1]);
        string line = Encoding.UTF8.GetString(bytes).TrimEnd('\n');
        // No blank after a colon or comma and no inner line break: one sample has to stay one
        // line, since the files are split at newlines.
        Assert.DoesNotContain("\": ", line);
        Assert.DoesNotContain(", \"", line);
        Assert.DoesNotContain('\n', line);
        var sample = Json(line);
        // The sequence compares order as well as names, so a field added or moved has to be
        // changed here too.
        Assert.Equal(
            new[] { "utc", "session", "version", "build", "kestrel", "device", "os", "scene", "marker", "sdk", "process64Bit",
                "managedBytes", "kestrelAllocatedBytes", "kestrelReservedBytes", "javaUsedBytes", "nativeHeapBytes", "pssKiB" },
            sample.EnumerateObject().Select(p => p.Name));
        Assert.Equal("startup", sample.GetProperty("marker").GetString());
        Assert.Matches("^[0-9a-f]{32}$", sample.GetProperty("session").GetString());
        // Seven fraction digits and a Z are the round-trip format of a UTC DateTime.
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{7}Z$", sample.GetProperty("utc").GetString());
        Assert.Equal((33, true, 500L, 700L, 900L), (sample.GetProperty("sdk").GetInt32(), sample.GetProperty("process64Bit").GetBoolean(),
            sample.GetProperty("javaUsedBytes").GetInt64(), sample.GetProperty("nativeHeapBytes").GetInt64(), sample.GetProperty("pssKiB").GetInt64()));
    }

    [Fact]
    public void A_launch_after_a_rotated_run_keeps_the_old_part_first_and_starts_empty()
    {
        // The old file holds the earlier part of a run that rotated, so it must come before the
        // session file when the two are joined.
        Seed(AndroidRuntimeDiagnostics.OldSessionFile, "{\"marker\":\"older\"}\n");
        Seed(AndroidRuntimeDiagnostics.SessionFile, "{\"marker\":\"newer\"}\n");
        Start();
        Assert.Equal("{\"marker\":\"older\"}\n{\"marker\":\"newer\"}\n", File.ReadAllText(JournalFile(AndroidRuntimeDiagnostics.PreviousSessionFile)));
        // Once joined, the old part has to go, or the next launch would join it to the wrong run.
        Assert.False(File.Exists(JournalFile(AndroidRuntimeDiagnostics.OldSessionFile)));
        Assert.Equal("startup", Json(Assert.Single(Lines(AndroidRuntimeDiagnostics.SessionFile))).GetProperty("marker").GetString());
    }

    /// <summary>
    /// The bound is 256 KiB and inclusive: 262144 bytes are still read, one more makes the file
    /// count as empty.
    /// </summary>
    [Theory]
    [InlineData(262144, true)]
    [InlineData(262145, false)]
    public void Journal_files_over_the_read_bound_read_as_empty_at_start_and_in_the_export(int size, bool read)
    {
        // The newline takes the last byte, so the file is exactly as long as the case says.
        string big = new string('x', size - 1) + "\n";
        Seed(AndroidRuntimeDiagnostics.SessionFile, big);
        Start();
        // A file that reads as empty leaves nothing to keep, so no previous-session file is made
        // for the larger size.
        Assert.Equal(read, File.Exists(JournalFile(AndroidRuntimeDiagnostics.PreviousSessionFile)));
        string export = File.ReadAllText(AndroidRuntimeDiagnostics.CreateExportFile());
        Assert.Equal(read, export.Contains(big, StringComparison.Ordinal));
    }

    /// <summary>
    /// The limit is 64 KiB and is tested before the append: a file of 65536 bytes is moved aside
    /// first, one of 65535 still takes the new line and ends up over the limit.
    /// </summary>
    [Theory]
    [InlineData(65536, true)]
    [InlineData(65535, false)]
    public void The_journal_rotates_before_an_append_once_it_reaches_the_limit(int size, bool rotates)
    {
        Start();
        // Seeded after the start, as the start-up join would otherwise have taken both files away.
        Seed(AndroidRuntimeDiagnostics.OldSessionFile, "gone\n");
        Seed(AndroidRuntimeDiagnostics.SessionFile, new string('x', size - 1) + "\n");
        AndroidRuntimeDiagnostics.Record("map_open");
        var current = Lines(AndroidRuntimeDiagnostics.SessionFile);
        // After a rotation the session file holds only the new line; without one it holds the
        // filler line and the new line.
        Assert.Equal(rotates, current.Length == 1);
        Assert.Equal("map_open", Json(current[^1]).GetProperty("marker").GetString());
        // A rotation replaces the old part, which then has the full seeded size. Without one it is
        // still "gone" plus a newline, 5 bytes.
        Assert.Equal(rotates ? size : 5, new FileInfo(JournalFile(AndroidRuntimeDiagnostics.OldSessionFile)).Length);
    }

    [Fact]
    public void Lifecycle_moments_write_their_markers_and_low_memory_skips_the_pss_query()
    {
        ScriptPhoneFigures();
        Start();
        AppNotices.LowMemory();
        AppNotices.Pause(true);
        AppNotices.Pause(false);
        SceneManager.RegisterScene("Other", () => { });
        SceneManager.LoadScene("Other", LoadSceneMode.Additive);
        world.host.Frame();
        // Half a second past the interval gives one heartbeat, and is too short for a second.
        world.host.Advance(AndroidRuntimeDiagnostics.HeartbeatSeconds + 0.5f);
        var samples = Lines(AndroidRuntimeDiagnostics.SessionFile).Select(Json).ToList();
        Assert.Equal(new[] { "startup", "low_memory", "background", "foreground", "scene_loaded", "heartbeat" },
            samples.Select(s => s.GetProperty("marker").GetString()));
        var low = samples[1];
        // Under low memory the PSS figure is written as 0 while the other two are still read.
        Assert.Equal((0L, 700L, 500L), (low.GetProperty("pssKiB").GetInt64(), low.GetProperty("nativeHeapBytes").GetInt64(), low.GetProperty("javaUsedBytes").GetInt64()));
        Assert.Equal(900L, samples[2].GetProperty("pssKiB").GetInt64());
        // Six samples are written and all but the low-memory one ask for PSS, so five calls; a 0
        // written after asking anyway would be caught here.
        Assert.Equal(samples.Count - 1, NativeBridge.Calls.Count(c => c.Member == "getPss"));
    }

    [Fact]
    public void Record_without_a_live_journal_writes_nothing_and_does_not_fail()
    {
        // With no journal started, a record is dropped without even making the folder, whereas an
        // export throws.
        AndroidRuntimeDiagnostics.Record("chat_open");
        Assert.False(Directory.Exists(Journal));
        Assert.Equal("Android diagnostics are unavailable.", Assert.Throws<InvalidOperationException>(AndroidRuntimeDiagnostics.CreateExportFile).Message);
        Start();
        // Once its object is destroyed the journal counts as not running: the file keeps its
        // startup line and the later record is lost.
        EngineObject.DestroyImmediate(EngineObject.FindObjectOfType<AndroidRuntimeDiagnostics>()!.gameObject);
        AndroidRuntimeDiagnostics.Record("chat_close");
        Assert.Single(Lines(AndroidRuntimeDiagnostics.SessionFile));
    }

    [Fact]
    public void A_journal_folder_gone_after_start_drops_later_lines_and_is_not_made_again()
    {
        Start();
        // Takes the folder away under a running journal; the record must neither throw nor bring
        // the folder back.
        Directory.Delete(Journal, true);
        AndroidRuntimeDiagnostics.Record("chat_open");
        Assert.False(Directory.Exists(Journal));
    }

    /// <summary>
    /// Gives each record figures worked out from its index so that mixed-up fields or records show.
    /// Index 2 alone throws, and does so on its RSS figure, after other getters may already have
    /// answered.
    /// </summary>
    static NativeObject ExitItem(int i) => new NativeObject("android.app.ApplicationExitInfo")
        .Method("getTimestamp", _ => 1_700_000_000_000L + i).Method("getReason", _ => 3).Method("getStatus", _ => i)
        .Method("getImportance", _ => 100).Method("getProcessName", _ => "com.nubero.desktop").Method("getPss", _ => 10L * i)
        .Method("getRss", _ => i == 2 ? throw new InvalidOperationException("gone") : 20L * i);

    /// <summary>
    /// Without a failure the indexes are shifted by 10, so the one that throws is never reached.
    /// With it they start at 0 and the third record fails.
    /// </summary>
    static void ScriptExits(int count, bool failAtThird)
    {
        var list = new NativeObject("java.util.List").Method("size", _ => count)
            .Method("get", a => failAtThird ? ExitItem((int)a[0]!) : ExitItem((int)a[0]! + 10));
        var service = new NativeObject("android.app.ActivityManager").Method("getHistoricalProcessExitReasons", a =>
        {
            // The query must ask for this app's package, process id 0, which means any process,
            // and at most 8 records.
            Assert.Equal(new object?[] { Application.identifier, 0, 8 }, a);
            return list;
        });
        var activity = new NativeObject("android.app.Activity").Method("getSystemService", a => (string)a[0]! == "activity" ? service : null);
        NativeBridge.Register(NativeBridge.PlayerClassName, new NativeClass(NativeBridge.PlayerClassName).Field("currentActivity", activity));
    }

    JsonElement ExitReportAfterStart()
    {
        Start();
        // Start does not wait for the exit report, so some frames have to pass before the file is
        // read.
        world.host.Frame(3);
        return Json(File.ReadAllText(JournalFile(AndroidRuntimeDiagnostics.ExitsFile)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(25)]
    public void An_earlier_exit_report_torn_or_whole_is_replaced_and_nothing_is_set_aside(int cut)
    {
        // A cut of 1 leaves only the opening brace, a cut of 25 ends inside the collectedUtc
        // value; neither parses as JSON, so the new report must not depend on reading the earlier
        // one.
        string torn = "{\"collectedUtc\":\"2026-01-02T10:00:00Z\",\"availability\":\"available\",\"exits\":[]}"[..cut];
        Seed(AndroidRuntimeDiagnostics.ExitsFile, torn);
        ScriptPhoneFigures(sdk: 29);
        var report = ExitReportAfterStart();
        Assert.Equal("unsupported", report.GetProperty("availability").GetString());
        // The wildcard would also find a copy kept under a longer name, so a single match shows
        // that the report was simply replaced.
        Assert.Equal(new[] { AndroidRuntimeDiagnostics.ExitsFile }, Directory.GetFiles(Journal, AndroidRuntimeDiagnostics.ExitsFile + "*").Select(Path.GetFileName));
    }

    [Fact]
    public void A_journal_file_that_cannot_be_read_stops_the_start_up_join_and_fails_the_export()
    {
        Seed(AndroidRuntimeDiagnostics.OldSessionFile, "{\"marker\":\"older\"}\n");
        Seed(AndroidRuntimeDiagnostics.SessionFile, "{\"marker\":\"newer\"}\n");
        // Opening with FileShare.None keeps the file locked against other readers for the whole
        // block, so both the start and the export meet an IOException.
        using (new FileStream(JournalFile(AndroidRuntimeDiagnostics.OldSessionFile), FileMode.Open, FileAccess.Read, FileShare.None))
        {
            Start();
            // The join stops at the file it cannot read: nothing is kept as the previous run and nothing is deleted.
            Assert.False(File.Exists(JournalFile(AndroidRuntimeDiagnostics.PreviousSessionFile)));
            // The start goes on in spite of the failed join: the new run is appended behind the
            // lines that were already there.
            Assert.StartsWith("{\"marker\":\"newer\"}\n", File.ReadAllText(JournalFile(AndroidRuntimeDiagnostics.SessionFile)));
            Assert.ThrowsAny<IOException>(() => AndroidRuntimeDiagnostics.CreateExportFile());
        }
    }

    [Fact]
    public void The_exit_report_is_unsupported_below_api_30_and_keeps_at_most_eight_scripted_records()
    {
        ScriptPhoneFigures(sdk: 29);
        // Records are scripted for the old version too, so an empty list proves that the version
        // was checked and not that nothing was found.
        ScriptExits(12, failAtThird: false);
        var old = ExitReportAfterStart();
        Assert.Equal(new[] { "collectedUtc", "availability", "exits" }, old.EnumerateObject().Select(p => p.Name));
        Assert.Equal(("unsupported", 0), (old.GetProperty("availability").GetString(), old.GetProperty("exits").GetArrayLength()));

        // A second start in the same world would find the first journal and do nothing, so the
        // world is reset and the phone scripted again.
        EngineRuntime.ResetWorld();
        ScriptPhoneFigures(sdk: 30);
        ScriptExits(12, failAtThird: false);
        var report = ExitReportAfterStart();
        Assert.Equal("available", report.GetProperty("availability").GetString());
        var exits = report.GetProperty("exits").EnumerateArray().ToList();
        // The scripted list offers 12 records although 8 were asked for, so the reader must hold
        // to the limit itself.
        Assert.Equal(8, exits.Count);
        Assert.Equal(new[] { "timestampUnixMs", "pssKiB", "rssKiB", "reason", "status", "importance", "process" }, exits[0].EnumerateObject().Select(p => p.Name));
        // Shifted by 10, the eight records have indexes 10 to 17: the first timestamp ends in 010,
        // the last status is 17 and its RSS is 20 * 17 = 340.
        Assert.Equal((1_700_000_000_010L, 17, "com.nubero.desktop", 340L), (exits[0].GetProperty("timestampUnixMs").GetInt64(),
            exits[7].GetProperty("status").GetInt32(), exits[7].GetProperty("process").GetString(), exits[7].GetProperty("rssKiB").GetInt64()));
    }

    [Fact]
    public void A_failing_exit_read_names_the_error_and_keeps_the_records_read_before_it()
    {
        ScriptPhoneFigures(sdk: 34);
        ScriptExits(4, failAtThird: true);
        var report = ExitReportAfterStart();
        Assert.Equal("AndroidJavaException", report.GetProperty("availability").GetString());
        var exits = report.GetProperty("exits").EnumerateArray().ToList();
        // The list keeps its length of 4 after the failure. Records 0 and 1 are filled; the failed
        // record 2 and the unread record 3 stay blank, with status 0 and an empty process name,
        // even though record 2 could have given its status.
        Assert.Equal(4, exits.Count);
        Assert.Equal(new[] { 1, 0, 0 }, exits.Skip(1).Select(e => e.GetProperty("status").GetInt32()));
        Assert.Equal("", exits[2].GetProperty("process").GetString());

        // The desktop has no record of past exits: its bridge refuses the system service.
        EngineRuntime.ResetWorld();
        Assert.Equal("AndroidJavaException", ExitReportAfterStart().GetProperty("availability").GetString());
    }

    [Fact]
    public void The_export_joins_the_header_and_four_sections_in_order_and_replaces_an_earlier_export()
    {
        // Stands for the last run, which the start moves to the previous-session file and the
        // export shows in its second section.
        Seed(AndroidRuntimeDiagnostics.SessionFile, "{\"marker\":\"last run\"}\n");
        Start();
        world.host.Frame(3);
        string path = AndroidRuntimeDiagnostics.CreateExportFile();
        Assert.Equal(Path.Combine(Application.temporaryCachePath, "nubero-support-diagnostics.txt"), path);
        string first = File.ReadAllText(path);
        string second = File.ReadAllText(AndroidRuntimeDiagnostics.CreateExportFile());

        var bytes = File.ReadAllBytes(path);
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.DoesNotContain("\r", second);
        Assert.StartsWith(AndroidRuntimeDiagnostics.ExportHeader + "\n\n--- historical-exits.json ---\n{", second);
        // Finds where each heading stands. A missing one gives -1, which in first place would
        // still be in order, so the next check rules it out separately.
        int[] at = new[] { "historical-exits.json", "previous-session.jsonl", "session.old.jsonl", "session.jsonl" }
            .Select(n => second.IndexOf("\n--- " + n + " ---\n", StringComparison.Ordinal)).ToArray();
        Assert.Equal(at.OrderBy(x => x), at);
        Assert.DoesNotContain(-1, at);
        // The old part does not exist in this run; its heading must still be there, with nothing
        // under it.
        Assert.Contains("--- previous-session.jsonl ---\n{\"marker\":\"last run\"}\n\n--- session.old.jsonl ---\n\n--- session.jsonl ---\n", second);
        // An export records its own marker before reading the journal, so the first holds one and
        // the second two. The journal grows while the export file is replaced.
        Assert.Equal(1, CountOf(first, "\"support_export\""));
        Assert.Equal(2, CountOf(second, "\"support_export\""));
    }

    /// <summary>
    /// Removes the matches and divides the lost length by the length of one: two matches of the 16
    /// characters in "support_export" with its quotes remove 32, giving 2. The part must not be
    /// empty.
    /// </summary>
    static int CountOf(string text, string part) => (text.Length - text.Replace(part, "").Length) / part.Length;
}
