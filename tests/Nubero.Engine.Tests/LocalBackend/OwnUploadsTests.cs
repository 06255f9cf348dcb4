using System.Net;
using Nubero.LocalBackend;

namespace Nubero.Engine.Tests.LocalBackend;

/// <summary>Avatar and media addresses count only when they are this stand-in's storage address of the user's own upload.</summary>
public sealed class OwnUploadsTests : StandInTest
{
    readonly SocialState social;
    readonly string token;

    public OwnUploadsTests()
    {
        social = SocialState.Of(client.Backend.State);
        token = client.Backend.State.IssueToken(BackendState.DemoUid);
    }

    /// <summary>
    /// Reads the column itself, so the tests compare what was stored and not what a reply claims.
    /// </summary>
    string GroupAvatar() => client.Backend.State.Store.Read(db => db.Scalar<string>("SELECT avatar_url FROM conversations WHERE id = $1", social.DemoGroupId))!;

    /// <summary>
    /// Returns the address of the new upload for the user whose token is given; the tests then
    /// offer that address to the avatar route themselves.
    /// </summary>
    Task<string> UploadGroupAvatar(string who) =>
        client.Upload($"/api/chat/groups/{social.DemoGroupId}/avatar", new { mime_type = "image/png" }, who, [0x89, 0x50, 0x4E, 0x47]);

    /// <summary>
    /// {own} becomes the full address of an upload just made by the same user and {key} its last
    /// path segment. The key in each case is real, so the address is refused for its form and not
    /// because the upload is unknown.
    /// </summary>
    [Theory]
    [InlineData("file:///tmp/{key}")]
    [InlineData("javascript:alert(1)//{key}")]
    [InlineData("http://elsewhere.example/uploads/{key}")]
    [InlineData("{own}?x=1")]
    [InlineData("{own}/../{key}")]
    public async Task A_group_avatar_address_that_is_not_the_stand_ins_own_upload_is_refused(string address)
    {
        string own = await UploadGroupAvatar(token);
        // Takes what follows the last slash: an address ending in /uploads/abc gives abc.
        string key = own[(own.LastIndexOf('/') + 1)..];
        // Read after the upload, so the comparison at the end covers the PUT alone.
        string before = GroupAvatar();
        var reply = await client.Send(HttpMethod.Put, $"/api/chat/groups/{social.DemoGroupId}/avatar",
            StandInClient.Json(new { public_url = address.Replace("{own}", own).Replace("{key}", key), etag = "\"e\"" }), token);
        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        Assert.Equal(before, GroupAvatar());
    }

    [Fact]
    public async Task A_group_avatar_is_the_members_own_upload_and_another_users_upload_is_refused()
    {
        string other = client.Backend.State.IssueToken(SocialState.SecondUserUid);
        // The second user uploads through the same route for the same group, so the owner of the
        // upload is what sets this address apart from the accepted one below.
        string theirs = await UploadGroupAvatar(other);
        var refused = await client.Send(HttpMethod.Put, $"/api/chat/groups/{social.DemoGroupId}/avatar", StandInClient.Json(new { public_url = theirs, etag = "\"e\"" }), token);
        Assert.Equal(HttpStatusCode.BadRequest, refused.Status);

        string mine = await UploadGroupAvatar(token);
        var applied = await client.Send(HttpMethod.Put, $"/api/chat/groups/{social.DemoGroupId}/avatar", StandInClient.Json(new { public_url = mine, etag = "\"e\"" }), token);
        Assert.Equal(HttpStatusCode.OK, applied.Status);
        Assert.Equal(mine, GroupAvatar());
    }

    [Fact]
    public async Task Storage_takes_only_presigned_keys_and_a_send_naming_a_foreign_image_stores_nothing()
    {
        // Path and header name the same key, so the two agree and what is missing is a grant for
        // it.
        using var put = new HttpRequestMessage(HttpMethod.Put, client.Backend.Url("/uploads/notgranted")) { Content = new ByteArrayContent([1, 2, 3]) };
        put.Headers.Add("x-upload-key", "notgranted");
        using var http = new HttpClient();
        Assert.Equal(HttpStatusCode.Forbidden, (await http.SendAsync(put)).StatusCode);

        // Counts are taken before the send because its first image is well formed and only the
        // second is foreign. The message must be refused as a whole: neither the first image nor
        // the text may stay behind.
        long uploads = client.Backend.State.Store.Read(db => db.Scalar<long>("SELECT COUNT(*) FROM uploads"));
        int messages = social.MessageCount(social.DemoDmId);
        var sent = await client.Post($"/api/chat/dm/{social.DemoDmId}/messages",
            new { text = "看图", images = new[] { "data:image/png;base64,iVBORw==", "http://elsewhere.example/a.png" } }, token);
        Assert.Equal(HttpStatusCode.BadRequest, sent.Status);
        Assert.Equal(uploads, client.Backend.State.Store.Read(db => db.Scalar<long>("SELECT COUNT(*) FROM uploads")));
        Assert.Equal(messages, social.MessageCount(social.DemoDmId));
        // The refused PUT above must not have created a grant for its key either.
        Assert.Equal(0, client.Backend.State.Store.Read(db => db.Scalar<long>("SELECT COUNT(*) FROM upload_grants WHERE key = 'notgranted'")));
    }

    [Fact]
    public async Task A_dissolved_group_leaves_nothing_behind_neither_its_rows_nor_its_pictures()
    {
        // The group has one character and no other user, so it is dissolved when its creator
        // leaves.
        var created = await client.Post("/api/chat/groups", new { name = "散伙群", character_ids = new[] { 1 } }, token);
        long group = created.Data.GetProperty("group_id").GetInt64();
        string avatar = await client.Upload($"/api/chat/groups/{group}/avatar", new { mime_type = "image/png" }, token, [1, 2]);
        await client.Send(HttpMethod.Put, $"/api/chat/groups/{group}/avatar", StandInClient.Json(new { public_url = avatar, etag = "\"e\"" }), token);
        // Gives the group a second picture beside its avatar: one is referred to by the
        // conversation, the other by a message, and both must go.
        var image = social.ReadSentImage(BackendState.DemoUid, "data:image/png;base64,iVBORw==")!;
        Assert.NotNull(social.PostUserMessage(BackendState.DemoUid, group, true, "", [image], client.Backend.BaseUrl, 0));

        Assert.Equal(System.Net.HttpStatusCode.OK, (await client.Post($"/api/chat/groups/{group}/leave", new { }, token)).Status);
        // Counts can't be negative, so a sum of zero means that each of the four is zero. The last
        // statement uses only $2 and $3, but the group is still passed first to keep the numbering
        // of the arguments.
        long left = client.Backend.State.Store.Read(db =>
            db.Scalar<long>("SELECT COUNT(*) FROM conversations WHERE id = $1", group)
            + db.Scalar<long>("SELECT COUNT(*) FROM conversation_members WHERE conversation_id = $1", group)
            + db.Scalar<long>("SELECT COUNT(*) FROM social_messages WHERE conversation_id = $1", group)
            + db.Scalar<long>("SELECT COUNT(*) FROM uploads WHERE key IN ($2, $3)", group, avatar[(avatar.LastIndexOf('/') + 1)..], image.Key));
        Assert.Equal(0, left);
    }
}
