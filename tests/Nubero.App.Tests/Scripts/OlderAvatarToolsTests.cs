/*
 * Drives the avatar upload against scripted backend replies, the photo clip against a fake picture
 * library, and the rounded material against its shared resource. The upload tests write real bytes
 * under world.dataDir, start the uploader through one helper that runs frames until a callback
 * fires, and then read the requests the backend recorded. Replies have to be registered before
 * that helper is called, because it drives the whole exchange. The clip test receives its answer
 * through a component on a scene object, since the native call addresses it by object name and
 * method name.
 */
using System.Text.Json.Nodes;
using Nubero.App.Tests.Support;
using Nubero.Platform.Native;
using Nubero.Platform.Pictures;
using Nubero.Testing;
using Nubero.Testing.Devices;

namespace Nubero.App.Tests.Scripts;

/// <summary>The older avatar tools: the file upload, the clipped-photo calls into the native part, the rounded material.</summary>
public class OlderAvatarToolsTests : SignedInClientTest
{
    public OlderAvatarToolsTests(BackendFixture backend) : base(backend) { }

    /// <summary>
    /// The name hides System.IO.File inside this class, so the body has to spell out the full type
    /// name. The folder is created first because WriteAllBytes does not make missing folders.
    /// </summary>
    string File(string name, byte[] bytes)
    {
        string path = Path.Combine(world.dataDir, name);
        Directory.CreateDirectory(world.dataDir);
        System.IO.File.WriteAllBytes(path, bytes);
        return path;
    }

    (bool ok, string? error) Upload(AvatarUploader uploader, string path)
    {
        bool ok = false;
        string? error = null;
        uploader.UploadAvatar(path, () => ok = true, e => error = e);
        // Ends on whichever callback comes first. If neither comes within 30 seconds the result is
        // (false, null), so a stuck upload shows up in the caller's assertion.
        world.host.RunUntilReal(() => ok || error != null, TimeSpan.FromSeconds(30));
        return (ok, error);
    }

    /// <summary>
    /// The upper-case case pins that letter case is ignored. An unlisted extension and a missing
    /// one both give null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("a.PNG", "image/png")]
    [InlineData("a.jpg", "image/jpeg")]
    [InlineData("a.jpeg", "image/jpeg")]
    [InlineData("a.webp", "image/webp")]
    [InlineData("a.gif", null)]
    [InlineData("a", null)]
    public void The_type_comes_from_the_extension(string path, string? mime) => Assert.Equal(mime, AvatarUploader.GetMimeType(path));

    [Fact]
    public void A_file_is_presigned_put_with_its_type_only_and_confirmed_by_its_key()
    {
        var uploader = new GameObject("Uploader").AddComponent<AvatarUploader>();
        // The reply carries code 7 and the upload is still expected to succeed, so the flow must
        // go by the data it gets here and not demand a particular code.
        backend.On("POST", AvatarUploader.PresignPath, BackendReply.JsonOf(new { code = 7, data = new { upload_url = backend.Url("/store/k9"), key = "k9" } }));
        backend.On("PUT", "/store/k9", BackendReply.Status(200));
        backend.On("POST", AvatarUploader.ConfirmPath, BackendReply.Envelope(new { }));
        var (ok, error) = Upload(uploader, File("me.png", [1, 2, 3]));
        Assert.True(ok, error);
        var put = backend.RequestsTo("PUT", "/store/k9").Single();
        Assert.Equal("image/png", put.Headers["Content-Type"]);
        // The upload URL must not receive the session's token; the request carries the picture's
        // type and its bytes unchanged.
        Assert.False(put.Headers.ContainsKey("Authorization"));
        Assert.Equal(new byte[] { 1, 2, 3 }, put.Body);
        var confirm = (JsonObject)JsonNode.Parse(backend.RequestsTo("POST", AvatarUploader.ConfirmPath).Single().BodyText)!;
        Assert.Equal("k9", confirm["key"]!.GetValue<string>());
        Assert.True(world.Logged("[AvatarUploader] 头像上传完成"));
    }

    [Fact]
    public void Missing_files_unknown_types_bad_replies_and_a_stalled_put_end_in_the_error_callback()
    {
        var uploader = new GameObject("Uploader").AddComponent<AvatarUploader>();
        // This file is never written, so the check for existence has to answer. The error ends
        // with the full path, which the comparison includes.
        string missing = Path.Combine(world.dataDir, "none.png");
        Assert.Equal("头像文件不存在：" + missing, Upload(uploader, missing).error);
        string gif = File("me.gif", [1]);
        Assert.Equal("不支持的头像类型：" + gif, Upload(uploader, gif).error);

        string png = File("me.png", [1]);
        // A later registration for the same method and path takes over from the earlier one, which
        // lets one uploader meet a torn body and then a 500. The two end in different error texts:
        // parsing against fetching.
        backend.On("POST", AvatarUploader.PresignPath, BackendReply.MalformedJson());
        Assert.StartsWith("解析预签名 URL 失败：", Upload(uploader, png).error);
        backend.On("POST", AvatarUploader.PresignPath, BackendReply.Status(500));
        Assert.StartsWith("获取预签名 URL 失败：", Upload(uploader, png).error);

        // A refused PUT fails as a transport error, with its status in the error text.
        backend.On("POST", AvatarUploader.PresignPath, BackendReply.JsonOf(new { code = 200, data = new { upload_url = backend.Url("/store/refused"), key = "no" } }));
        backend.On("PUT", "/store/refused", BackendReply.Status(403));
        Assert.Matches("^上传头像失败：.*403", Upload(uploader, png).error);

        // The limit drops to one second so that the delayed reply set up below comes too late.
        uploader.uploadTimeoutSeconds = 1;
        backend.On("POST", AvatarUploader.PresignPath, BackendReply.JsonOf(new { code = 200, data = new { upload_url = backend.Url("/store/slow"), key = "slow" } }));
        backend.On("PUT", "/store/slow", BackendReply.Status(200).After(4000));
        Assert.StartsWith("上传头像失败：", Upload(uploader, png).error);
        // Checked after all the failures above: confirmation may only follow a PUT that succeeded.
        Assert.Empty(backend.RequestsTo("POST", AvatarUploader.ConfirmPath));
    }

    /// <summary>Takes the native part's answer the way a scene object would.</summary>
    sealed class Receiver : MonoBehaviour
    {
        /// <summary>
        /// Stays null until the answer arrives, which is what the waits below test for.
        /// </summary>
        public string? path;
        public void OnPhoto(string p) => path = p;
    }

    [Fact]
    public void A_circle_clip_from_the_album_calls_the_activity_and_hands_back_a_square_picture_with_clear_corners()
    {
        var photo = new Texture2D(60, 40);
        // The source is opaque throughout, so a clear pixel in the result can only come from the
        // clipping.
        photo.GetPixelSpan().Fill(new Color32(10, 200, 30, 255));
        PictureLibrary.Current = new FakePictureLibrary(File("album.png", photo.EncodeToPNG()));
        var receiver = new GameObject("PhotoReceiver").AddComponent<Receiver>();

        InvokeCamera.instance.TakeCircleClipPotolFromAlbum(receiver.gameObject, nameof(Receiver.OnPhoto));
        Assert.True(world.host.RunUntilReal(() => receiver.path != null, TimeSpan.FromSeconds(30)));
        var call = NativeBridge.Calls.Last(c => c.Member == "TakeCircleClipPotolFromAlbum");
        Assert.Equal(new object?[] { "PhotoReceiver", "OnPhoto" }, call.Args);
        var clipped = ImageConversion.DecodeFile(receiver.path!)!;
        // The square takes the shorter side of 60 x 40. Its circle has radius 20 around (20, 20),
        // so the corner (0, 0), about 28 away, is clear while the centre stays opaque.
        Assert.Equal((40, 40), (clipped.width, clipped.height));
        Assert.Equal(0, ((Color32)clipped.GetPixel(0, 0)).a);
        Assert.Equal(255, ((Color32)clipped.GetPixel(20, 20)).a);

        // Without this the next wait would end at once on the path left by the circle clip.
        receiver.path = null;
        InvokeCamera.instance.TakeRectClipPotolFromAlbum(receiver.gameObject, nameof(Receiver.OnPhoto));
        Assert.True(world.host.RunUntilReal(() => receiver.path != null, TimeSpan.FromSeconds(30)));
        // The rectangular clip keeps the full width of 60 instead of cutting to 40.
        Assert.Equal(60, ImageConversion.DecodeFile(receiver.path!)!.width);
    }

    [Fact]
    public void Each_rounded_material_is_a_new_copy_with_its_own_aspect()
    {
        var a = MaterialFactory.GetRoundedMaterial(2f);
        var b = MaterialFactory.GetRoundedMaterial(0.5f);
        Assert.NotSame(a, b);
        Assert.Equal((2f, 0.5f), (a.GetFloat(MaterialFactory.AspectProperty), b.GetFloat(MaterialFactory.AspectProperty)));
        // The loaded resource must still read 1 after both calls; writing the aspect to it instead
        // of to a copy would change the shape for its other users.
        Assert.Equal(1f, Resources.Load<Material>(MaterialFactory.RoundedMaterialPath)!.GetFloat(MaterialFactory.AspectProperty));
    }
}
