/// <summary>One queued tile download of the renderer.</summary>
public sealed class TileDownloadRequest
{
    public int x;
    public int y;
    public int zoom;
    public GameObject? tileObject;
    public Action<Texture2D?>? onSuccess;
    public string tileKey = "";
    public int retry;
    public bool highPriority;
    /// <summary>The renderer's source generation when the request was made; a source switch outdates it.</summary>
    public int generation;
}
