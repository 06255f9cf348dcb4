using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Net;

/// <summary>What makes a bad reply a failure, and so which calls may not take it for a success.</summary>
public enum BadKind
{
    /// <summary>An HTTP error or no reply at all: a failure for every call.</summary>
    Transport,
    /// <summary>A 2xx reply that is no JSON: a failure for every call that reads its reply.</summary>
    Unreadable,
    /// <summary>JSON that is no success envelope: a failure for every call that reads the app's envelope.</summary>
    NoEnvelope,
    /// <summary>A reply a call may read either way; it must still end in one outcome.</summary>
    Loose,
}

/// <summary>The bad replies a backend can give: broken or odd JSON, HTML error pages, bare statuses, a dropped connection.</summary>
public sealed record BadReply(string Name, Func<BackendReply> Make, BadKind Kind)
{
    /// <summary>A server message far longer than any screen shows.</summary>
    public static readonly string HugeText = new('长', 200_000);

    const string Html = "<!DOCTYPE html><html><head><title>502 Bad Gateway</title></head><body><h1>Bad Gateway</h1></body></html>";

    static BackendReply Env(string json, int status = 200) => BackendReply.Json(json, status);

    public static readonly BadReply[] All =
    [
        new("malformed JSON", () => BackendReply.MalformedJson(), BadKind.Unreadable),
        new("empty body", () => BackendReply.Text("", 200, "application/json"), BadKind.Unreadable),
        new("JSON array instead of an envelope", () => Env("[1,2,3]"), BadKind.NoEnvelope),
        new("JSON string instead of an envelope", () => Env("\"ok\""), BadKind.NoEnvelope),
        new("code as words", () => Env("{\"code\":\"oops\",\"message\":\"x\",\"data\":{}}"), BadKind.NoEnvelope),
        new("HTML page with 200", () => BackendReply.Text(Html, 200, "text/html"), BadKind.Unreadable),
        new("HTML page with 502", () => BackendReply.Text(Html, 502, "text/html"), BadKind.Transport),
        new("401 without body", () => BackendReply.Status(401), BadKind.Transport),
        new("403 without body", () => BackendReply.Status(403), BadKind.Transport),
        new("404 without body", () => BackendReply.Status(404), BadKind.Transport),
        new("500 without body", () => BackendReply.Status(500), BadKind.Transport),
        new("401 envelope", () => Env("{\"code\":1401,\"message\":\"token is empty\",\"data\":null}", 401), BadKind.Transport),
        new("403 envelope", () => Env("{\"code\":403,\"message\":\"无权访问\",\"data\":null}", 403), BadKind.Transport),
        new("404 envelope", () => Env("{\"code\":404,\"message\":\"不存在\",\"data\":null}", 404), BadKind.Transport),
        new("500 envelope", () => Env("{\"code\":500,\"message\":\"服务器错误\",\"data\":null}", 500), BadKind.Transport),
        // Several clients judge a reply by its envelope's code rather than its HTTP status: a 500 whose body says success is theirs to read.
        new("500 whose body says success", () => Env("{\"code\":200,\"message\":\"success\",\"data\":{}}", 500), BadKind.Loose),
        new("business error with a huge message", () => Env("{\"code\":5000,\"message\":\"" + HugeText + "\",\"data\":null}"), BadKind.NoEnvelope),
        new("connection dropped", () => BackendReply.ResetConnection(), BadKind.Transport),
        // Replies a client may read either way, but must neither crash on nor answer twice.
        new("data is a string", () => Env("{\"code\":200,\"message\":\"success\",\"data\":\"oops\"}"), BadKind.Loose),
        new("data is a list", () => Env("{\"code\":200,\"message\":\"success\",\"data\":[1,2]}"), BadKind.Loose),
        new("data of wrong types", () => Env("{\"code\":200,\"message\":\"success\",\"data\":" + WrongTypes + "}"), BadKind.Loose),
        new("data is null", () => Env("{\"code\":200,\"message\":\"success\",\"data\":null}"), BadKind.Loose),
        new("empty object", () => Env("{}"), BadKind.Loose),
        new("huge texts in data", () => Env("{\"code\":200,\"message\":\"success\",\"data\":" + HugeTexts + "}"), BadKind.Loose),
    ];

    // Strings where numbers are, objects where lists are, lists where objects are, under the names replies use.
    const string WrongTypes = "{\"id\":\"x\",\"items\":{\"a\":1},\"list\":\"none\",\"total\":\"many\",\"page\":[],\"data\":7,"
        + "\"token\":5,\"expires_in\":\"soon\",\"balance\":\"lots\",\"tasks\":{},\"stages\":\"s\",\"days\":3,\"groups\":{},"
        + "\"messages\":\"m\",\"text\":{},\"url\":[],\"upload_url\":9,\"public_url\":{},\"max_bytes\":\"big\",\"character_id\":\"c\","
        + "\"score\":\"s\",\"rank\":{},\"best_score\":[],\"status\":{},\"result\":[],\"latest_version\":1.5,\"deleted\":\"yes\"}";

    static readonly string HugeTexts = "{\"id\":1,\"title\":\"" + HugeText + "\",\"content\":\"" + HugeText + "\",\"text\":\"" + HugeText
        + "\",\"nickname\":\"" + HugeText + "\",\"message\":\"" + HugeText + "\"}";

    public override string ToString() => Name;
}
