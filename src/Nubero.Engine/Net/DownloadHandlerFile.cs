namespace Nubero.Engine;

/// <summary>
/// Writes the body to a file. Bytes go to a temporary file beside the target, which replaces the target only
/// when the whole body arrived with a success status; a failed, aborted or error reply leaves the old file as it was.
/// </summary>
public sealed class DownloadHandlerFile : DownloadHandler
{
    readonly string path;
    string? tempPath;
    FileStream? file;
    bool discard;

    public DownloadHandlerFile(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        this.path = Path.GetFullPath(path);
    }

    public string filePath => path;

    protected internal override void Prepare(int statusCode, long? contentLength)
    {
        CloseTemp(delete: true);
        discard = statusCode >= 400;
        if (discard) return;
        try
        {
            tempPath = path + "." + Guid.NewGuid().ToString("N")[..8] + ".part";
            // Downloads land among the user's data: owner-only like the rest of it.
            file = UserFiles.Open(tempPath, FileMode.CreateNew);
        }
        catch (Exception e)
        {
            error = NetErrors.DataProcessing + ": " + e.Message;
            discard = true;
        }
    }

    protected internal override void ReceiveData(ReadOnlySpan<byte> chunk)
    {
        if (discard || file == null) return;
        try { file.Write(chunk); }
        catch (Exception e)
        {
            error = NetErrors.DataProcessing + ": " + e.Message;
            discard = true;
            CloseTemp(delete: true);
        }
    }

    protected internal override void CompleteContent()
    {
        if (discard || file == null || tempPath == null) return;
        try
        {
            file.Flush(flushToDisk: true);
            file.Dispose();
            file = null;
            File.Move(tempPath, path, overwrite: true);
            tempPath = null;
        }
        catch (Exception e)
        {
            error = NetErrors.DataProcessing + ": " + e.Message;
            CloseTemp(delete: true);
        }
    }

    protected internal override void Abandon() => CloseTemp(delete: true);

    void CloseTemp(bool delete)
    {
        try { file?.Dispose(); } catch (IOException) { }
        file = null;
        if (delete && tempPath != null)
        {
            try { File.Delete(tempPath); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        tempPath = null;
    }

    public override void Dispose()
    {
        CloseTemp(delete: true);
        base.Dispose();
    }
}
