/*
 * Passes AccountDeletionClient.Read a success flag, a transport error and a body, and checks the
 * pair it returns: a parsed reply with an empty error, or no reply with an error text.
 */
namespace Nubero.App.Tests.Scripts.Home.Panels.Settings;

/// <summary>How a finished deletion request is read: a JSON body is the answer whatever the status.</summary>
public sealed class AccountDeletionClientTests
{
    /// <summary>
    /// A JSON object wins over a failed transport: the 401 row still gives code 1401 and no error.
    /// A non-JSON body, as in the 502 row, replaces the transport error, which shows only when the
    /// body is empty.
    /// </summary>
    [Theory]
    [InlineData(true, null, "{\"code\":200,\"message\":\"ok\",\"data\":{\"deleted\":true}}", 200, "")]
    [InlineData(true, null, "{\"code\":0}", 0, "")]
    [InlineData(false, "HTTP/1.1 401", "{\"code\":1401,\"message\":\"token expired\"}", 1401, "")]
    [InlineData(false, "HTTP/1.1 400", " {\"code\":1001}", 1001, "")]
    [InlineData(false, "Cannot connect", "", null, "Cannot connect")]
    [InlineData(false, "HTTP/1.1 502", "<html>bad gateway</html>", null, "<html>bad gateway</html>")]
    [InlineData(true, null, "   ", null, "注销接口无响应内容")]
    [InlineData(true, null, "null", null, "null")]
    public void Replies_are_read_by_their_body(bool ok, string? transportError, string body, int? code, string error)
    {
        var (reply, text) = AccountDeletionClient.Read(ok, transportError, body);
        // A null expected code means no reply at all, whereas 0 is a real reply's code.
        Assert.Equal(code, reply?.code);
        Assert.Equal(error, text);
    }

    [Fact]
    public void A_broken_json_body_is_a_parse_error()
    {
        var (reply, text) = AccountDeletionClient.Read(true, null, "{\"code\":");
        Assert.Null(reply);
        Assert.StartsWith("响应解析失败: ", text);
    }
}
