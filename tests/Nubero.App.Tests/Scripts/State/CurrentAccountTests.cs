/*
 * Checks which ids count as the signed-in user's, by storing ids as raw PlayerPrefs keys or
 * through UserSessionStorage and then asking CurrentAccount and the chat panel's own helpers.
 * xUnit builds a new instance for each case, so every case gets its own host and temp folder, and
 * Dispose clears the stored ids before the host goes.
 */
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.State;

/// <summary>"Is this the signed-in user": either stored id counts, nothing else does.</summary>
public class CurrentAccountTests : IDisposable
{
    readonly string dataRoot = Path.Combine(Path.GetTempPath(), "nubero-account-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost host;

    public CurrentAccountTests() => host = new(1f / 60f, dataRoot);

    public void Dispose()
    {
        PlayerPrefs.DeleteAll();
        host.Dispose();
        // A folder that is still in use is left behind rather than failing the case; the GUID in
        // its name keeps later runs from meeting it.
        try { Directory.Delete(dataRoot, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("7", "20007", 7, true)]
    [InlineData("7", "20007", 20007, true)]
    [InlineData("7", "20007", 20008, false)]
    [InlineData("7", "20007", 0, false)]
    [InlineData("", "20007", 20007, true)]
    [InlineData("x", "", 0, false)] // nothing readable: no id is the user, not even 0
    public void Either_stored_id_names_the_signed_in_user(string userId, string uid, long asked, bool self)
    {
        // An empty column leaves the key unset, so those rows cover a missing id, not a stored
        // empty string.
        if (userId.Length > 0) PlayerPrefs.SetString("user_id", userId);
        if (uid.Length > 0) PlayerPrefs.SetString("uid", uid);
        Assert.Equal(self, CurrentAccount.IsSelf(asked));
        Assert.Equal(self, FriendGroupChatPanel.IsSelfUserId(asked));
    }

    [Theory]
    [InlineData("UserId", "7", 7, true)]
    [InlineData("user_uid", "20007", 20007, true)]
    [InlineData("user_id", " 7 ", 7, true)]
    [InlineData("user_id", "七", 7, false)]
    [InlineData("auth_user_id", "7", 7, false)]
    public void The_chat_screen_knows_the_user_by_user_id_or_UserId_and_by_uid_or_user_uid(string key, string stored, long asked, bool self)
    {
        PlayerPrefs.SetString(key, stored);
        Assert.Equal(self, FriendGroupChatPanel.IsSelfUserId(asked));
        // The lookup must yield the id itself on a match and 0 otherwise: " 7 " reads as 7, while
        // "七" is no number and gives 0.
        Assert.Equal(self ? asked : 0, FriendGroupChatPanel.GetPlayerPrefsLong("user_id", "UserId", "uid", "user_uid"));
        Assert.Equal(self, FriendGroupChatPanel.IsSelfMember(new GroupMemberInfo { MemberType = "user", UserId = asked }));
    }

    [Fact]
    public void Ids_come_from_the_session_store_and_go_with_the_sign_out()
    {
        // The save takes the user id first and the uid second; the tuples below compare them the
        // other way round.
        UserSessionStorage.SaveUserFields(7, 20007, "新人", "", "", "", "", "", "", "", "");
        Assert.Equal((20007L, 7L), (CurrentAccount.uid, CurrentAccount.userId));
        UserSessionStorage.ClearAllOnLogout();
        Assert.Equal((0L, 0L), (CurrentAccount.uid, CurrentAccount.userId));
        Assert.False(CurrentAccount.IsSelf(7) || CurrentAccount.IsSelf(20007));
    }
}
