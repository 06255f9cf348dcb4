using System.Text.Json;

namespace Nubero.Platform.Share;

/// <summary>
/// The share sheet on the desktop: each share becomes a folder of the outbox (in the data folder) holding copies of
/// the shared files and a "share.json" with the title, the text and the files; the sheet then answers
/// <see cref="result"/> with <see cref="target"/> (shared to the outbox unless a test says otherwise).
/// </summary>
public sealed class OutboxShareSheet : IShareSheet
{
    int serial;

    public OutboxShareSheet(string folder) => this.folder = folder;

    public string folder { get; }

    public ShareResult result = ShareResult.Shared;
    public string target = "outbox";

    /// <summary>The folders written, oldest first.</summary>
    public List<string> Shares { get; } = new();

    public void Share(ShareRequest request, Action<ShareResult, string>? onResult)
    {
        var r = result;
        var t = target;
        try
        {
            var dir = Path.Combine(folder, $"{WallClock.LocalNow:yyyyMMdd_HHmmss}_{++serial:D3}");
            // The outbox and each share hold what the user shared: owner-only, like the data folder around them.
            UserFiles.CreateFolder(folder);
            UserFiles.TightenFolder(folder);
            UserFiles.CreateFolder(dir);
            var files = new List<object>();
            foreach (var f in request.files)
            {
                var name = Path.GetFileName(f.path);
                if (File.Exists(f.path)) UserFiles.Copy(f.path, Path.Combine(dir, name), overwrite: true);
                else Debug.LogWarning("[ShareSheet] 要分享的文件不存在: " + f.path);
                files.Add(new { name, mime = f.mime });
            }
            var json = JsonSerializer.Serialize(new { request.title, request.text, files }, new JsonSerializerOptions { WriteIndented = true });
            UserFiles.WriteAtomic(Path.Combine(dir, "share.json"), json);
            Shares.Add(dir);
            Debug.Log("[ShareSheet] 已分享到发件箱: " + dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[ShareSheet] 写入发件箱失败: " + e.Message);
            r = ShareResult.NotShared;
            t = "";
        }
        if (onResult != null) MainThread.Post(() => onResult(r, t));
    }
}
