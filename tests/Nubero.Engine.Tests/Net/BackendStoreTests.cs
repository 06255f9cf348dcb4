using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.Engine.Tests.Net;

/// <summary>The backend stand-in's store: what one server keeps, the next one on the same file finds; fixtures stay apart.</summary>
public sealed class BackendStoreTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "nubero-store-" + Guid.NewGuid().ToString("N"));
    readonly HttpClient http = new();

    /// <summary>
    /// The data folder does not exist at first, so opening the store has to create it; the
    /// permission test relies on that.
    /// </summary>
    string DbPath => Path.Combine(folder, "data", "backend.db");

    public void Dispose()
    {
        http.Dispose();
        // Pooled connections keep the file open after they are disposed, and Windows would then
        // refuse to delete the folder.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The zero delay lets a streamed chat reply finish without pauses between its pieces.
    /// </summary>
    BackendFixture OnFile() => BackendFixture.Create(seededRoutes: true, new LocalBackendOptions { DatabasePath = DbPath, ChatDeltaDelay = TimeSpan.Zero });

    async Task<JsonElement> GetAsync(BackendFixture backend, string path, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, backend.Url(path));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var reply = await http.SendAsync(request);
        using var doc = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        // The clone outlives the document, which is disposed on return.
        return doc.RootElement.Clone();
    }

    async Task ChatAsync(BackendFixture backend, string token, string text)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, backend.Url("/api/chat"))
        {
            Content = new StringContent(JsonSerializer.Serialize(new { text }), Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var reply = await http.SendAsync(request);
        // Reads the stream to its end, so when this returns the exchange is complete and the next
        // message cannot overlap it.
        Assert.Contains("event: done", await reply.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_token_and_a_history_written_by_one_server_are_used_by_the_next_on_the_same_file()
    {
        string token;
        using (var first = OnFile())
        {
            token = first.State.IssueToken(BackendState.DemoUid);
            for (int i = 0; i < 3; i++) await ChatAsync(first, token, "第" + i + "句");
        }
        using var second = OnFile();
        var profile = await GetAsync(second, "/api/users/profile", token);
        Assert.Equal(200, profile.GetProperty("code").GetInt32());
        Assert.Equal("小云", profile.GetProperty("data").GetProperty("nickname").GetString());

        // Six messages, paged four and two by the cursor of the first page.
        var page = (await GetAsync(second, "/api/users/chat/history?limit=4", token)).GetProperty("data");
        Assert.True(page.GetProperty("has_more").GetBoolean());
        // Messages within a page run from old to new: 第1句, its reply, 第2句, its reply. That puts
        // the text of the third chat at index 2.
        var newest = page.GetProperty("messages").EnumerateArray().ToList();
        Assert.Equal(["user", "assistant", "user", "assistant"], newest.Select(m => m.GetProperty("role").GetString()));
        Assert.Equal("第2句", newest[2].GetProperty("content").GetString());
        var cursor = page.GetProperty("cursor");
        // The cursor needs both id and time, and the time is escaped because it goes into a query
        // string.
        var older = (await GetAsync(second, $"/api/users/chat/history?limit=4&before_id={cursor.GetProperty("id").GetInt64()}&before_time={Uri.EscapeDataString(cursor.GetProperty("time").GetString()!)}", token)).GetProperty("data");
        Assert.False(older.GetProperty("has_more").GetBoolean());
        // The assistant's text is mapped to null, so the order and the user's text are checked
        // without pinning the reply's wording.
        Assert.Equal(["第0句", null], older.GetProperty("messages").EnumerateArray().Select(m => m.GetProperty("role").GetString() == "user" ? m.GetProperty("content").GetString() : null));
    }

    [Fact]
    public async Task Two_fixtures_never_see_each_others_tokens_or_messages()
    {
        using var a = BackendFixture.Create(seededRoutes: true, new LocalBackendOptions { ChatDeltaDelay = TimeSpan.Zero });
        using var b = BackendFixture.Create(seededRoutes: true, new LocalBackendOptions { ChatDeltaDelay = TimeSpan.Zero });
        string token = a.State.IssueToken(BackendState.DemoUid);
        await ChatAsync(a, token, "只在这里");

        // The token is unknown to the second fixture, and the refusal is read from the code in the
        // reply's envelope.
        Assert.Equal(1401, (await GetAsync(b, "/api/users/profile", token)).GetProperty("code").GetInt32());
        Assert.Empty(b.State.ChatHistory(BackendState.DemoUid));
        // One chat makes two entries, the user's text and the reply.
        Assert.Equal(2, a.State.ChatHistory(BackendState.DemoUid).Count);
    }

    /// <summary>
    /// Three ways to be newer: a higher format version, a higher version of a known table owner,
    /// and an owner this build does not know.
    /// </summary>
    public static TheoryData<string, string> NewerStores => new()
    {
        { "PRAGMA user_version = 99", "格式版本 99" },
        { "UPDATE schema_versions SET version = 99 WHERE owner = 'social'", "表 social 版本 99" },
        { "INSERT INTO schema_versions(owner, version) VALUES ('later_feature', 1)", "表 later_feature 版本 1" },
    };

    [Theory]
    [MemberData(nameof(NewerStores))]
    public void A_store_from_a_newer_build_is_refused_with_its_reason_and_left_unchanged(string change, string reason)
    {
        // Makes a valid store first, so the single change below is what causes the refusal.
        BackendStore.OpenFile(DbPath).Dispose();
        // Without pooling the connection really closes at the end of the block, before the bytes
        // are read for comparison.
        using (var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            connection.Open();
            using var cmd = connection.CreateCommand();
            cmd.CommandText = change;
            cmd.ExecuteNonQuery();
        }
        var before = File.ReadAllBytes(DbPath);

        var e = Assert.Throws<BackendStoreRefusedException>(() => new LocalBackendServer(new LocalBackendOptions { DatabasePath = DbPath }));
        Assert.Contains(reason, e.Message);
        Assert.Contains("未做任何改动", e.Message);
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        // A leftover write-ahead log would mean that the refused open had touched the store, even
        // with the main file unchanged.
        Assert.False(File.Exists(DbPath + "-wal"));
    }

    [Fact]
    public void A_file_that_is_not_a_store_is_refused()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DbPath)!);
        // SQLite's header is 100 bytes long; padding to 200 characters makes the file longer than
        // that, so it is judged by its content and not by being too short.
        File.WriteAllText(DbPath, "这不是数据库，而是一段足够长的文字，长到 SQLite 会去读它的文件头。".PadRight(200, '。'));
        Assert.Throws<BackendStoreRefusedException>(() => BackendStore.OpenFile(DbPath));
    }

    [Fact]
    public void The_file_and_its_new_folder_are_owner_only_and_a_failed_write_keeps_nothing()
    {
        using var store = BackendStore.OpenFile(DbPath);
        // Unix file modes cannot be read on Windows. Elsewhere the file must be 600 and its folder
        // 700.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DbPath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(DbPath)!));
        }
        // The update runs before the throw, so the old nickname read afterwards shows that Write
        // rolled it back; the exception itself reaches the caller unchanged.
        Assert.Throws<InvalidOperationException>(() => store.Write(db =>
        {
            db.Exec("UPDATE users SET nickname = '改了' WHERE uid = $1", BackendState.DemoUid);
            throw new InvalidOperationException("halfway");
        }));
        Assert.Equal("小云", store.Read(db => db.Scalar<string>("SELECT nickname FROM users WHERE uid = $1", BackendState.DemoUid)));
    }
}
