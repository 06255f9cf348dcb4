namespace Nubero.Engine;

/// <summary>
/// Keeps the body in memory: <see cref="data"/> and <see cref="text"/>. Error replies keep their body too, so
/// callers can read a JSON error envelope. Not sealed: a texture handler decodes the bytes in
/// <see cref="DownloadHandler.CompleteContent"/>.
/// The buffer grows with the bytes that arrive, never with what the reply declares, and holds at most
/// <see cref="maxBytes"/>: a declared length past it ends the request at once, a body that passes it is cut there;
/// both end as a data error with nothing kept.
/// </summary>
public class DownloadHandlerBuffer : DownloadHandler
{
    /// <summary>The most a buffer keeps unless its owner sets less.</summary>
    public const long DefaultMaxBytes = 256L * 1024 * 1024;

    /// <summary>The most room a declared length reserves before its bytes arrive.</summary>
    const int MostReservedAhead = 256 * 1024;

    /// <summary>The size of a block when nothing was reserved, and the most a later block takes.</summary>
    const int FirstBlockBytes = 16 * 1024, MostBlockBytes = 1024 * 1024;

    // The body as it arrives, in blocks that are filled and never copied while it grows: one array grown by doubling
    // would leave about as much again behind it, and keep up to twice the body. The one array of the whole body is
    // made when it is asked for, and then stands for the blocks.
    readonly List<byte[]> blocks = new();
    long length;
    int lastUsed;
    byte[]? bytes;

    /// <summary>The most body bytes this handler keeps; a reply that declares or sends more is refused.</summary>
    public long maxBytes { get; set; } = DefaultMaxBytes;

    public override byte[]? data => bytes ??= Join();

    protected internal override void Prepare(int statusCode, long? contentLength)
    {
        Clear();
        if (contentLength > maxBytes)
        {
            error = TooLarge();
            return;
        }
        if (contentLength > 0) blocks.Add(new byte[(int)Math.Min(contentLength.Value, MostReservedAhead)]);
    }

    protected internal override void ReceiveData(ReadOnlySpan<byte> chunk)
    {
        bytes = null;
        if (length + chunk.Length > maxBytes)
        {
            Clear();
            error = TooLarge();
            return;
        }
        length += chunk.Length;
        while (!chunk.IsEmpty)
        {
            if (blocks.Count == 0 || lastUsed == blocks[^1].Length)
            {
                // Blocks grow with the body, so a large one is a few hundred blocks and a small one a single block.
                blocks.Add(new byte[(int)Math.Clamp(length, FirstBlockBytes, MostBlockBytes)]);
                lastUsed = 0;
            }
            int take = Math.Min(chunk.Length, blocks[^1].Length - lastUsed);
            chunk[..take].CopyTo(blocks[^1].AsSpan(lastUsed));
            lastUsed += take;
            chunk = chunk[take..];
        }
    }

    /// <summary>The body in one array of its length; the blocks are let go for it.</summary>
    byte[] Join()
    {
        if (blocks.Count == 1 && blocks[0].Length == length) return blocks[0];
        var whole = new byte[length];
        int at = 0;
        for (int i = 0; i < blocks.Count; i++)
        {
            int used = i == blocks.Count - 1 ? lastUsed : blocks[i].Length;
            blocks[i].AsSpan(0, used).CopyTo(whole.AsSpan(at));
            at += used;
        }
        blocks.Clear();
        blocks.Add(whole);
        lastUsed = whole.Length;
        return whole;
    }

    void Clear()
    {
        bytes = null;
        blocks.Clear();
        length = 0;
        lastUsed = 0;
    }

    string TooLarge() => NetErrors.DataProcessing + ": reply larger than " + maxBytes + " bytes";

    protected internal override void Abandon() => Clear();

    /// <summary>The body text of a request's buffer handler, or null when it has none.</summary>
    public static string? GetContent(WebRequest request) => request.downloadHandler?.text;
}
