using System.Security.Cryptography;
using System.Text;

namespace Nubero.LocalBackend.Routes;

/// <summary>
/// The editable profile fields beside the user row, and the account deletion: with a bound phone it needs a
/// verify token of that phone (used once), and every row of the account goes in the same transaction, so its
/// number signs up as a new account (new uid, no history) at the next sign-in.
/// </summary>
public sealed class AccountRoutes : IBackendRoutes
{
    public static readonly StoreTables Tables = new("account",
    [
        StoreTables.Sql("""
            CREATE TABLE profiles (uid INTEGER PRIMARY KEY, gender TEXT NOT NULL DEFAULT '', birth_date TEXT NOT NULL DEFAULT '',
                city_name TEXT NOT NULL DEFAULT '', mbti_type TEXT NOT NULL DEFAULT '', phone_number TEXT NOT NULL DEFAULT '');
            """),
    ]);

    static readonly string[] ProfileFields = ["gender", "birth_date", "city_name", "mbti_type", "phone_number"];

    public void Map(IEndpointRouteBuilder routes, LocalBackendServer server)
    {
        routes.MapPost("/api/users/account/delete", async (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
            string verifyToken = ShellRouteHelpers.Text(body, "verify_token");
            bool verified = user.Phone.Length == 0 || server.State.Store.Write(db =>
            {
                var hash = BackendState.Digest(verifyToken);
                bool ok = db.Exists("SELECT 1 FROM verify_tokens WHERE token_hash = $1 AND phone = $2 AND expires_at >= $3",
                    hash, user.Phone, BackendClock.UtcNow.ToUnixTimeMilliseconds());
                db.Exec("DELETE FROM verify_tokens WHERE token_hash = $1", hash);
                return ok;
            });
            if (!verified) return ApiEnvelope.Error(StatusCodes.Status400BadRequest, 1001, "请先完成短信验证");
            server.State.DeleteAccount(user.Uid);
            return ApiEnvelope.Ok(new { deleted = true });
        });

        // A new number is bound with the code sent to it (the stand-in's code is the sign-in code).
        routes.MapPost("/api/users/phone/change", async (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
            string phone = ShellRouteHelpers.Text(body, "phone_number");
            string code = ShellRouteHelpers.Text(body, "code");
            if (!AuthRoutes.IsPhoneNumber(phone)) return ShellRouteHelpers.BadRequest("手机号格式不正确");
            if (phone == user.Phone) return ShellRouteHelpers.BadRequest("新手机号与原手机号相同");
            if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(code), Encoding.UTF8.GetBytes(AuthRoutes.DemoCode)))
                return ShellRouteHelpers.BadRequest("验证码错误或已过期", 4001);
            bool bound = server.State.Store.Write(db =>
            {
                if (db.Exists("SELECT 1 FROM users WHERE phone = $1 AND uid <> $2", phone, user.Uid)) return false;
                db.Exec("UPDATE users SET phone = $2 WHERE uid = $1", user.Uid, phone);
                db.Exec("UPDATE profiles SET phone_number = $2 WHERE uid = $1", user.Uid, phone);
                return true;
            });
            if (!bound) return ApiEnvelope.Error(StatusCodes.Status409Conflict, 409, "该手机号已被其他账号绑定");
            return ApiEnvelope.Ok(new { phone_number = phone });
        });
    }

    /// <summary>Stores the editable fields present in a profile update.</summary>
    public static void SaveProfile(LocalBackendServer server, long uid, System.Text.Json.Nodes.JsonObject? body)
    {
        if (body == null) return;
        server.State.Store.Write(db =>
        {
            db.Exec("INSERT INTO profiles(uid) VALUES ($1) ON CONFLICT(uid) DO NOTHING", uid);
            foreach (var field in ProfileFields)
                if (body.ContainsKey(field)) db.Exec($"UPDATE profiles SET {field} = $2 WHERE uid = $1", uid, ShellRouteHelpers.Text(body, field));
        });
    }

    /// <summary>The thirteen fields of the profile reply, and the current character the shell adopts at sign-in.</summary>
    public static object ProfileRecord(LocalBackendServer server, BackendUser user)
    {
        var p = server.State.Store.Read(db => db.First("SELECT gender, birth_date, city_name, mbti_type, phone_number FROM profiles WHERE uid = $1",
            r => new[] { r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4) }, user.Uid)) ?? ["", "", "", "", ""];
        return new
        {
            avatar_url = user.AvatarUrl,
            birth_date = p[1],
            city_name = p[2],
            created_at = "2026-01-01 08:00:00",
            gender = p[0],
            id = user.InternalId,
            uid = user.Uid,
            level = 1,
            level_score = 0,
            mbti_type = p[3],
            nickname = user.Nickname,
            openid = "",
            phone_number = p[4].Length > 0 ? p[4] : user.Phone,
            current_character_id = user.CurrentCharacterId,
        };
    }
}
