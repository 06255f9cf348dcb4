using System.Collections;

/// <summary>Asks the backend whether this version is current; the result says whether to offer or force an update.</summary>
public static class VersionCheckClient
{
    /// <summary>GET the version record; ends in <paramref name="onResult"/> with it, or null when the check failed.</summary>
    public static IEnumerator Check(string currentVersion, Action<VersionCheckResponse?> onResult)
    {
        VersionCheckResponse? result = null;
        string endpoint = ShellEndpoints.VersionCheck + "?platform=" + WebRequest.EscapeURL(Application.platform.ToLowerInvariant())
                          + "&version=" + WebRequest.EscapeURL(currentVersion ?? "");
        yield return ApiCall.Send<VersionCheckResponse>(WebRequest.kHttpVerbGET, endpoint, null, true, r => result = r,
            e => Debug.LogWarning("[VersionCheck] 版本检查失败: " + e.Code + " " + BackendCall.ForLog(e.Message)));
        if (result != null)
        {
            result.updateAvailable = Compare(currentVersion, result.latest_version) < 0;
            result.forceUpdate = Compare(currentVersion, result.min_supported_version) < 0;
        }
        onResult(result);
    }

    /// <summary>Compares dotted versions part by part as numbers ("1.10" after "1.9"); a missing part counts as 0.</summary>
    public static int Compare(string? a, string? b)
    {
        if (string.IsNullOrWhiteSpace(a) || string.IsNullOrWhiteSpace(b)) return 0;
        var pa = a.Trim().TrimStart('v', 'V').Split('.');
        var pb = b.Trim().TrimStart('v', 'V').Split('.');
        for (int i = 0; i < Math.Max(pa.Length, pb.Length); i++)
        {
            long x = i < pa.Length && long.TryParse(new string(pa[i].TakeWhile(char.IsDigit).ToArray()), out var va) ? va : 0;
            long y = i < pb.Length && long.TryParse(new string(pb[i].TakeWhile(char.IsDigit).ToArray()), out var vb) ? vb : 0;
            if (x != y) return x < y ? -1 : 1;
        }
        return 0;
    }
}
