/*
 * Checks the list of picked photos by itself: how its limit is clamped, how photos leave it, and
 * which file addresses a row may read from disk. The photo objects are bare paths, and no file is
 * opened.
 */
namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>The picked photos part without a scene: the limit, the order, and which addresses rows may load from the disk.</summary>
public sealed class ChatPhotoPicksPartTests
{
    /// <summary>
    /// A setting of 0 falls back to the maximum rather than to 1, and 12 is cut to 9.
    /// </summary>
    [Theory]
    [InlineData(9, 9, 9)]
    [InlineData(3, 9, 3)]
    [InlineData(0, 9, 9)]
    [InlineData(12, 9, 9)]
    public void The_limit_is_the_setting_within_one_to_the_maximum(int setting, int maximum, int limit)
        => Assert.Equal(limit, ChatPhotoPicks.Limit(setting, maximum));

    [Fact]
    public void Photos_keep_their_order_and_only_sent_local_addresses_may_load_from_the_disk_for_the_users_own_rows()
    {
        var picks = new ChatPhotoPicks();
        var a = new FriendGroupChatPanel.SelectedPhotoAttachment { Path = "/p/a.jpg" };
        var b = new FriendGroupChatPanel.SelectedPhotoAttachment { Path = "/p/b.jpg" };
        picks.Add(a);
        picks.Add(b);
        // Remove reports whether the photo was still there, so the second call returns false.
        Assert.True(picks.Remove(a));
        Assert.False(picks.Remove(a));
        Assert.Equal([b], picks.TakeAll());
        Assert.Equal(0, picks.Count);

        // The address is allowed with spaces around it and looked up without them, so it has to be
        // trimmed when stored.
        picks.AllowLocal(" file:///p/b.jpg ");
        Assert.True(picks.MayLoadFromDisk(true, "file:///p/b.jpg"));
        // An allowed address is not enough: the first argument must also say that the row is the
        // user's own.
        Assert.False(picks.MayLoadFromDisk(false, "file:///p/b.jpg"));
        Assert.False(picks.MayLoadFromDisk(true, "file:///etc/passwd"));
    }
}
