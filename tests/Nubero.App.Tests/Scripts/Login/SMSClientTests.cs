using Nubero.App.Tests.Support;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Login;

public class SMSClientTests : BackendWorldTest
{
    readonly SMSClient sms;

    public SMSClientTests(BackendFixture backend) : base(backend)
    {
        // The extra trailing slash tests how the address is joined: the request path asserted
        // further down must have no doubled slash.
        sms = new SMSClient(backend.BaseUrl + "/", new GameObject("runner").AddComponent<CoroutineRunner>());
    }

    [Theory]
    [InlineData("13800000000", true)]
    [InlineData("19912345678", true)]
    [InlineData("12800000000", false)]
    [InlineData("1380000000", false)]
    [InlineData("138000000001", false)]
    [InlineData("+8613800000000", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Phone_numbers_are_eleven_digits_from_13_to_19(string? number, bool valid) =>
        Assert.Equal(valid, SMSClient.IsValidPhoneNumber(number));

    (int code, string message)? Run(Action<Action<int, string>> call)
    {
        (int, string)? error = null;
        // The callback may run at once, for a local refusal, or during the pumped frames. If no
        // error arrives within 30 s the result stays null and the caller's comparison fails.
        call((c, m) => error = (c, m));
        world.host.RunUntilReal(() => error != null, TimeSpan.FromSeconds(30));
        return error;
    }

    /// <summary>
    /// An empty reply name means no stub is set, since a five-digit code is refused before sending.
    /// The envelope's own code 4001 wins over HTTP status 400, a blank message gets a default text,
    /// and a dropped connection reports code 0.
    /// </summary>
    public static TheoryData<string, string, int, string> VerifyFailures => new()
    {
        { "12345", "", 400, "验证码格式不正确" },
        { "123456", "envelope", 4001, "验证码错误" },
        { "123456", "blank message", 4001, "验证失败" },
        { "123456", "malformed", 500, "验证失败" },
        { "123456", "reset", 0, "网络连接失败" },
    };

    [Theory]
    [MemberData(nameof(VerifyFailures))]
    public void Verify_failures_map_to_code_and_text(string code, string reply, int expectedCode, string expectedMessage)
    {
        if (reply.Length > 0)
        {
            backend.On("POST", ShellEndpoints.SmsVerify, reply switch
            {
                "envelope" => BackendReply.Envelope(null, 4001, "验证码错误", 400),
                "blank message" => BackendReply.Envelope(null, 4001, "", 400),
                "malformed" => BackendReply.MalformedJson(),
                _ => BackendReply.ResetConnection(),
            });
        }
        var error = Run(onError => sms.SmsVerify("13800000000", code, _ => Assert.Fail("no success"), onError));
        Assert.Equal((expectedCode, expectedMessage), error);
    }

    [Fact]
    public void Sending_a_code_posts_only_the_number_without_a_session_and_fills_a_missing_reply()
    {
        // A token is stored first so that the missing Authorization header below proves it was
        // left out, not merely unavailable.
        UserSessionStorage.SaveToken("session-token", "");
        Assert.Equal((400, "手机号格式不正确"), Run(onError => sms.SendVerificationCode("123", null, onError)));
        Assert.Empty(backend.Requests);

        backend.On("POST", ShellEndpoints.SmsSend, BackendReply.Envelope(null));
        SendCodeResponse? sent = null;
        sms.SendVerificationCode("13800000000", r => sent = r, (c, m) => Assert.Fail(m));
        Assert.True(world.host.RunUntilReal(() => sent != null, TimeSpan.FromSeconds(30)));
        // The stubbed envelope carries no data, so these are the client's own defaults: 300 s of
        // validity and a resend about 60 s from now, with slack for the time the test takes.
        Assert.Equal(300, sent!.expire_seconds);
        Assert.InRange(sent.can_resend_at - DeviceClock.UnixSeconds, 58, 61);
        var request = backend.LastRequest!;
        Assert.Equal("/api/users/sms/send", request.Path);
        Assert.Equal("{\"phone_number\":\"13800000000\"}", request.BodyText);
        Assert.Null(request.Header("Authorization"));
        Assert.DoesNotContain(world.logs, l => l.message.Contains("13800000000"));
    }
}
