using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace Nubero.LocalBackend.Routes;

/// <summary>
/// Sign-in and session: phone codes ("/api/users/sms/send", "/api/users/sms/verify"), the exchange of a verify
/// token or a messaging-app code for a session, the profile and the token refresh. The stand-in sends no SMS:
/// the demo user's phone number signs in with the code <see cref="DemoCode"/>.
/// </summary>
public sealed class AuthRoutes : IBackendRoutes
{
    public const string DemoCode = "123456";
    static readonly Regex PhonePattern = new("^1[3-9]\\d{9}$");
    static readonly TimeSpan ResendAfter = TimeSpan.FromSeconds(60);
    static readonly TimeSpan SessionLifetime = TimeSpan.FromDays(30);

    readonly ConcurrentDictionary<string, DateTimeOffset> resendAt = new();
    readonly ConcurrentDictionary<string, (string phone, DateTimeOffset until)> verifyTokens = new();

    public void Map(IEndpointRouteBuilder routes, LocalBackendServer server)
    {
        routes.MapPost("/api/users/sms/send", async (HttpContext ctx) =>
        {
            var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
            string phone = ShellRouteHelpers.Text(body, "phone_number");
            if (!PhonePattern.IsMatch(phone)) return ShellRouteHelpers.BadRequest("手机号格式不正确");
            var now = DateTimeOffset.UtcNow;
            if (resendAt.TryGetValue(phone, out var next) && now < next)
                return ApiEnvelope.Error(StatusCodes.Status429TooManyRequests, 429, "发送过于频繁，请稍后再试");
            resendAt[phone] = now + ResendAfter;
            return ApiEnvelope.Ok(new { can_resend_at = (now + ResendAfter).ToUnixTimeSeconds(), expire_seconds = 300 });
        });

        routes.MapPost("/api/users/sms/verify", async (HttpContext ctx) =>
        {
            var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
            string phone = ShellRouteHelpers.Text(body, "phone_number");
            string code = ShellRouteHelpers.Text(body, "code");
            if (!PhonePattern.IsMatch(phone)) return ShellRouteHelpers.BadRequest("手机号格式不正确");
            if (phone != server.State.DemoUser.Phone || !CryptographicOperations.FixedTimeEquals(
                    System.Text.Encoding.UTF8.GetBytes(code), System.Text.Encoding.UTF8.GetBytes(DemoCode)))
                return ShellRouteHelpers.BadRequest("验证码错误或已过期", 4001);
            string token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
            verifyTokens[token] = (phone, DateTimeOffset.UtcNow.AddMinutes(5));
            return ApiEnvelope.Ok(new { verify_token = token, expires_in = 300 });
        });

        routes.MapPost("/api/users/login/phone", async (HttpContext ctx) =>
        {
            var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
            string phone = ShellRouteHelpers.Text(body, "phone_number");
            string verifyToken = ShellRouteHelpers.Text(body, "verify_token");
            // A verify token is good for one sign-in only.
            if (!verifyTokens.TryRemove(verifyToken, out var entry) || entry.phone != phone || entry.until < DateTimeOffset.UtcNow)
                return ShellRouteHelpers.BadRequest("验证已失效，请重新获取验证码", 4002);
            return Session(server);
        });

        routes.MapPost("/api/users/login/wechat", async (HttpContext ctx) =>
        {
            var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
            if (ShellRouteHelpers.Text(body, "code").Length == 0) return ShellRouteHelpers.BadRequest("授权码为空");
            return Session(server);
        });

        routes.MapGet("/api/users/profile", (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            return user == null ? failure! : ApiEnvelope.Ok(ShellRouteHelpers.UserRecord(user));
        });

        routes.MapPost("/api/users/profile", async (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
            string nickname = ShellRouteHelpers.Text(body, "nickname");
            if (nickname.Length > 0) user.Nickname = nickname;
            return ApiEnvelope.Ok(ShellRouteHelpers.UserRecord(user));
        });

        routes.MapPost("/api/users/token/refresh", (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            return ApiEnvelope.Ok(new { token = server.State.IssueToken(user.Uid), token_expire = ShellRouteHelpers.ServerTimeIn(SessionLifetime) });
        });
    }

    static IResult Session(LocalBackendServer server)
    {
        var user = server.State.DemoUser;
        return ApiEnvelope.Ok(new
        {
            token = server.State.IssueToken(user.Uid),
            token_expire = ShellRouteHelpers.ServerTimeIn(SessionLifetime),
            is_new_user = string.IsNullOrWhiteSpace(user.Nickname),
            user = ShellRouteHelpers.UserRecord(user),
        });
    }
}
