namespace Nubero.LocalBackend;

/// <summary>
/// Standalone stand-in: <c>--port N</c> (0 = any free port), <c>--port-file FILE</c> (the bound port is written
/// there once listening), <c>--demo-token T</c> (a token accepted for the demo user), <c>--latest-version V</c> (the
/// newest version the version check reports), <c>--db PATH</c> (the database file the state is kept in, made
/// if missing; without it the state lives in memory and ends with the process), <c>--now INSTANT</c> (the clock starts
/// there, e.g. 2026-05-28T10:00:00+08:00, and runs on; the seeded diary, calendars and history follow it).
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        int port = 0;
        string? portFile = null;
        string? demoToken = null;
        string? latestVersion = null;
        string? db = null;
        TimeProvider clock = BackendClock.SystemClock;
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--port":
                    if (!int.TryParse(Next(), out port) || port is < 0 or > 65535)
                    {
                        Console.Error.WriteLine("[LocalBackend] --port 需要 0..65535 的端口号");
                        return 2;
                    }
                    break;
                case "--port-file": portFile = Next(); break;
                case "--demo-token": demoToken = Next(); break;
                case "--db":
                    db = Next();
                    if (string.IsNullOrWhiteSpace(db))
                    {
                        Console.Error.WriteLine("[LocalBackend] --db 需要数据库文件路径");
                        return 2;
                    }
                    break;
                case "--now":
                    if (!DateTimeOffset.TryParse(Next(), System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var start))
                    {
                        Console.Error.WriteLine("[LocalBackend] --now 需要一个时刻, 例如 2026-05-28T10:00:00+08:00");
                        return 2;
                    }
                    clock = new StartedClock(start);
                    break;
                case "--latest-version":
                    latestVersion = Next();
                    if (latestVersion == null || !Version.TryParse(latestVersion, out _))
                    {
                        Console.Error.WriteLine("[LocalBackend] --latest-version 需要版本号, 例如 1.2.0");
                        return 2;
                    }
                    break;
                default:
                    Console.Error.WriteLine($"[LocalBackend] 未知参数: {args[i]}");
                    return 2;
            }
        }

        LocalBackendServer server;
        try
        {
            server = new LocalBackendServer(new LocalBackendOptions
            {
                UseConsoleLifetime = true, SeedCompanionHistory = true, DemoToken = demoToken, LatestVersion = latestVersion ?? "1.0.0", DatabasePath = db, Clock = clock,
            });
        }
        catch (BackendStoreRefusedException e)
        {
            Console.Error.WriteLine($"[LocalBackend] {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[LocalBackend] 无法打开数据库 {db}: {e.Message}");
            return 1;
        }
        try { await server.StartAsync(port); }
        catch (IOException e)
        {
            Console.Error.WriteLine($"[LocalBackend] 无法监听端口 {port}: {e.Message}");
            return 1;
        }
        if (!string.IsNullOrEmpty(portFile))
        {
            // Written whole and then renamed, so a reader waiting for the file never sees half a number.
            var temp = portFile + ".tmp";
            await File.WriteAllTextAsync(temp, server.Port.ToString());
            File.Move(temp, portFile, overwrite: true);
        }
        Console.WriteLine($"[LocalBackend] 已启动: {server.BaseUrl}" + (db != null ? $"，数据保存在 {server.State.Store.Path}" : "，数据只在内存中"));
        var lifetime = new TaskCompletionSource();
        using (var reg = server.Stopping.Register(() => lifetime.TrySetResult()))
        {
            await lifetime.Task;
        }
        await server.DisposeAsync();
        return 0;
    }
}
