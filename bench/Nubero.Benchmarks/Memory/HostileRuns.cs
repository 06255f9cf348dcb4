using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Nubero.Benchmarks.Memory;

/// <summary>
/// The real windowed program against a server in front of the stand-in (<see cref="HostileFront"/>) that is
/// hostile in one way, side by side with the same program through the same front passing everything on
/// unchanged, both playing the same steps: a group chat open while its event stream floods at socket speed, a
/// nickname of 5 MB, a message of 50 MB in a group's history. For each pair: the peak resident size, the
/// longest frame and the frames drawn while it lasts, the log on disk, and whether "--quit-after" ended the
/// program on time. The list modes (page, companion, groups, schedules) serve a list of 10 to the normal run and
/// one of 100,000 (or the count given as "groups=20000") to the hostile one, and count the list's fetches; "other"
/// sends messages on a group's stream that name that group (normal) or another one (hostile), and "image" puts a
/// small and a 50 MB "data:" picture into a group's history;
/// "previews" serves the same 500 groups (or the count given) to both, with last messages of a few words (normal) or of
/// 2,000 characters (hostile). Plain mode of the bench program:
/// "hostile [flood|messages|nickname|history|page|companion|groups|previews|schedules|other|image][=N]...".
/// </summary>
public static class HostileRuns
{
    const int QuitAfterSeconds = 60;

    static readonly string[] OpenGroup = ["tap ShowSideMenuBtn", "wait 1", "tap Work_message", "wait 2", "tap 周末小队"];

    sealed record Scenario(string name, string what, bool flood, (string, string, string)[] replacements, string[] steps, bool messages = false)
    {
        /// <summary>Changes of whole replies, for the normal run (false) and the hostile one (true).</summary>
        public Func<bool, (string, Func<JsonNode, JsonNode>)[]>? changes { get; init; }

        /// <summary>The events a group's stream sends, for the normal run (false) and the hostile one (true).</summary>
        public Func<bool, string>? events { get; init; }

        /// <summary>The GET paths whose fetches are counted.</summary>
        public string[] counted { get; init; } = [];
    }

    const int Small = 10;
    const string WeekendGroup = "/api/chat/groups/1/messages";

    static Scenario Make(string spec)
    {
        int eq = spec.IndexOf('=');
        string name = eq < 0 ? spec : spec[..eq];
        int large = eq < 0 ? 100_000 : int.Parse(spec[(eq + 1)..], CultureInfo.InvariantCulture);
        int Count(bool hostile) => hostile ? large : Small;
        switch (name)
        {
            case "page":
                return new(spec, $"a first page of {large:N0} messages in a group's history (the chat asks for 50)", false, [],
                    ["wait 8", "frames start", .. OpenGroup, "wait 10", "frames open", "memory", "wait 3600"])
                {
                    changes = hostile => [(WeekendGroup, Grow("messages", Count(hostile), "id"))], counted = [WeekendGroup],
                };
            case "companion":
                return new(spec, $"a first page of {large:N0} messages in Tuvel's companion history", false, [],
                    ["wait 8", "frames start", "tap CharacterChatButton", "wait 10", "frames open", "memory", "wait 3600"])
                {
                    changes = hostile => [("/api/chat/history", Grow("messages", Count(hostile), "id"))], counted = ["/api/chat/history"],
                };
            case "groups":
                return new(spec, $"a group list of {large:N0} groups", false, [],
                    ["wait 8", "frames start", "tap ShowSideMenuBtn", "wait 1", "tap Work_message", "wait 20", "frames open", "memory", "wait 3600"])
                {
                    changes = hostile => [("/api/chat/groups", Grow("items", Count(hostile), "group_id", "id"))], counted = ["/api/chat/groups", "/api/chat/dm/conversations"],
                };
            case "previews":
                {
                    int count = eq < 0 ? 500 : large;
                    string normal = "大家周末想去哪里玩？";
                    string hostile = string.Concat(Enumerable.Repeat("今天天气不错😀我们出去玩吧 see you！", 100))[..2000];
                    return new(spec, $"a group list of {count:N0} groups whose last messages are a few words (normal) or 2,000 characters (hostile)", false, [],
                        ["wait 8", "frames start", "tap ShowSideMenuBtn", "wait 1", "tap Work_message", "wait 20", "frames open", "memory", "shot {run}", "wait 3600"])
                    {
                        changes = h => [("/api/chat/groups", LastMessages(count, h ? hostile : normal))], counted = ["/api/chat/groups"],
                    };
                }
            case "schedules":
                return new(spec, $"a schedule list of {large:N0} rows in one page (the panel asks for 100 a page)", false, [],
                    ["wait 8", "frames start", "tap HeadInfo", "wait 1", "tap Entry_schedule", "wait 12", "frames open", "memory", "wait 3600"])
                {
                    changes = hostile => [("/api/schedules", Schedules(Count(hostile)))], counted = ["/api/schedules"],
                };
            case "other":
                return new(spec, "a group's event stream carrying 5 messages naming that group (normal) or group 999 (hostile); see the shots", false, [],
                    ["wait 8", "frames start", .. OpenGroup, "wait 6", "frames open", "memory", "shot {run}", "wait 3600"])
                {
                    events = hostile => OtherGroupEvents(hostile ? 999 : 1),
                };
            case "image":
                return new(spec, "a \"data:\" picture of 1 KB (normal) or 50 MB (hostile) in a group's history page", false, [],
                    ["wait 8", "frames start", .. OpenGroup, "wait 10", "frames open", "memory", "wait 3600"])
                {
                    changes = hostile => [(WeekendGroup, InlinePicture(hostile ? 50 * 1024 * 1024 : 1024))], counted = [WeekendGroup],
                };
            case "flood":
                return new(name, "group event stream flooding at socket speed for 20 s", true, [],
                    ["wait 8", "frames start", .. OpenGroup, "wait 4", "frames open", "memory", "wait 16", "frames flood", "memory", "wait 3600"]);
            case "messages":
                return new(name, "group event stream flooding whole messages (each a new id) at socket speed for 20 s", false, [],
                    ["wait 8", "frames start", .. OpenGroup, "wait 4", "frames open", "memory", "wait 16", "frames flood", "memory", "wait 3600"], messages: true);
            case "nickname":
                {
                    // The user's own nickname and a group's name, 5 MB each: the header, the side bar and the list show them.
                    string huge = string.Concat(Enumerable.Repeat("小云的名字很长", 5 * 1024 * 1024 / 21));
                    string group = string.Concat(Enumerable.Repeat("奶茶研究所的名字", 5 * 1024 * 1024 / 24));
                    return new(name, "a 5 MB nickname and a 5 MB group name (the header, the side bar, the list)", false,
                        [("/api/users/profile", "\"小云\"", "\"" + huge + "\""), ("/api/chat/groups", "\"奶茶研究所\"", "\"" + group + "\"")],
                        ["wait 10", "frames start", "tap HeadInfo", "wait 2", "key Escape", "wait 1", "tap ShowSideMenuBtn", "wait 1", "tap Work_message", "wait 3",
                         "tap 周末小队", "wait 4", "key Escape", "wait 2", "frames open", "memory", "wait 3600"]);
                }
            case "history":
                {
                    string huge = string.Concat(Enumerable.Repeat("Marra说：今天天气不错，我们出去玩吧！", 50 * 1024 * 1024 / 52));
                    return new(name, "a 50 MB message in a group's history page (and the list's preview)", false,
                        [("/api/chat/groups/1/messages", "\"大家周末想去哪里玩？\"", "\"" + huge + "\"")],
                        ["wait 8", "frames start", .. OpenGroup, "wait 8", "frames open", "memory", "wait 3600"]);
                }
            default: throw new ArgumentException(name);
        }
    }

    public static int Run(string[] args)
    {
        bool keep = args.Contains("--keep");
        args = args.Where(a => a != "--keep").ToArray();
        var names = args.Length == 0 ? ["flood", "nickname", "history"] : args;
        if (names.Any(n => n.Split('=')[0] is not ("flood" or "messages" or "nickname" or "history" or "page" or "companion" or "groups" or "previews" or "schedules" or "other" or "image")
            || n.Split('=') is [_, var count] && !int.TryParse(count, CultureInfo.InvariantCulture, out _)))
        {
            Console.Error.WriteLine("usage: hostile [flood|messages|nickname|history|page|companion|groups|previews|schedules|other|image][=N]... [--keep]   (default: flood, nickname, history)");
            return 2;
        }
        return WindowedStage.Run("hostile", stage =>
        {
            int failed = 0;
            foreach (var name in names) failed += RunPair(stage, Make(name)) ? 0 : 1;
            return failed == 0 ? 0 : 1;
        }, keep);
    }

    static bool RunPair(WindowedStage stage, Scenario s)
    {
#pragma warning disable RS0030 // the bench's own thread: it waits for its fronts to start
        var normalFront = HostileFront.StartAsync(stage.BackendUrl, changes: s.changes?.Invoke(false), groupEvents: s.events?.Invoke(false)).GetAwaiter().GetResult();
        var hostileFront = HostileFront.StartAsync(stage.BackendUrl, s.flood, s.replacements, s.messages, s.changes?.Invoke(true), s.events?.Invoke(true)).GetAwaiter().GetResult();
#pragma warning restore RS0030
        try
        {
            var clock = Stopwatch.StartNew();
            // A shot goes to a file of each run's own.
            string[] Steps(string run) => s.steps.Select(step => step.Replace("{run}", Path.Combine(Path.GetTempPath(), $"nubero-hostile-{run}.png"), StringComparison.Ordinal)).ToArray();
            var normal = stage.Start(s.name + "-normal", "450x975", Steps(s.name + "-normal"), normalFront.Url, "--quit-after", QuitAfterSeconds.ToString(CultureInfo.InvariantCulture));
            var hostile = stage.Start(s.name + "-hostile", "450x975", Steps(s.name + "-hostile"), hostileFront.Url, "--quit-after", QuitAfterSeconds.ToString(CultureInfo.InvariantCulture));
            var peaks = new Dictionary<SteppedRun, double> { [normal] = 0, [hostile] = 0 };
            var exits = new Dictionary<SteppedRun, double>();
            while (exits.Count < 2 && clock.Elapsed < TimeSpan.FromSeconds(QuitAfterSeconds + 60))
            {
                foreach (var run in new[] { normal, hostile })
                {
                    if (exits.ContainsKey(run)) continue;
                    if (run.process.HasExited) { exits[run] = clock.Elapsed.TotalSeconds; continue; }
                    double rss = SteppedRun.RssMb(run.process.Id);
                    if (rss > peaks[run]) peaks[run] = rss;
                }
                Thread.Sleep(200);
            }
            Console.WriteLine($"hostile {s.name}: {s.what}; both runs quit by --quit-after {QuitAfterSeconds}");
            Console.WriteLine($"load {File.ReadAllText("/proc/loadavg").Trim()}" + (s.flood || s.messages ? $"; the flood handed {hostileFront.FloodEvents:N0} deltas to the socket" : ""));
            Console.WriteLine("| run | peak resident MB | longest frame ms | frames drawn a second | log on disk MB | quit after s (exit code) |");
            Console.WriteLine("|---|---:|---:|---:|---:|---:|");
            foreach (var (label, run) in new[] { ("normal", normal), ("hostile", hostile) })
            {
                var last = run["flood"] ?? run["open"];
                double longest = Math.Max(run["open"]?.LongestMs ?? double.NaN, run["flood"]?.LongestMs ?? 0);
                var (_, drawn) = run.FrameRates("start", run["flood"] != null ? "flood" : "open");
                string exit = exits.TryGetValue(run, out double at) ? $"{at:0.0} ({run.process.ExitCode})" : "still running";
                Console.WriteLine($"| {label} | {peaks[run]:0.0} | {longest:0} | {drawn:0.0} | {LogMb(run.dataDir):0.00} | {exit} |");
                if (last == null) Console.WriteLine($"  ({label}: the steps did not reach their marks)");
            }
            foreach (string path in s.counted)
                Console.WriteLine($"fetches of GET {path}: normal {normalFront.Requests("GET", path)}, hostile {hostileFront.Requests("GET", path)}");
            if (s.steps.Any(step => step.StartsWith("shot ", StringComparison.Ordinal)))
                Console.WriteLine($"shots: {string.Join(", ", new[] { "-normal", "-hostile" }.Select(r => Path.Combine(Path.GetTempPath(), $"nubero-hostile-{s.name}{r}.png")))}");
            return exits.Count == 2;
        }
        finally
        {
#pragma warning disable RS0030
            normalFront.DisposeAsync().AsTask().GetAwaiter().GetResult();
            hostileFront.DisposeAsync().AsTask().GetAwaiter().GetResult();
#pragma warning restore RS0030
        }
    }

    /// <summary>
    /// The reply's list under "data" named <paramref name="key"/> made <paramref name="count"/> long from its own
    /// entries, each copy after the first round with ids of its own in <paramref name="ids"/> (and a name of its own).
    /// </summary>
    static Func<JsonNode, JsonNode> Grow(string key, int count, params string[] ids) => reply =>
    {
        if (reply["data"]?[key] is not JsonArray { Count: > 0 } list) return reply;
        var entries = list.Select(e => e!.DeepClone()).ToList();
        var grown = new JsonArray();
        for (int i = 0; i < count; i++)
        {
            var entry = entries[i % entries.Count].DeepClone();
            if (i >= entries.Count && entry is JsonObject o)
            {
                foreach (string id in ids) if (o.ContainsKey(id)) o[id] = 50_000_000 + i;
                if (o.ContainsKey("name")) o["name"] = "群聊" + i.ToString(CultureInfo.InvariantCulture);
            }
            grown.Add(entry);
        }
        reply["data"]![key] = grown;
        return reply;
    };

    /// <summary>The group list made <paramref name="count"/> long, every group's last message a text message of <paramref name="content"/>.</summary>
    static Func<JsonNode, JsonNode> LastMessages(int count, string content) => reply =>
    {
        reply = Grow("items", count, "group_id", "id")(reply);
        if (reply["data"]?["items"] is not JsonArray list) return reply;
        foreach (var group in list.OfType<JsonObject>())
        {
            if (group["last_message"] is not JsonObject last)
                group["last_message"] = last = new JsonObject { ["id"] = 80_000_000 + (group["group_id"]?.GetValue<long>() ?? 0), ["created_at"] = "2026-05-28 10:00:00" };
            last["message_type"] = "text";
            last["content"] = content;
        }
        return reply;
    };

    /// <summary>A schedule page holding <paramref name="count"/> rows, whatever the stand-in holds.</summary>
    static Func<JsonNode, JsonNode> Schedules(int count) => reply =>
    {
        var items = new JsonArray();
        for (int i = 0; i < count; i++)
            items.Add(new JsonObject
            {
                ["id"] = 60_000_000 + i, ["title"] = "日程" + i.ToString(CultureInfo.InvariantCulture),
                ["event_at"] = "2027-03-01 09:00:00", ["next_event_at"] = "2027-03-01 09:00:00", ["next_remind_at"] = "2027-03-01 08:50:00",
                ["remind_offset_min"] = 10, ["repeat_rule"] = "none", ["reminder_status"] = "pending", ["enabled"] = true,
            });
        reply["data"] = new JsonObject { ["items"] = items, ["total"] = count, ["page"] = 1, ["page_size"] = count, ["total_pages"] = 1 };
        return reply;
    };

    /// <summary>The newest message of the page made a picture message whose one picture is a "data:" address of that many bytes.</summary>
    static Func<JsonNode, JsonNode> InlinePicture(int bytes) => reply =>
    {
        if (reply["data"]?["messages"] is not JsonArray { Count: > 0 } list || list[^1] is not JsonObject newest) return reply;
        var png = new byte[bytes];
        // A real PNG signature and header in front, so that only the size is hostile.
        byte[] head = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0x10, 0, 0, 0, 0x10, 0, 8, 6, 0, 0, 0];
        head.CopyTo(png, 0);
        newest["message_type"] = "image";
        newest["content"] = "";
        newest["images"] = new JsonArray("data:image/png;base64," + Convert.ToBase64String(png));
        return reply;
    };

    /// <summary>Five whole messages naming <paramref name="groupId"/>, as a group's stream sends them.</summary>
    static string OtherGroupEvents(long groupId)
    {
        var text = new StringBuilder();
        for (int i = 0; i < 5; i++)
            text.Append("event: message_end\ndata: ").Append(new JsonObject
            {
                ["message"] = new JsonObject
                {
                    ["id"] = 70_000_000 + i, ["group_id"] = groupId, ["sender_type"] = "ai", ["character_id"] = 1, ["sender_name"] = "Tuvel",
                    ["content"] = "群" + groupId.ToString(CultureInfo.InvariantCulture) + "的消息" + i.ToString(CultureInfo.InvariantCulture),
                    ["created_at"] = "2026-05-28 10:00:0" + i.ToString(CultureInfo.InvariantCulture),
                },
            }.ToJsonString()).Append("\n\n");
        return text.ToString();
    }

    /// <summary>Every file of the program's log folder (the log and the older ones it keeps), in MB.</summary>
    static double LogMb(string dataDir)
    {
        string logs = Path.Combine(dataDir, "Logs");
        return Directory.Exists(logs) ? Directory.GetFiles(logs).Sum(f => new FileInfo(f).Length) / 1048576.0 : 0;
    }
}
