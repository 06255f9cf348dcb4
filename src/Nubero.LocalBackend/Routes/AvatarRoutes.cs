using System.Security.Cryptography;

namespace Nubero.LocalBackend.Routes;

/// <summary>
/// The user's avatar: a presigned address on the stand-in's storage route ("/uploads/{key}"), and the confirm
/// that applies a stored object as the avatar (the current path and the older one).
/// </summary>
public sealed class AvatarRoutes : IBackendRoutes
{
    static readonly string[] AllowedTypes = ["image/jpeg", "image/png"];

    public void Map(IEndpointRouteBuilder routes, LocalBackendServer server)
    {
        routes.MapPost("/api/users/avatar", async (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
            string mime = ShellRouteHelpers.Text(body, "mime_type");
            if (!AllowedTypes.Contains(mime)) return ShellRouteHelpers.BadRequest("不支持的图片格式");
            string key = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
            string url = server.BaseUrl + OwnUploads.Path + key;
            server.State.Store.Write(db => OwnUploads.Grant(db, user.Uid, key, SocialRoutes.MaxAvatarBytes, BackendClock.UtcNow));
            return ApiEnvelope.Ok(new
            {
                upload_url = url,
                public_url = url,
                object_key = "avatars/" + key,
                expire_sec = 600,
                max_bytes = SocialRoutes.MaxAvatarBytes,
                allowed_mime_types = AllowedTypes,
                required_headers = new Dictionary<string, string> { ["x-upload-key"] = key },
            });
        });
        // As a plain delegate, so the result is written: a request delegate would drop it and answer an empty 200.
        routes.MapPost("/api/users/confirm-avatar", (Delegate)((HttpContext ctx) => Confirm(ctx, server)));
        routes.MapPost("/api/users/avatar/confirm", (Delegate)((HttpContext ctx) => Confirm(ctx, server)));
    }

    static async Task<IResult> Confirm(HttpContext ctx, LocalBackendServer server)
    {
        var user = ShellRouteHelpers.User(ctx, server, out var failure);
        if (user == null) return failure!;
        var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
        string publicUrl = ShellRouteHelpers.Text(body, "public_url");
        // Only this server's address of an object this user uploaded.
        bool applied = server.State.Store.Write(db =>
        {
            if (OwnUploads.OwnedKey(db, publicUrl, user.Uid, server.BaseUrl) is not { } key) return false;
            publicUrl = server.BaseUrl + OwnUploads.Path + key;
            return db.Exec("UPDATE users SET avatar_url = $2 WHERE uid = $1", user.Uid, publicUrl) > 0;
        });
        if (!applied) return ShellRouteHelpers.BadRequest("头像地址无效");
        return ApiEnvelope.Ok(new { avatar_url = publicUrl });
    }
}
