using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.Benchmarks.Backend;

/// <summary>
/// Companion sends against the stand-in with a file store, as the run command keeps it: the time to the first
/// streamed piece with 100, 10,000 and 100,000 messages stored for the sender (three stand-ins, sends taken in
/// turn, so a load on the machine falls on all three alike), then on the deepest one the whole send (to "done")
/// of one client against 50 clients sending at once, each its own user. Medians and 99th percentiles; a plain
/// mode of the bench program, since a percentile of single requests is no BenchmarkDotNet figure.
/// </summary>
public static class CompanionSendLoad
{
    static readonly int[] Depths = [100, 10_000, 100_000];

    public static int Run(string[] args)
    {
        int sends = args.Length > 1 && args[0] == "--sends" && int.TryParse(args[1], out int n) && n > 0 ? n : 200;
        string work = Path.Combine(Path.GetTempPath(), $"nubero-sendload-{Environment.ProcessId}");
        Directory.CreateDirectory(work);
        var backends = new List<BackendFixture>();
        using var http = new HttpClient();
        try
        {
            var stands = new List<(int depth, BackendFixture backend, string token)>();
            foreach (int depth in Depths)
            {
                var backend = BackendFixture.Create(seededRoutes: true, new LocalBackendOptions { DatabasePath = Path.Combine(work, $"d{depth}.db") });
                backends.Add(backend);
                Seed(backend.State, BackendState.DemoUid, depth);
                stands.Add((depth, backend, backend.State.IssueToken(BackendState.DemoUid)));
            }
            // Warm-up: the first sends compile the routes.
            foreach (var (_, b, t) in stands)
                for (int i = 0; i < 5; i++) FirstPiece(http, b, t);
            var firsts = stands.ToDictionary(s => s.depth, _ => new List<double>());
            for (int i = 0; i < sends; i++)
                foreach (var (depth, b, t) in stands) firsts[depth].Add(FirstPiece(http, b, t));
            Console.WriteLine($"standin: {sends} companion sends per depth, file store, in turn; load {File.ReadAllText("/proc/loadavg").Trim()}");
            Console.WriteLine("| stored messages | first piece median ms | p99 ms |");
            Console.WriteLine("|---:|---:|---:|");
            foreach (int depth in Depths) Console.WriteLine($"| {depth:N0} | {Percentile(firsts[depth], 50):0.00} | {Percentile(firsts[depth], 99):0.00} |");
            double ratio = Percentile(firsts[Depths[^1]], 50) / Percentile(firsts[Depths[0]], 50);
            Console.WriteLine($"first piece at {Depths[^1]:N0} / {Depths[0]:N0}: {ratio:0.00}x median, " +
                $"{Percentile(firsts[Depths[^1]], 99) / Percentile(firsts[Depths[0]], 99):0.00}x p99 (target <= 1.5x)");

            // Many clients on the deepest store, each a user with a history of its own.
            var deep = stands[^1].backend;
            var tokens = Enumerable.Range(0, 50).Select(i =>
            {
                var user = deep.State.AccountForPhone("1390000" + i.ToString("0000"))!;
                Seed(deep.State, user.Uid, 2_000);
                return deep.State.IssueToken(user.Uid);
            }).ToList();
            var one = new List<double>();
            // Asynchronous clients: a client blocking a pool thread per send would starve the stand-in of threads.
            for (int i = 0; i < 60; i++) one.Add(WholeSend(http, deep, tokens[0]).GetAwaiter().GetResult());
            var many = new List<double>();
            async Task Client(string t)
            {
                for (int i = 0; i < 12; i++)
                {
                    double ms = await WholeSend(http, deep, t);
                    lock (many) many.Add(ms);
                }
            }
            Task.WaitAll(tokens.Select(Client).ToArray());
            Console.WriteLine("| clients sending | whole send median ms | p99 ms |");
            Console.WriteLine("|---:|---:|---:|");
            Console.WriteLine($"| 1 | {Percentile(one, 50):0.0} | {Percentile(one, 99):0.0} |");
            Console.WriteLine($"| 50 | {Percentile(many, 50):0.0} | {Percentile(many, 99):0.0} |");
            Console.WriteLine($"50 / 1 clients, p99: {Percentile(many, 99) / Percentile(one, 99):0.00}x (target <= 1.5x); load {File.ReadAllText("/proc/loadavg").Trim()}");
            return 0;
        }
        finally
        {
            foreach (var b in backends) b.Dispose();
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    /// <summary>A history of <paramref name="count"/> messages with character 1, every other one a reply.</summary>
    static void Seed(BackendState state, long uid, int count)
    {
        var start = BackendFixture.StartInstant.AddDays(-60);
        state.Store.Write(db =>
        {
            for (int i = 0; i < count; i++)
                db.Exec("INSERT INTO companion_messages(id, uid, character_id, role, content, type, created_at) VALUES ($1, $2, 1, $3, $4, 'text', $5)",
                    db.NextId(CoreTables.MessageCounter), uid, i % 2 == 0 ? "user" : "assistant", "第" + i + "句话",
                    start.AddSeconds(i * 20).ToOffset(BackendState.ServerOffset).ToString("yyyy-MM-dd HH:mm:ss"));
        });
    }

    static HttpRequestMessage Send(BackendFixture backend, string token) => new(HttpMethod.Post, backend.Url("/api/chat"))
    {
        Content = new StringContent("{\"text\":\"今天有点累\",\"character_id\":1}", Encoding.UTF8, "application/json"),
        Headers = { Authorization = new AuthenticationHeaderValue("Bearer", token) },
    };

    /// <summary>Milliseconds from the send to its first "data:" line.</summary>
    static double FirstPiece(HttpClient http, BackendFixture backend, string token)
    {
        var clock = Stopwatch.StartNew();
        using var reply = http.Send(Send(backend, token), HttpCompletionOption.ResponseHeadersRead);
        using var reader = new StreamReader(reply.Content.ReadAsStream());
        while (reader.ReadLine() is { } line)
            if (line.StartsWith("data:", StringComparison.Ordinal)) return clock.Elapsed.TotalMilliseconds;
        throw new InvalidOperationException("the send streamed nothing");
    }

    /// <summary>Milliseconds from the send to the end of its stream.</summary>
    static async Task<double> WholeSend(HttpClient http, BackendFixture backend, string token)
    {
        var clock = Stopwatch.StartNew();
        using var reply = await http.SendAsync(Send(backend, token), HttpCompletionOption.ResponseHeadersRead);
        using var reader = new StreamReader(await reply.Content.ReadAsStreamAsync());
        bool done = false;
        while (await reader.ReadLineAsync() is { } line) done |= line.StartsWith("event: done", StringComparison.Ordinal);
        if (!done) throw new InvalidOperationException("a send ended without its done event");
        return clock.Elapsed.TotalMilliseconds;
    }

    static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Count) - 1, 0, sorted.Count - 1)];
    }
}
