using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.State;

/// <summary>People's names and faces by id: the newer value wins, a blank part keeps the known one, another account forgets.</summary>
public class PeopleStateTests : IDisposable
{
    static readonly DateTimeOffset T0 = new(2026, 3, 5, 2, 0, 0, TimeSpan.Zero);
    readonly string dataRoot = Path.Combine(Path.GetTempPath(), "nubero-people-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost host;

    public PeopleStateTests() => host = new(1f / 60f, dataRoot);

    public void Dispose()
    {
        PlayerPrefs.DeleteAll();
        host.Dispose();
        try { Directory.Delete(dataRoot, recursive: true); } catch (IOException) { }
    }

    /// <summary>"name|face@minutes" after T0; the values are taken in order, the last column is what is known after.</summary>
    [Theory]
    [InlineData("小林|a.png@0;小林林|@5", "小林林|a.png")] // newer wins, a blank face keeps the known one
    [InlineData("小林林|b.png@5;小林|a.png@0", "小林林|b.png")] // an older reply landing late changes nothing
    [InlineData("小林|a.png@0;|@9", "小林|a.png")] // a reply with neither does not blank
    [InlineData("小林|a.png@0;  |c.png@3", "小林|c.png")] // a blank name with a face: only the face moves
    [InlineData("小林|@0;小林林|@0", "小林林|")] // the same instant: the later reply wins
    [InlineData("我|@0", "")] // "我" is nobody's name but the user's
    public void Values_are_taken_newest_first_and_blanks_keep_what_is_known(string takes, string after)
    {
        const long id = 10002;
        foreach (var take in takes.Split(';'))
        {
            var (pair, minutes) = (take.Split('@')[0], int.Parse(take.Split('@')[1]));
            PeopleState.Take(id, pair.Split('|')[0], pair.Split('|')[1], T0.AddMinutes(minutes));
        }
        var known = PeopleState.For(id).Value;
        Assert.Equal(after, known == null ? "" : known.Name + "|" + known.AvatarUrl);
    }

    /// <summary>T0 is 10:00 on the server's (China) wall clock: a reply arriving then against a message's time.</summary>
    [Theory]
    [InlineData("2026-03-05 09:59:00", "new.png")] // the server's wall clock a minute before: the reply is newer
    [InlineData("2026-03-05 10:01:00", "old.png")] // a minute after: the message's face stays
    [InlineData("2026-03-05T01:59:00Z", "new.png")] // a time with its own offset names its instant
    [InlineData("", "new.png")] // no readable time counts as the oldest
    public void A_message_time_without_an_offset_is_the_servers_wall_clock(string createdAt, string face)
    {
        PeopleState.TakeSenders([new global::Chat.ChatMessage { SenderType = "user", SenderUserId = 10002, SenderName = "小林", AvatarUrl = "old.png", CreatedAt = createdAt }]);
        PeopleState.Take(10002, "", "new.png", T0);
        Assert.Equal(face, PeopleState.AvatarOf(10002));
    }

    [Fact]
    public void Each_batch_that_changes_someone_is_one_change_and_another_account_forgets_everyone()
    {
        var told = new List<int>();
        using var bound = PeopleState.changes.Bind(told.Add, runNow: false);
        var xiaolin = PeopleState.For(10002);
        PeopleState.TakeMembers([
            new GroupMemberInfo { MemberType = "user", UserId = 10002, DisplayName = "小林" },
            new GroupMemberInfo { MemberType = "user", UserId = 10003, DisplayName = "阿杰" },
            new GroupMemberInfo { MemberType = "ai", CharacterId = 1, UserId = 1, DisplayName = "Tuvel" },
        ]);
        Assert.Single(told);
        Assert.Equal("小林", xiaolin.Value!.Name);
        // A companion member is not a person: its character id does not name anyone.
        Assert.Null(PeopleState.For(1).Value);

        // The same list again tells nothing; a message from the renamed member tells once.
        PeopleState.TakeFriends([new FriendInfo { Uid = 10002, Nickname = "小林" }]);
        Assert.Single(told);
        PeopleState.TakeSenders([new global::Chat.ChatMessage { SenderType = "user", SenderUserId = 10002, SenderName = "小林林", CreatedAt = "2099-01-01T00:00:00Z" }]);
        Assert.Equal(2, told.Count);
        Assert.Equal("小林林", PeopleState.NameOf(10002));

        CurrentAccount.Changed(CurrentAccount.session.Value + 1);
        Assert.Null(xiaolin.Value);
        Assert.Equal("", PeopleState.NameOf(10003));
        // What the next account learns is taken whatever the time the previous one's values had.
        PeopleState.Take(10002, "小林", "", T0);
        Assert.Equal("小林", xiaolin.Value!.Name);
    }
}
