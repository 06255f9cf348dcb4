namespace Nubero.LocalBackend;

/// <summary>
/// An image of a message about to be kept: its address on the storage route and, for one sent inline, the
/// owner's new object to store in the same transaction as the message (so a refused send stores nothing).
/// </summary>
public sealed record SentImage(string Path, string? Key, byte[]? Bytes)
{
    public void StoreWith(StoreDb db, long uid)
    {
        if (Key != null && Bytes != null) OwnUploads.Store(db, Key, uid, Bytes);
    }
}
