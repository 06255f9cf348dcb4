/*
 * Fixes the answers a reply view gives to everything but reading: length, position, seeking and
 * writes throw, while Flush quietly does nothing.
 */
namespace Nubero.Engine;

/// <summary>The shape of a forward-only view over a reply stream: reads only, no length, no seeking.</summary>
internal abstract class ReadOnlyStream : Stream
{
    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    /// <summary>
    /// Subclasses must override the Memory overload this forwards to: Stream's own version calls
    /// back here for array-backed memory, so the two would recurse without end.
    /// </summary>
    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken token)
        => ReadAsync(buffer.AsMemory(offset, count), token).AsTask();
}
