using System.Text;

namespace Nubero.Engine;

/// <summary>A text or binary file loaded from the resources folder.</summary>
public sealed class TextAsset : EngineObject
{
    readonly byte[] data;

    public TextAsset(string text) : this(Encoding.UTF8.GetBytes(text ?? "")) { }

    public TextAsset(byte[] bytes) => data = bytes ?? Array.Empty<byte>();

    public byte[] bytes => data;

    /// <summary>The file as UTF-8 text (a leading byte-order mark is dropped).</summary>
    public string text
    {
        get
        {
            var span = data.AsSpan();
            if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
            return Encoding.UTF8.GetString(span);
        }
    }

    public long dataSize => data.LongLength;

    public override string ToString() => text;
}
