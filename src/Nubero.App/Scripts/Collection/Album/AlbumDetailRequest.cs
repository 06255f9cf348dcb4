/// <summary>
/// The detail request of the album panels: logs the id, shows the reply's record with code 200, else warns with
/// the reply's message; a failed request is logged as an error. Each reply is shown as it arrives.
/// </summary>
public sealed class AlbumDetailRequest<TResponse> where TResponse : class
{
    readonly string tag;
    readonly string pathPrefix;

    public AlbumDetailRequest(string tag, string pathPrefix)
    {
        this.tag = tag;
        this.pathPrefix = pathPrefix;
    }

    public void Send(int id, Func<TResponse, (int code, string? message, bool hasData)> check, Action<TResponse> show)
    {
        Debug.Log(string.Format(tag + " 请求详情 id={0}", id));
        HttpRequestManager.Instance.GetRequest(pathPrefix + id.ToString(System.Globalization.CultureInfo.InvariantCulture), text =>
        {
            FieldJson.TryFromJson(text, out TResponse? res, out _);
            var (code, message, hasData) = res != null ? check(res) : (0, "", false);
            if (res == null || code != 200 || !hasData)
            {
                Debug.LogWarning(tag + " 详情返回异常: " + message);
                return;
            }
            show(res);
        }, error => Debug.LogError(tag + " 详情请求失败: " + error));
    }
}
