using System.Net;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Text;

namespace Nubero.Engine;

/// <summary>The error texts of the network layer and the checks every address passes before it is used.</summary>
internal static class NetErrors
{
    public const string Timeout = "Request timeout";
    public const string StreamIdle = "Stream idle timeout";
    public const string Aborted = "Request aborted";
    public const string NameResolution = "Cannot resolve destination host";
    public const string Connect = "Cannot connect to destination host";
    public const string ConnectionClosed = "Remote server closed the connection";
    public const string Tls = "Unable to complete SSL connection";
    public const string UnsupportedProtocol = "Unsupported protocol";
    public const string MalformedUrl = "Malformed URL";
    public const string CannotOpenFile = "Cannot open file";
    public const string DataProcessing = "Data processing error";

    /// <summary>"HTTP/1.1 503 Service Unavailable": names the status, as callers match on the number and the phrase.</summary>
    public static string HttpStatus(Version version, int status, string? reason)
    {
        if (string.IsNullOrWhiteSpace(reason)) reason = DefaultReason(status);
        return $"HTTP/{version.Major}.{version.Minor} {status} {reason}".TrimEnd();
    }

    static string DefaultReason(int status)
    {
        var name = ((HttpStatusCode)status).ToString();
        if (int.TryParse(name, out _)) return "";
        var sb = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }

    /// <summary>The error text of a failed transfer. <paramref name="timedOut"/>: the request's own clock ran out.</summary>
    public static string Classify(Exception e, bool timedOut, bool hadResponse)
    {
        if (timedOut) return Timeout;
        bool brokenStream = false;
        for (Exception? x = e; x != null; x = x.InnerException)
        {
            switch (x)
            {
                case ConnectTimeoutException or TimeoutException: return Timeout;
                case NameResolutionException: return NameResolution;
                case ConnectFailedException: return Connect;
                case AuthenticationException: return Tls;
                case HttpRequestException { HttpRequestError: HttpRequestError.NameResolutionError }: return NameResolution;
                case HttpRequestException { HttpRequestError: HttpRequestError.SecureConnectionError }: return Tls;
                case HttpRequestException { HttpRequestError: HttpRequestError.ResponseEnded }:
                case IOException or SocketException:
                    brokenStream = true;
                    break;
            }
        }
        // Connecting failed inside the connect callback (marked above); anything else broke an open connection.
        return hadResponse || brokenStream ? ConnectionClosed : Connect;
    }

    /// <summary>
    /// Parses an address and checks its scheme: http and https always, file only where
    /// <paramref name="allowFile"/> (the app's own assets). Anything else is refused with a clear text.
    /// </summary>
    public static bool TryParseAddress(string? url, bool allowFile, out Uri uri, out string error)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
        {
            error = MalformedUrl;
            return false;
        }
        bool ok = parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps
            || (allowFile && parsed.Scheme == Uri.UriSchemeFile);
        if (!ok)
        {
            error = UnsupportedProtocol;
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeFile && string.IsNullOrEmpty(parsed.Host))
        {
            error = MalformedUrl;
            return false;
        }
        uri = parsed;
        error = "";
        return true;
    }

    /// <summary>
    /// An address as it may appear in the log: scheme, host, port and path only. The query and user info are
    /// dropped because tokens and codes travel there.
    /// </summary>
    public static string ForLog(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return "(empty)";
        if (Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u))
        {
            if (u.IsFile) return "file://" + StripQuery(u.AbsolutePath);
            if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return u.Scheme + ":";
            return u.Scheme + "://" + u.Authority + StripQuery(u.AbsolutePath);
        }
        // Not an address: keep a short prefix up to the first query or fragment mark.
        var s = url.Trim();
        int cut = s.IndexOfAny(['?', '#', '@']);
        if (cut >= 0) s = s[..cut];
        return s.Length > 80 ? s[..80] + "…" : s;
    }

    static string StripQuery(string path)
    {
        int cut = path.IndexOfAny(['?', '#']);
        return cut >= 0 ? path[..cut] : path;
    }

    /// <summary>Header names and values go on the wire as given; line breaks would let a value smuggle headers.</summary>
    public static bool IsValidHeader(string? name, string? value)
    {
        if (string.IsNullOrWhiteSpace(name) || value == null) return false;
        foreach (var ch in name) if (ch <= ' ' || ch >= 127 || ch == ':') return false;
        foreach (var ch in value) if (ch == '\r' || ch == '\n' || ch == '\0') return false;
        return true;
    }
}
