using System.Net.Http.Headers;

namespace Nubero.Engine;

/// <summary>Request headers in the order set; setting a name again replaces its value (names ignore case).</summary>
internal sealed class RequestHeaderList
{
    readonly List<KeyValuePair<string, string>> items = new();

    public int Count => items.Count;

    public IEnumerable<KeyValuePair<string, string>> Items => items;

    /// <summary>Sets or replaces a header; a bad name or a value with line breaks is refused with a log line.</summary>
    public bool Set(string owner, string name, string value)
    {
        if (!NetErrors.IsValidHeader(name, value))
        {
            // The value is never logged: it may be a token.
            Debug.LogWarning($"[{owner}] 无效的请求头已忽略: {(string.IsNullOrWhiteSpace(name) ? "(empty)" : name.Trim())}");
            return false;
        }
        name = name.Trim();
        for (int i = 0; i < items.Count; i++)
        {
            if (string.Equals(items[i].Key, name, StringComparison.OrdinalIgnoreCase))
            {
                items[i] = new(name, value);
                return true;
            }
        }
        items.Add(new(name, value));
        return true;
    }

    public string? Get(string name)
    {
        foreach (var kv in items)
            if (string.Equals(kv.Key, name, StringComparison.OrdinalIgnoreCase)) return kv.Value;
        return null;
    }

    public bool Remove(string name)
        => items.RemoveAll(kv => string.Equals(kv.Key, name, StringComparison.OrdinalIgnoreCase)) > 0;

    public RequestHeaderList Clone()
    {
        var copy = new RequestHeaderList();
        copy.items.AddRange(items);
        return copy;
    }

    /// <summary>Puts the headers on a message; content headers go on the body (one is made empty when needed).</summary>
    public void ApplyTo(HttpRequestMessage message)
    {
        foreach (var (name, value) in items)
        {
            if (IsContentHeader(name))
            {
                if (message.Content == null) continue; // no body, no content headers
                message.Content.Headers.Remove(name);
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
            else
            {
                message.Headers.Remove(name);
                message.Headers.TryAddWithoutValidation(name, value);
            }
        }
    }

    static bool IsContentHeader(string name) => name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Expires", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Last-Modified", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Allow", StringComparison.OrdinalIgnoreCase);

    /// <summary>Reply headers of both the message and its body in one case-insensitive table (values joined by ", ").</summary>
    public static Dictionary<string, string> Collect(HttpResponseMessage response)
    {
        var d = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        void Add(HttpHeaders headers)
        {
            foreach (var h in headers.NonValidated)
            {
                var v = string.Join(", ", h.Value);
                d[h.Key] = d.TryGetValue(h.Key, out var prev) ? prev + ", " + v : v;
            }
        }
        Add(response.Headers);
        Add(response.Content.Headers);
        return d;
    }
}
