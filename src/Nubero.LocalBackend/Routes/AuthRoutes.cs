/*
 * Registers the account routes on the local server, all of them inside Map. Phone sign-in takes
 * its state through two tables: the send route limits requests by sms_resend, the verify route
 * trades the right code for a short-lived token kept in verify_tokens, and the phone login route
 * spends that token. Both login routes end in Session, which issues the session token and builds
 * the reply. The profile and refresh routes start from the user whom the request's own session
 * names, and return the failure result when there is none.
 */
using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace Nubero.LocalBackend.Routes;

/// <summary>
/// Sign-in and session: phone codes ("/api/users/sms/send", "/api/users/sms/verify"), the exchange of a verify
/// token or a messaging-app code for a session, the profile and the token refresh. The stand-in sends no SMS:
/// every well-formed number signs in with the code <see cref="DemoCode"/>, and a number new to it gets a new
/// account (the seeded demo user has 13800000000; <see cref="GiftRoutes.RewardPhone"/> is an account of its own
/// whose first sign-in brings the login reward).
/// </summary>
public sealed class AuthRoutes : IBackendRoutes
{
    public const string DemoCode = "123456";
    /// <summary>
    /// A 1, then a digit from 3 to 9, then nine more digits: 13800000000 passes, while 12800000000
    /// fails at its second digit.
    /// </summary>
    static readonly Regex PhonePattern = new("^1[3-9]\\d{9}$");

    public static bool IsPhoneNumber(string phone) => PhonePattern.IsMatch(phone);
    static readonly TimeSpan ResendAfter = TimeSpan.FromSeconds(60);
    /// <summary>
    /// The verify route tells the client this span as the literal expires_in = 300 (5 × 60
    /// seconds), so the two must change together.
    /// </summary>
    static readonly TimeSpan VerifyLifetime = TimeSpan.FromMinutes(5);

    /// <summary>When a phone may ask for a code again, and the verify tokens (as digests) not yet exchanged.</summary>
    public static readonly StoreTables Tables = new("auth",
    [
        StoreTables.Sql("""
            CREATE TABLE sms_resend (phone TEXT PRIMARY KEY, next_at INTEGER NOT NULL);
            CREATE TABLE verify_tokens (token_hash TEXT PRIMARY KEY, phone TEXT NOT NULL, expires_at INTEGER NOT NULL);
            """),
        // Expired tokens are swept at every code request.
        StoreTables.Sql("CREATE INDEX verify_tokens_by_expiry ON verify_tokens(expires_at)"),
    ]);

    public void Map(IEndpointRouteBuilder routes, LocalBackendServer server)
    {
        routes.MapPost("/api/users/sms/send", async (HttpContext ctx) =>
        {
            var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
            string phone = ShellRouteHelpers.Text(body, "phone_number");
            if (!PhonePattern.IsMatch(phone)) return ShellRouteHelpers.BadRequest("手机号格式不正确");
            var now = BackendClock.UtcNow;
            // The check and the new time belong to one Write call. A refused request returns
            // before the upsert, so asking too early does not lengthen the wait.
            bool sent = server.State.Store.Write(db =>
            {
                // A phone that never asked has no row; the comparison below needs that to read as
                // a moment already past.
                long next = db.Scalar<long>("SELECT next_at FROM sms_resend WHERE phone = $1", phone);
                // The bound is open: after a code at 12:00:00.000, a request at 12:00:59.999 is
                // refused and one at 12:01:00.000 passes.
                if (now.ToUnixTimeMilliseconds() < next) return false;
                db.Exec("INSERT INTO sms_resend(phone, next_at) VALUES ($1, $2) ON CONFLICT(phone) DO UPDATE SET next_at = excluded.next_at",
                    phone, (now + ResendAfter).ToUnixTimeMilliseconds());
                return true;
            });
            if (!sent) return ApiEnvelope.Error(StatusCodes.Status429TooManyRequests, 429, "发送过于频繁，请稍后再试");
            // The table keeps milliseconds but the client gets seconds, both worked out from the
            // same captured now.
            return ApiEnvelope.Ok(new { can_resend_at = (now + ResendAfter).ToUnixTimeSeconds(), expire_seconds = 300 });
        });

        routes.MapPost("/api/users/sms/verify", async (HttpContext ctx) =>
        {
            var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
            string phone = ShellRouteHelpers.Text(body, "phone_number");
            string code = ShellRouteHelpers.Text(body, "code");
            if (!PhonePattern.IsMatch(phone)) return ShellRouteHelpers.BadRequest("手机号格式不正确");
            // FixedTimeEquals takes bytes and returns false for unequal lengths, so an empty or
            // short code lands in the same error as a wrong one.
            if (!CryptographicOperations.FixedTimeEquals(System.Text.Encoding.UTF8.GetBytes(code), System.Text.Encoding.UTF8.GetBytes(DemoCode)))
                return ShellRouteHelpers.BadRequest("验证码错误或已过期", 4001);
            // 16 random bytes become 32 lowercase hex characters.
            string token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
            server.State.Store.Write(db =>
            {
                // Storing a new token also clears those past their time. The strict comparison
                // matches the login check, which still accepts a token in its very last
                // millisecond.
                db.Exec("DELETE FROM verify_tokens WHERE expires_at < $1", BackendClock.UtcNow.ToUnixTimeMilliseconds());
                // The row holds the digest, so the plain token exists just in the reply and login
                // has to hash what it receives before the lookup.
                db.Exec("INSERT INTO verify_tokens(token_hash, phone, expires_at) VALUES ($1, $2, $3)",
                    BackendState.Digest(token), phone, BackendClock.UtcNow.Add(VerifyLifetime).ToUnixTimeMilliseconds());
            });
            return ApiEnvelope.Ok(new { verify_token = token, expires_in = 300 });
        });

        routes.MapPost("/api/users/login/phone", async (HttpContext ctx) =>
        {
            var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
            string phone = ShellRouteHelpers.Text(body, "phone_number");
            string verifyToken = ShellRouteHelpers.Text(body, "verify_token");
            // A verify token is good for one sign-in only.
            bool valid = server.State.Store.Write(db =>
            {
                var hash = BackendState.Digest(verifyToken);
                // The token must belong to the phone in the request, so one verified for a first
                // number cannot sign in a second.
                bool ok = db.Exists("SELECT 1 FROM verify_tokens WHERE token_hash = $1 AND phone = $2 AND expires_at >= $3",
                    hash, phone, BackendClock.UtcNow.ToUnixTimeMilliseconds());
                // Runs whatever the check found: a token sent with the wrong phone is used up too,
                // and the client must verify again.
                db.Exec("DELETE FROM verify_tokens WHERE token_hash = $1", hash);
                return ok;
            });
            if (!valid)
                return ShellRouteHelpers.BadRequest("验证已失效，请重新获取验证码", 4002);
            // The token is already spent here, so after a 503 the client needs a new one for its
            // next attempt.
            if (server.State.AccountForPhone(phone) is not { } user) return NoMoreAccounts();
            // Other numbers pass null, which Session turns into an empty reward_props list.
            return Session(server, user, phone == GiftRoutes.RewardPhone ? GiftRoutes.GrantLoginReward(server, user.Uid, WarehouseRoutes.Origin(ctx)) : null);
        });

        routes.MapPost("/api/users/login/wechat", async (HttpContext ctx) =>
        {
            var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
            if (ShellRouteHelpers.Text(body, "code").Length == 0) return ShellRouteHelpers.BadRequest("授权码为空");
            // The messaging app's account is bound to the demo number in the stand-in.
            return server.State.AccountForPhone(BackendState.DemoPhone) is { } demo ? Session(server, demo) : NoMoreAccounts();
        });

        routes.MapGet("/api/users/profile", (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            return user == null ? failure! : ApiEnvelope.Ok(AccountRoutes.ProfileRecord(server, user));
        });

        routes.MapPost("/api/users/profile", async (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
            string nickname = ShellRouteHelpers.Text(body, "nickname");
            // An empty or missing nickname leaves the stored one as it is.
            if (nickname.Length > 0) server.State.SetNickname(user.Uid, nickname);
            AccountRoutes.SaveProfile(server, user.Uid, body);
            // The user is read again because the object from the start of the request predates the
            // nickname change.
            return ApiEnvelope.Ok(AccountRoutes.ProfileRecord(server, server.State.FindUser(user.Uid)!));
        });

        routes.MapPost("/api/users/token/refresh", (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            // The new token is issued to the user of the current one, so a client has to refresh
            // while its session still authenticates.
            return ApiEnvelope.Ok(new { token = server.State.IssueToken(user.Uid), token_expire = ShellRouteHelpers.ServerTimeIn(BackendState.SessionLifetime) });
        });
    }

    /// <summary>The answer to a sign-up when the service can make no more accounts.</summary>
    static IResult NoMoreAccounts() => ApiEnvelope.Error(StatusCodes.Status503ServiceUnavailable, 503, "账号数量已达上限，暂时无法注册新账号");

    /// <summary>
    /// Shared end of both logins. is_new_user comes from a blank nickname, not from whether the
    /// account was just created, so someone who returns without having set a nickname is still
    /// reported as new.
    /// </summary>
    static IResult Session(LocalBackendServer server, BackendUser user, object[]? rewardProps = null)
    {
        return ApiEnvelope.Ok(new
        {
            token = server.State.IssueToken(user.Uid),
            token_expire = ShellRouteHelpers.ServerTimeIn(BackendState.SessionLifetime),
            is_new_user = string.IsNullOrWhiteSpace(user.Nickname),
            user = ShellRouteHelpers.UserRecord(user),
            reward_props = rewardProps ?? [],
        });
    }
}
