using System.Text;
using System.Text.Json.Nodes;

/// <summary>
/// The one way a client reaches the backend: the base URL, the stored token (read here only), the
/// Authorization header for requests, uploads and event streams alike, the envelope's success rule and the
/// shared error text. Clients keep their own paths, bodies and reply handling; nobody writes the header itself.
/// </summary>
public static class BackendCall
{
    const string AuthorizationHeader = "Authorization";
    const string BearerPrefix = "Bearer ";

    /// <summary>The text of a failed transfer that brought no error text of its own.</summary>
    public const string RequestFailedText = "请求失败";

    /// <summary>The REST base URL of the current environment.</summary>
    public static string BaseUrl => HttpConfig.BaseUrl;

    /// <summary>The base URL, one "/", and the path without its leading slashes.</summary>
    public static string Url(string path) => HttpConfig.GetUrl(path);

    /// <summary>Base with trailing slashes removed, followed by the path (the fallback when empty) with a leading slash.</summary>
    public static string Join(string? baseUrl, string? path, string fallbackPath)
    {
        var b = (baseUrl ?? "").TrimEnd('/');
        var p = string.IsNullOrEmpty(path) ? fallbackPath : path;
        if (!p.StartsWith('/')) p = "/" + p;
        return b + p;
    }

    /// <summary>The stored access token; a failing read counts as empty.</summary>
    public static string Token
    {
        get
        {
            try { return HttpConfig.Token ?? ""; }
            catch (Exception) { return ""; }
        }
    }

    /// <summary>
    /// The preference "token" as it is stored now, read at send time by the request manager; it may differ from
    /// <see cref="Token"/> after a write that went past the cache.
    /// </summary>
    public static string StoredToken => PlayerPrefs.GetString("token", "");

    /// <summary>The preference "token" as stored now, else the given token; a failing read counts as empty.</summary>
    public static string StoredTokenOr(string? fallback)
    {
        string token;
        try { token = StoredToken; }
        catch (Exception) { token = ""; }
        return token.Length > 0 ? token : fallback ?? "";
    }

    /// <summary>The stored token, else the given one (a client's configured token for a build without sign-in).</summary>
    public static string TokenOr(string? fallback)
    {
        var token = Token;
        return token.Length > 0 ? token : fallback ?? "";
    }

    /// <summary>
    /// "Bearer " + token, or the token as it is when it already says "Bearer " (any letter case); null for no token.
    /// Only for the clients whose rule keeps such a token as it is; the others send "Bearer " + token.
    /// </summary>
    public static string? AuthorizationValue(string? token)
    {
        if (string.IsNullOrEmpty(token)) return null;
        return token.StartsWith(BearerPrefix, StringComparison.OrdinalIgnoreCase) ? token : BearerPrefix + token;
    }

    /// <summary>Sets the Authorization header to <see cref="AuthorizationValue"/> of the token (the stored one when null); nothing without a token.</summary>
    public static void Authorize(WebRequest request, string? token = null)
    {
        if (AuthorizationValue(token ?? Token) is { } value) request.SetRequestHeader(AuthorizationHeader, value);
    }

    /// <summary>
    /// "Bearer " + token as it is, also for an empty token (a board that expects the header on every call answers a
    /// missing session itself); a client that sends nothing without a token checks before.
    /// </summary>
    public static void AuthorizeBearer(WebRequest request, string? token) =>
        request.SetRequestHeader(AuthorizationHeader, BearerPrefix + (token ?? ""));

    /// <summary>As <see cref="AuthorizeBearer(WebRequest, string?)"/>, for an event stream.</summary>
    public static void AuthorizeBearer(EventSource source, string? token) =>
        source.SetRequestHeader(AuthorizationHeader, BearerPrefix + (token ?? ""));

    /// <summary>Sets the Authorization header of an event stream, as <see cref="Authorize(WebRequest, string?)"/> does.</summary>
    public static void Authorize(EventSource source, string? token = null)
    {
        if (AuthorizationValue(token ?? Token) is { } value) source.SetRequestHeader(AuthorizationHeader, value);
    }

    /// <summary>
    /// "Bearer " + a typed token, or the token as typed when it starts with "Bearer " in exactly that case; null for
    /// no token. For a console where the developer types the header's value.
    /// </summary>
    public static string? TypedAuthorizationValue(string? token)
    {
        if (string.IsNullOrEmpty(token)) return null;
        return token.StartsWith(BearerPrefix, StringComparison.Ordinal) ? token : BearerPrefix + token;
    }

    /// <summary>Sets the Authorization header for a typed token (<see cref="TypedAuthorizationValue"/>); nothing without one.</summary>
    public static void AuthorizeTyped(WebRequest request, string? token)
    {
        if (TypedAuthorizationValue(token) is { } value) request.SetRequestHeader(AuthorizationHeader, value);
    }

    /// <summary>As <see cref="AuthorizeTyped(WebRequest, string?)"/>, for an event stream.</summary>
    public static void AuthorizeTyped(EventSource source, string? token)
    {
        if (TypedAuthorizationValue(token) is { } value) source.SetRequestHeader(AuthorizationHeader, value);
    }

    /// <summary>
    /// A request with a buffered reply; a body goes as UTF-8 JSON with its Content-Type header. No header for
    /// the token: the caller authorizes when the endpoint wants a session.
    /// </summary>
    public static WebRequest Json(string url, string method, byte[]? body)
    {
        var request = new WebRequest(url, method, new DownloadHandlerBuffer(),
            body == null ? null : new UploadHandler(body, "application/json"));
        if (body != null) request.SetRequestHeader("Content-Type", "application/json");
        return request;
    }

    public static WebRequest Json(string url, string method, string? body) =>
        Json(url, method, body == null ? null : Encoding.UTF8.GetBytes(body));

    /// <summary>
    /// A PUT of bytes to the storage address a presign reply gave, with its Content-Type and no token; null when
    /// the address is not http or https, so that a reply can never point the app at a local file.
    /// </summary>
    public static WebRequest? PresignedPut(string? url, byte[] body, string contentType)
    {
        if (!NetworkAddress.IsFetchable(url))
        {
            Debug.LogWarning("[BackendCall] 上传地址不是 http/https，已拒绝");
            return null;
        }
        var request = new WebRequest(url!, WebRequest.kHttpVerbPUT, new DownloadHandlerBuffer(), new UploadHandler(body, contentType));
        request.SetRequestHeader("Content-Type", contentType);
        return request;
    }

    /// <summary>
    /// An unopened event stream with the headers every stream of the app sends (event-stream, no caching), after
    /// a "Content-Type" when one is given.
    /// </summary>
    public static EventSource Stream(string url, string method, string? contentType = null)
    {
        var source = BareStream(url, method);
        if (contentType != null) source.SetRequestHeader("Content-Type", contentType);
        source.SetRequestHeader("Accept", "text/event-stream");
        source.SetRequestHeader("Accept-Encoding", "identity");
        source.SetRequestHeader("Cache-Control", "no-cache");
        source.SetRequestHeader("Pragma", "no-cache");
        return source;
    }

    /// <summary>An unopened event stream with the event-source client's defaults and no header of its own.</summary>
    public static EventSource BareStream(string url, string method)
    {
        var source = SSEConnectionPool.Create(url);
        source.method = method;
        return source;
    }

    /// <summary>Whether an envelope's code says success under the endpoint's rule.</summary>
    public static bool IsSuccessCode(long code, EnvelopeRule rule = EnvelopeRule.ZeroOr200) =>
        code == 200 || (code == 0 && rule == EnvelopeRule.ZeroOr200);

    /// <summary>
    /// The code of an envelope read as a JSON tree: 0 when it has none (or null), and <see cref="UnreadableCode"/>
    /// when it holds something that is no number, so that a code of the wrong type never passes for success.
    /// </summary>
    public static long EnvelopeCode(JsonNode? envelope) => EnvelopeCode(JsonScalar.Of(envelope.Get("code")));

    /// <summary>As above, for the envelope's code as read (forward or from the tree).</summary>
    public static long EnvelopeCode(JsonScalar code) => code.HasValue ? code.AsLong(UnreadableCode) : 0;

    /// <summary>The code an unreadable envelope code stands as: no success under any rule.</summary>
    public const long UnreadableCode = -1;

    /// <summary>Whether an HTTP status is a reply to read: 2xx, and 304 where the endpoint answers with it.</summary>
    public static bool IsHttpSuccess(long status, bool notModifiedIsSuccess = false) =>
        (status >= 200 && status <= 299) || (notModifiedIsSuccess && status == 304);

    /// <summary>
    /// A reply's or a server's text for a log line: whole (the engine log bounds every entry itself), the empty
    /// text for none.
    /// </summary>
    public static string ForLog(string? text) => text ?? "";

    /// <summary>A reply's text for a log line, whole, or "&lt;null&gt;" when there is none.</summary>
    public static string ReplyForLog(string? text) => text ?? "<null>";

    /// <summary>How much of a server's text an excerpt keeps.</summary>
    public const int ExcerptLimit = 300;

    /// <summary>
    /// At most <see cref="ExcerptLimit"/> characters of a text and "..." after a cut: a server's message inside a
    /// failure text that screens show, or a reply body where its log line keeps only its start.
    /// </summary>
    public static string Excerpt(string? text) =>
        text == null ? "" : text.Length <= ExcerptLimit ? text : text[..ExcerptLimit] + "...";

    /// <summary>The request's own error text, else <see cref="RequestFailedText"/>.</summary>
    public static string ErrorText(WebRequest request) => request.error ?? RequestFailedText;
}
