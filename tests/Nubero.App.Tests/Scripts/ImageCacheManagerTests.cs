/*
 * Tests the picture cache from download to display: the file stored under a digest, the sprites
 * held in memory, the locally saved avatar and the rounded-corner material. The constructor resets
 * the backend, starts a headless host on a fresh folder and then initialises the singleton cache;
 * Dispose undoes this in reverse. A typical test registers a reply with Serve, calls SetImage and
 * lets Wait run the host until a sprite, a memory entry or a log line appears. Failed downloads
 * are recognised by their error log, since SetImage hands nothing back. A restart is played by
 * resetting and initialising the cache again while its files stay.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts;

public sealed class ImageCacheManagerTests : IClassFixture<BackendFixture>, IDisposable
{
    readonly BackendFixture backend;
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own folder
    /// and no file left by another case can pass for a cache hit.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "nubero-app-tests", Guid.NewGuid().ToString("N"));
    readonly HeadlessHost host;

    public ImageCacheManagerTests(BackendFixture backend)
    {
        this.backend = backend;
        backend.Reset();
        host = new HeadlessHost(0.01f, dataDir);
        // The cache is a static singleton that outlives this instance. Resetting it after the host
        // exists, and before Init, keeps sprites of an earlier test out of this one.
        ImageCacheManager.ResetForTests();
        ImageCacheManager.Instance.Init();
    }

    public void Dispose()
    {
        ImageCacheManager.ResetForTests();
        // The avatar is static state plus a file, so it is cleared while the host is still up.
        ImageCacheProcessor.ClearFixedLocalAvatar();
        host.Dispose();
        // A file that is still held open raises IOException here; the leftover temp folder then
        // stays behind without failing the test.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    string Serve(string path, BackendReply? reply = null)
    {
        backend.On("GET", path, reply ?? AvatarLoaderTests.Image());
        return backend.Url(path);
    }

    /// <summary>
    /// The 30 seconds are a ceiling for a stuck download, not a delay. The result has to be
    /// asserted, because a timeout comes back as false.
    /// </summary>
    bool Wait(Func<bool> condition) => host.RunUntilReal(condition, TimeSpan.FromSeconds(30));

    static Image NewImage() => new GameObject("Picture").AddComponent<Image>();

    /// <summary>
    /// Rebuilds the name the cache gives a picture: the MD5 of the whole address, without an
    /// extension. Tests use it to look at a cache file or to plant one.
    /// </summary>
    string FileOf(string url) => Path.Combine(ImageCacheManager.Instance.CachePath, ImageCacheManager.GetMd5Hash(url));

    /// <summary>
    /// Switches enterAppOnStart off in the same statement that adds the component, before the host
    /// runs another frame.
    /// </summary>
    static void AddGameManager() => new GameObject("GameManager").AddComponent<GameManager>().enterAppOnStart = false;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_downloaded_image_is_kept_on_disk_by_its_digest_and_shown_after_a_restart_without_a_request(bool homeLoaded)
    {
        // The loads run on the home scene's central component, or on the shared runner when no home scene is loaded.
        if (homeLoaded) AddGameManager();
        // The published MD5 of "abc" pins both the digest and its lower-case hex form. With
        // another form, files already on disk would no longer be found under their names.
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", ImageCacheManager.GetMd5Hash("abc"));
        var url = Serve("/pic/one.png");
        var image = NewImage();
        ImageCacheManager.Instance.SetImage(image, url);
        Assert.True(Wait(() => image.sprite != null));
        Assert.True(File.Exists(FileOf(url)));
        // Comparing bytes shows that the file holds the download as served, not a re-encoded
        // picture.
        Assert.Equal(AvatarLoaderTests.Png(), File.ReadAllBytes(FileOf(url)));

        // Drops what is held in memory but leaves the files, so the next SetImage can be served
        // from disk alone.
        ImageCacheManager.ResetForTests();
        ImageCacheManager.Instance.Init();
        var again = NewImage();
        ImageCacheManager.Instance.SetImage(again, url);
        Assert.True(Wait(() => again.sprite != null));
        // Two SetImage calls and still one request: the second picture came from the file.
        Assert.Single(backend.RequestsTo("GET", "/pic/one.png"));

        // Without an image the picture is still fetched and kept.
        var unseen = Serve("/pic/unseen.png");
        ImageCacheManager.Instance.SetImage(null!, unseen);
        // There is no sprite to watch without an image, so the memory entry is the sign that the
        // download is finished.
        Assert.True(Wait(() => ImageCacheManager.Instance.InMemory(unseen)));
        Assert.True(File.Exists(FileOf(unseen)));
    }

    [Fact]
    public void A_picture_larger_than_the_longest_side_is_decoded_scaled_down_from_the_web_and_from_its_file()
    {
        // A few kilobytes of PNG that would decode to 4096 x 3072 pixels (48 MB) at its native size.
        var url = Serve("/pic/huge.png", AvatarLoaderTests.Image(AvatarLoaderTests.Png(4096, 3072)));
        var image = NewImage();
        ImageCacheManager.Instance.SetImage(image, url);
        Assert.True(Wait(() => image.sprite != null));
        // The sides are 4:3, so a height of 1536 (half of 3072) goes with a width of 2048. A
        // change of MaxImageSize has to change this number as well.
        Assert.Equal((ImageCacheManager.MaxImageSize, 1536), (image.sprite!.texture.width, image.sprite.texture.height));

        ImageCacheManager.ResetForTests();
        ImageCacheManager.Instance.Init();
        var again = NewImage();
        ImageCacheManager.Instance.SetImage(again, url);
        Assert.True(Wait(() => again.sprite != null));
        Assert.Equal((ImageCacheManager.MaxImageSize, 1536), (again.sprite!.texture.width, again.sprite.texture.height));
        // One request in total proves that the second, equally scaled picture was decoded from the
        // file, so both decoding paths keep to the limit.
        Assert.Single(backend.RequestsTo("GET", "/pic/huge.png"));
    }

    [Fact]
    public void An_undecodable_cache_file_is_deleted_and_the_image_downloaded_again()
    {
        var url = Serve("/pic/broken.png");
        // Planted under the name the cache will look up, so the disk is tried first and its
        // decoding fails.
        File.WriteAllText(FileOf(url), "garbage");
        var image = NewImage();
        ImageCacheManager.Instance.SetImage(image, url);
        Assert.True(Wait(() => image.sprite != null));
        Assert.Single(backend.RequestsTo("GET", "/pic/broken.png"));
        // The good download has replaced the garbage under the same name; otherwise the next start
        // would stumble over it again.
        Assert.Equal(AvatarLoaderTests.Png(), File.ReadAllBytes(FileOf(url)));
    }

    [Fact]
    public void Failed_or_undecodable_downloads_write_nothing_and_only_web_addresses_are_fetched()
    {
        var bad = Serve("/pic/bad.png", BackendReply.Text("no image"));
        var gone = Serve("/pic/gone.png", BackendReply.Status(500));
        var errors = new List<string>();
        // Keeps error lines of the cache alone. Being a named local function, it can be
        // unsubscribed again below.
        void Record(string m, string _, LogType t) { if (t == LogType.Error && m.StartsWith("[ImageCacheManager]")) errors.Add(m); }
        Debug.logMessageReceived += Record;
        var image = NewImage();
        ImageCacheManager.Instance.SetImage(image, bad);
        ImageCacheManager.Instance.SetImage(image, gone);
        ImageCacheManager.Instance.SetImage(image, "file:///etc/hostname");
        // Three refused calls give three error lines, and waiting for the third makes the checks
        // below final rather than early.
        Assert.True(Wait(() => errors.Count >= 3));
        Debug.logMessageReceived -= Record;
        Assert.Null(image.sprite);
        Assert.False(File.Exists(FileOf(bad)));
        Assert.False(File.Exists(FileOf(gone)));
        Assert.Contains(errors, e => e.Contains(gone + " | Error: "));
        Assert.Contains("[ImageCacheManager] 图片下载失败: file:///etc/hostname | Error: 只支持 http 和 https 地址", errors);
        Assert.Empty(Directory.GetFiles(ImageCacheManager.Instance.CachePath));
    }

    [Fact]
    public void A_body_past_twenty_megabytes_fails_like_any_download_and_leaves_the_image_and_the_disk_as_they_were()
    {
        AddGameManager();
        var url = Serve("/pic/huge-body.png", BackendReply.Custom(async ctx =>
        {
            ctx.Response.ContentType = "image/png";
            // Announces one byte more than the limit while the body written is a small PNG, so the
            // limit is tested without sending twenty megabytes.
            ctx.Response.ContentLength = PictureDownload.MaxBytes + 1;
            await ctx.Response.Body.WriteAsync(AvatarLoaderTests.Png());
        }));
        var errors = new List<string>();
        void Record(string m, string _, LogType t) { if (t == LogType.Error && m.StartsWith("[ImageCacheManager]")) errors.Add(m); }
        Debug.logMessageReceived += Record;
        var image = NewImage();
        var before = Sprite.Create(new Texture2D(2, 2));
        // With a sprite already in place, the test can tell an untouched image from one that was
        // cleared on failure.
        image.sprite = before;
        ImageCacheManager.Instance.SetImage(image, url);
        Assert.True(Wait(() => errors.Count > 0));
        Debug.logMessageReceived -= Record;
        Assert.StartsWith("[ImageCacheManager] 图片下载失败: " + url + " | Error: ", errors[0]);
        Assert.Same(before, image.sprite);
        Assert.False(ImageCacheManager.Instance.InMemory(url));
        Assert.Empty(Directory.GetFiles(ImageCacheManager.Instance.CachePath));
    }

    [Fact]
    public void A_host_that_never_answers_fails_like_any_download_after_the_time_limit()
    {
        // One second is far below both the 60-second reply and the 30-second Wait, so an error
        // seen in time must come from the download limit.
        ImageCacheManager.downloadTimeoutSeconds = 1;
        var url = Serve("/pic/slow.png", AvatarLoaderTests.Image().After(60_000));
        var errors = new List<string>();
        void Record(string m, string _, LogType t) { if (t == LogType.Error && m.StartsWith("[ImageCacheManager]")) errors.Add(m); }
        Debug.logMessageReceived += Record;
        var image = NewImage();
        ImageCacheManager.Instance.SetImage(image, url);
        Assert.True(Wait(() => errors.Count > 0));
        Debug.logMessageReceived -= Record;
        Assert.Contains(url + " | Error: ", errors[0]);
        Assert.Null(image.sprite);
        Assert.False(File.Exists(FileOf(url)));
    }

    [Fact]
    public void The_51st_address_evicts_the_first_one_added_even_while_an_image_shows_it()
    {
        // Addresses 0 to 50 are one more than the 50 sprites the cache holds.
        var urls = Enumerable.Range(0, 51).Select(i => Serve($"/pic/n{i}.png")).ToArray();
        var first = NewImage();
        var scratch = NewImage();
        ImageCacheManager.Instance.SetImage(first, urls[0]);
        Assert.True(Wait(() => first.sprite != null));
        var kept = first.sprite!;
        for (int i = 1; i < 51; i++)
        {
            var u = urls[i];
            ImageCacheManager.Instance.SetImage(scratch, u);
            // Waiting for each picture before asking for the next makes the insertion order equal
            // the index order. Parallel downloads could finish in another order and evict a
            // different address.
            Assert.True(Wait(() => ImageCacheManager.Instance.InMemory(u)));
        }
        Assert.Equal(50, ImageCacheManager.Instance.MemoryCount);
        // Eviction goes by insertion, not by use: the first picture goes although an image still shows it.
        Assert.False(ImageCacheManager.Instance.InMemory(urls[0]));
        Assert.True(ImageCacheManager.Instance.InMemory(urls[1]));
        // Eviction destroys the sprite as well as forgetting it, although the image still refers
        // to it.
        Assert.False(EngineObject.IsAlive(kept));
    }

    [Fact]
    public void The_local_avatar_is_saved_read_once_and_cleared()
    {
        Assert.Null(ImageCacheProcessor.GetFixedLocalSprite());
        var tex = new Texture2D(3, 3);
        var sprite = Sprite.Create(tex);
        ImageCacheProcessor.SaveToFixedPath(sprite);
        Assert.True(File.Exists(ImageCacheProcessor.FixedAvatarPath));
        Assert.Same(sprite, ImageCacheProcessor.GetFixedLocalSprite());

        // Emptying the static field forces the next read to go to the file; the width of 3 then
        // shows that the saved picture came back.
        ImageCacheProcessor.CachedFixedSprite = null;
        var read = ImageCacheProcessor.GetFixedLocalSprite();
        Assert.NotNull(read);
        Assert.Equal(3, read!.texture.width);

        ImageCacheProcessor.ClearFixedLocalAvatar();
        Assert.Null(ImageCacheProcessor.GetFixedLocalSprite());
        Assert.False(File.Exists(ImageCacheProcessor.FixedAvatarPath));

        // The avatar was just cleared from memory, so this file is really read, and text that does
        // not decode counts as no avatar.
        File.WriteAllText(ImageCacheProcessor.FixedAvatarPath, "not a png");
        Assert.Null(ImageCacheProcessor.GetFixedLocalSprite());
    }

    [Fact]
    public void An_avatar_whose_file_cannot_be_written_or_read_is_kept_in_memory_and_read_as_none()
    {
        // A file where the avatar's folder belongs: the write fails, the picked avatar stays the local one.
        var folder = Path.GetDirectoryName(ImageCacheProcessor.FixedAvatarPath)!;
        // The folder has to go before a file of the same name can take its place.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        File.WriteAllText(folder, "in the way");
        var sprite = Sprite.Create(new Texture2D(3, 3));
        ImageCacheProcessor.SaveToFixedPath(sprite);
        Assert.Same(sprite, ImageCacheProcessor.GetFixedLocalSprite());
        File.Delete(folder);
        // A path that cannot be read is read like one that does not decode.
        Assert.Null(ImageCacheProcessor.LoadFromDisk(dataDir));
    }

    [Fact]
    public void A_rounded_web_sprite_gets_one_run_time_material_and_replaces_the_one_made_before()
    {
        var image = NewImage();
        var tex = new Texture2D(4, 2);
        ImageExtension.SetWebSpriteRounded(image, tex, 12f);
        var firstSprite = image.sprite!;
        var firstMaterial = ImageExtension.MaterialOf(image)!;
        Assert.Equal("UI/RoundedCorners (Instance)", firstMaterial.name);
        // The 4 x 2 texture gives the aspect 2; the radius is handed on as given.
        Assert.Equal((2f, 12f), (firstMaterial.GetFloat("_Aspect"), firstMaterial.GetFloat("_Radius")));
        ImageExtension.SetWebSpriteRounded(image, tex, 16f);
        // Runs a frame so that a deferred destroy has taken effect before the old material is
        // checked.
        host.Frame();
        Assert.False(EngineObject.IsAlive(firstMaterial));
        Assert.NotSame(firstSprite, image.sprite);
        Assert.Equal(16f, ImageExtension.MaterialOf(image)!.GetFloat("_Radius"));
        Assert.Equal(16f, image.cornerRadius);
        // The texture belongs to the caller: replacing the sprite and material made from it must
        // not destroy it.
        Assert.True(EngineObject.IsAlive(tex));
    }

    [Fact]
    public void Without_the_rounded_shader_the_plain_sprite_shows_and_the_error_is_logged()
    {
        var logs = new List<string>();
        Debug.logMessageReceived += (m, _, _) => logs.Add(m);
        // A factory that returns null plays the missing shader. The registry is static, hence the
        // finally block.
        Resources.RegisterAsset(ImageExtension.RoundedShaderName, () => null);
        try
        {
            var image = NewImage();
            ImageExtension.SetWebSpriteRounded(image, new Texture2D(4, 2), 12f);
            Assert.NotNull(image.sprite);
            Assert.Null(ImageExtension.MaterialOf(image));
            Assert.Contains("找不到名为 'UI/RoundedCorners' 的 Shader，请检查文件命名！", logs);
        }
        finally
        {
            // Registrations outlive a host: put our shader back for whoever runs next.
            Resources.RegisterAsset(ImageExtension.RoundedShaderName, () => new Material(ImageExtension.RoundedShaderName));
        }
    }
}
