using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using System.Threading.Channels;

namespace Nubero.LocalBackend.Routes;

/// <summary>
/// Push registrations of devices, and the local push channel: a device listens on "/api/devices/push/stream"
/// with its registration id; "/api/devices/push/send" (loopback only, like the whole stand-in) hands it a
/// payload as a "message", "notification" or "opened" event. As a push service does, a push for a registered
/// device that is not listening is kept (at most <see cref="MostKeptPerDevice"/>, for <see cref="KeptLifetime"/>)
/// and handed over when the device connects; the reply says how many were delivered and how many kept, and
/// <see cref="LocalBackendServer.PushDelivered"/> tells of each push written to a device.
/// </summary>
public sealed class DeviceRoutes : IBackendRoutes
{
    public static readonly StoreTables Tables = new("devices",
    [
        StoreTables.Sql("CREATE TABLE device_registrations (registration_id TEXT PRIMARY KEY, uid INTEGER NOT NULL)"),
    ]);

    // Listening devices are open connections, not data: they end with the process.
    readonly ConcurrentDictionary<Channel<(string kind, string payload)>, string> listeners = new();
    // Pushes for registered devices that were not listening, by registration id, oldest first.
    readonly ConcurrentDictionary<string, List<(string kind, string payload, DateTimeOffset until)>> kept = new(StringComparer.Ordinal);
    BackendStore? store;

    /// <summary>How long a push for a device that is not listening waits for it.</summary>
    public static readonly TimeSpan KeptLifetime = TimeSpan.FromDays(1);

    /// <summary>The most pushes kept for one device; the oldest goes first.</summary>
    public const int MostKeptPerDevice = 100;

    /// <summary>Registration ids the backend knows, with their user.</summary>
    public IReadOnlyDictionary<string, long> Registrations => store?.Read(db =>
        db.Query("SELECT registration_id, uid FROM device_registrations", r => (r.GetString(0), r.GetInt64(1)))).ToDictionary(r => r.Item1, r => r.Item2)
        ?? new Dictionary<string, long>();

    public void Map(IEndpointRouteBuilder routes, LocalBackendServer server)
    {
        store = server.State.Store;

        routes.MapPost("/api/devices/register", async (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            string id = ShellRouteHelpers.Text(await ShellRouteHelpers.ReadObjectAsync(ctx), "registration_id");
            if (id.Length == 0) return ShellRouteHelpers.BadRequest("registration_id 不能为空");
            store.Write(db => db.Exec(
                "INSERT INTO device_registrations(registration_id, uid) VALUES ($1, $2) ON CONFLICT(registration_id) DO UPDATE SET uid = excluded.uid", id, user.Uid));
            return ApiEnvelope.Ok(new { registration_id = id });
        });

        routes.MapPost("/api/devices/unregister", async (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            string id = ShellRouteHelpers.Text(await ShellRouteHelpers.ReadObjectAsync(ctx), "registration_id");
            if (id.Length == 0) return ShellRouteHelpers.BadRequest("registration_id 不能为空");
            store.Write(db => db.Exec("DELETE FROM device_registrations WHERE registration_id = $1 AND uid = $2", id, user.Uid));
            return ApiEnvelope.Ok(new { registration_id = id });
        });

        routes.MapGet("/api/devices/push/stream", async (HttpContext ctx) =>
        {
            string id = ctx.Request.Query["registration_id"].ToString();
            if (id.Length == 0)
            {
                await ShellRouteHelpers.BadRequest("registration_id 不能为空").ExecuteAsync(ctx);
                return;
            }
            var channel = Channel.CreateUnbounded<(string kind, string payload)>();
            listeners[channel] = id;
            // What was kept for the device while it was away follows at once.
            foreach (var push in TakeKept(id)) channel.Writer.TryWrite(push);
            using var cts = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, server.Stopping);
            try
            {
                await SseWriter.BeginAsync(ctx.Response, cts.Token);
                await foreach (var (kind, payload) in channel.Reader.ReadAllAsync(cts.Token))
                {
                    await SseWriter.WriteEventAsync(ctx.Response, payload, kind, token: cts.Token);
                    server.OnPushDelivered(payload);
                }
            }
            catch (OperationCanceledException) { }
            finally
            {
                listeners.TryRemove(channel, out _);
            }
        });

        routes.MapPost("/api/devices/push/send", async (HttpContext ctx) =>
        {
            var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
            if (body == null) return ShellRouteHelpers.BadRequest("请求格式错误");
            string target = ShellRouteHelpers.Text(body, "registration_id");
            string kind = ShellRouteHelpers.Text(body, "kind");
            if (kind is not ("message" or "notification" or "opened")) kind = "notification";
            string payload = body["payload"] switch
            {
                JsonValue v when v.TryGetValue<string>(out var s) => s,
                JsonNode n => n.ToJsonString(ApiEnvelope.JsonOptions),
                _ => "{}",
            };
            int delivered = Send(target, kind, payload);
            int keptNow = delivered == 0 && Keep(target, kind, payload) ? 1 : 0;
            return ApiEnvelope.Ok(new { delivered, kept = keptNow });
        });
    }

    /// <summary>Hands a payload to the listening devices (all of them when no registration id is given).</summary>
    public int Send(string registrationId, string kind, string payload)
    {
        int delivered = 0;
        foreach (var (channel, id) in listeners)
        {
            if (registrationId.Length > 0 && id != registrationId) continue;
            if (channel.Writer.TryWrite((kind, payload))) delivered++;
        }
        return delivered;
    }

    /// <summary>Keeps a push for a registered device that is not listening; false for no or an unknown registration.</summary>
    bool Keep(string registrationId, string kind, string payload)
    {
        if (registrationId.Length == 0 || store == null
            || !store.Read(db => db.Exists("SELECT 1 FROM device_registrations WHERE registration_id = $1", registrationId))) return false;
        var list = kept.GetOrAdd(registrationId, _ => new());
        lock (list)
        {
            list.RemoveAll(k => k.until < BackendClock.UtcNow);
            if (list.Count >= MostKeptPerDevice) list.RemoveAt(0);
            list.Add((kind, payload, BackendClock.UtcNow + KeptLifetime));
        }
        return true;
    }

    /// <summary>Takes the pushes still kept for a device, oldest first.</summary>
    List<(string kind, string payload)> TakeKept(string registrationId)
    {
        if (!kept.TryRemove(registrationId, out var list)) return [];
        lock (list) return list.Where(k => k.until >= BackendClock.UtcNow).Select(k => (k.kind, k.payload)).ToList();
    }
}
