using SelectedPhotoAttachment = FriendGroupChatPanel.SelectedPhotoAttachment;

/// <summary>
/// The composer's picked photos as data: the photos for the next message in their order (at most the limit), and
/// the local addresses of photos this user picked here, the only ones a row may load from the disk. The screen
/// makes and drops their views and pictures. A test builds it alone.
/// </summary>
public sealed class ChatPhotoPicks
{
    readonly List<SelectedPhotoAttachment> attachments = new();
    readonly HashSet<string> localUrls = new(StringComparer.Ordinal);

    public IReadOnlyList<SelectedPhotoAttachment> Attachments => attachments;

    public int Count => attachments.Count;

    /// <summary>The photos a message may carry: the scene's setting when it lies in 1 to <paramref name="maximum"/>, else the maximum.</summary>
    public static int Limit(int setting, int maximum) => setting >= 1 && setting <= maximum ? setting : maximum;

    public bool Contains(SelectedPhotoAttachment photo) => attachments.Contains(photo);

    public void Add(SelectedPhotoAttachment photo) => attachments.Add(photo);

    public bool Remove(SelectedPhotoAttachment photo) => attachments.Remove(photo);

    /// <summary>Every picked photo, taken out (the caller releases what they own).</summary>
    public List<SelectedPhotoAttachment> TakeAll()
    {
        var all = attachments.ToList();
        attachments.Clear();
        return all;
    }

    /// <summary>A picked photo's local address went out with a message: its rows may load it from the disk.</summary>
    public void AllowLocal(string url)
    {
        if (!string.IsNullOrWhiteSpace(url)) localUrls.Add(url.Trim());
    }

    /// <summary>Only the user's own rows, and only for addresses of photos picked here.</summary>
    public bool MayLoadFromDisk(bool fromUser, string? mediaUrl) => fromUser && !string.IsNullOrWhiteSpace(mediaUrl) && localUrls.Contains(mediaUrl.Trim());
}
