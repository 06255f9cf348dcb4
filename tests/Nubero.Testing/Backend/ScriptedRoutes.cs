/*
 * Keeps routes in the order they were added and answers a request from the best match. Match
 * filters by method, path and the query values a route lists, then takes the winner's next reply.
 * One lock guards both the list and the reply counters.
 */
using Microsoft.AspNetCore.WebUtilities;

namespace Nubero.Testing;

/// <summary>The fixture's scripted replies, matched by method, path and a subset of query parameters.</summary>
internal sealed class ScriptedRoutes
{
    readonly object gate = new();
    readonly List<Route> routes = new();

    public void Add(string method, string pathAndQuery, BackendReply[] replies)
    {
        // With no replies, Next would index at -1.
        if (replies.Length == 0) throw new ArgumentException("At least one reply is needed.", nameof(replies));
        int q = pathAndQuery.IndexOf('?');
        var path = q >= 0 ? pathAndQuery[..q] : pathAndQuery;
        var query = q >= 0
            ? QueryHelpers.ParseQuery(pathAndQuery[q..]).ToDictionary(kv => kv.Key, kv => kv.Value.ToString(), StringComparer.Ordinal)
            : new Dictionary<string, string>(StringComparer.Ordinal);
        lock (gate) routes.Add(new Route(method.ToUpperInvariant(), path, query, replies));
    }

    public void Clear()
    {
        lock (gate) routes.Clear();
    }

    public BackendReply? Match(string method, string path, IReadOnlyDictionary<string, string> query)
    {
        lock (gate)
        {
            Route? best = null;
            foreach (var r in routes)
            {
                if (r.Method != method.ToUpperInvariant() || r.Path != path) continue;
                if (!r.Query.All(kv => query.TryGetValue(kv.Key, out var v) && v == kv.Value)) continue;
                // More listed query values win; on a tie >= picks the later Add, so scripting
                // /a?x=1 again overrides the first.
                if (best == null || r.Query.Count >= best.Query.Count) best = r;
            }
            return best?.Next();
        }
    }

    sealed class Route(string method, string path, Dictionary<string, string> query, BackendReply[] replies)
    {
        int used;
        public string Method { get; } = method;
        public string Path { get; } = path;
        public Dictionary<string, string> Query { get; } = query;

        /// <summary>
        /// Called with the gate held, which protects used++. Two replies are served as index 0, 1,
        /// 1: the last repeats.
        /// </summary>
        public BackendReply Next() => replies[Math.Min(used++, replies.Length - 1)];
    }
}
