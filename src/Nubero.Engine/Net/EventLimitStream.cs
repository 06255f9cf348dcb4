namespace Nubero.Engine;

/// <summary>
/// A read-only view of an event stream that leaves out every event (its lines up to the blank line that ends
/// it) longer than a limit, so the event parser never holds more than the limit for one event and no field
/// of a dropped event (its name, say) sticks to the next one. Lines end at LF, CR or CR LF. An event is passed
/// on once its blank line is seen, which is when the parser would raise it anyway.
/// </summary>
internal sealed class EventLimitStream(Stream inner, int maxEventBytes, Action<long> dropped) : ReadOnlyStream
{
    enum BreakWent { Dropped, Pending, Ready }

    readonly byte[] chunk = new byte[16 * 1024];
    byte[] pending = new byte[4 * 1024];
    int pendingLength;
    byte[] ready = new byte[16 * 1024];
    int readyStart, readyEnd;
    int lineLength;
    bool skipping, lastWasCr, ended;
    BreakWent lastBreak;
    long skipped;

    public override int Read(byte[] buffer, int offset, int count)
    {
        while (readyStart == readyEnd && !ended) Take(inner.Read(chunk, 0, chunk.Length));
        return Give(buffer.AsSpan(offset, count));
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken token = default)
    {
        while (readyStart == readyEnd && !ended) Take(await inner.ReadAsync(chunk, token).ConfigureAwait(false));
        return Give(buffer.Span);
    }

    /// <summary>Sorts a read of n bytes from the inner stream (0: the stream ended).</summary>
    void Take(int n)
    {
        readyStart = readyEnd = 0;
        if (n > 0)
        {
            Split(chunk.AsSpan(0, n));
            return;
        }
        ended = true;
        // An unfinished last event still goes on: the parser drops it itself.
        if (skipping) dropped(skipped);
        else MovePendingToReady();
    }

    int Give(Span<byte> buffer)
    {
        int count = Math.Min(buffer.Length, readyEnd - readyStart);
        ready.AsSpan(readyStart, count).CopyTo(buffer);
        readyStart += count;
        return count;
    }

    void Split(ReadOnlySpan<byte> data)
    {
        int i = 0;
        // The LF of a CR LF pair split across two reads goes where its CR went.
        if (lastWasCr && data[0] == '\n')
        {
            if (lastBreak == BreakWent.Pending) Append(ref pending, ref pendingLength, data[..1]);
            else if (lastBreak == BreakWent.Ready) Append(ref ready, ref readyEnd, data[..1]);
            i = 1;
        }
        lastWasCr = false;
        while (i < data.Length)
        {
            int found = data[i..].IndexOfAny((byte)'\n', (byte)'\r');
            int end = found < 0 ? data.Length : i + found;
            Keep(data[i..end]);
            if (found < 0) return;
            int breakLength = data[end] == '\r' && end + 1 < data.Length && data[end + 1] == '\n' ? 2 : 1;
            EndLine(data.Slice(end, breakLength));
            lastWasCr = breakLength == 1 && data[end] == '\r';
            i = end + breakLength;
        }
    }

    void Keep(ReadOnlySpan<byte> part)
    {
        lineLength += part.Length;
        if (skipping) skipped += part.Length;
        else if (pendingLength + part.Length > maxEventBytes)
        {
            skipping = true;
            skipped = pendingLength + part.Length;
            pendingLength = 0;
        }
        else Append(ref pending, ref pendingLength, part);
    }

    void EndLine(ReadOnlySpan<byte> lineBreak)
    {
        bool blank = lineLength == 0;
        lineLength = 0;
        if (!blank)
        {
            if (skipping) lastBreak = BreakWent.Dropped;
            else
            {
                Append(ref pending, ref pendingLength, lineBreak);
                lastBreak = BreakWent.Pending;
            }
            return;
        }
        // A blank line ends the event: pass it on whole, or leave it out whole with its blank line.
        if (skipping)
        {
            skipping = false;
            lastBreak = BreakWent.Dropped;
            dropped(skipped);
            return;
        }
        MovePendingToReady();
        Append(ref ready, ref readyEnd, lineBreak);
        lastBreak = BreakWent.Ready;
    }

    void MovePendingToReady()
    {
        if (pendingLength == 0) return;
        Append(ref ready, ref readyEnd, pending.AsSpan(0, pendingLength));
        pendingLength = 0;
    }

    static void Append(ref byte[] target, ref int length, ReadOnlySpan<byte> bytes)
    {
        if (length + bytes.Length > target.Length) Array.Resize(ref target, Math.Max(target.Length * 2, length + bytes.Length));
        bytes.CopyTo(target.AsSpan(length));
        length += bytes.Length;
    }
}
