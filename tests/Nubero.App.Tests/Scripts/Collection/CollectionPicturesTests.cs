/*
 * Serves generated PNGs from the scripted backend and runs the CollectionPictures.Load coroutine
 * on them. The Load helper registers the reply, starts the coroutine and pumps the client until
 * the callback has handed over a sprite or an error. The tests then check which of the two came
 * back and, for a sprite, its texture size.
 */
using Nubero.App.Tests.Support;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Collection;

/// <summary>The collection pages' picture load: a picture keeps its own size; only a picture past the pixel bound is refused.</summary>
public class CollectionPicturesTests : SignedInClientTest
{
    public CollectionPicturesTests(BackendFixture backend) : base(backend) { }

    (Sprite? sprite, string? error) Load(string path, int width, int height)
    {
        var png = new Texture2D(width, height).EncodeToPNG();
        backend.On("GET", path, BackendReply.Custom(async ctx =>
        {
            ctx.Response.ContentType = "image/png";
            await ctx.Response.Body.WriteAsync(png);
        }));
        bool done = false;
        (Sprite?, string?) result = (null, null);
        // A new dictionary for each call, so no sprite of an earlier load can be found in it.
        runner.StartCoroutine(CollectionPictures.Load(backend.Url(path), new Dictionary<string, Sprite>(), (s, e) => { result = (s, e); done = true; }));
        Assert.True(Until(() => done));
        return result;
    }

    [Theory]
    [InlineData(2100, 3)]
    [InlineData(3000, 2000)]
    public void A_picture_wider_than_2048_keeps_its_own_size(int width, int height)
    {
        var (sprite, error) = Load("/pictures/wide.png", width, height);
        Assert.Null(error);
        Assert.Equal((width, height), (sprite!.texture.width, sprite.texture.height));
    }

    [Fact]
    public void A_picture_of_more_pixels_than_the_decoder_bound_is_refused()
    {
        // 4097 x 4096 is 16,781,312 pixels, one column more than 4096 x 4096, while 3000 x 2000
        // with its 6,000,000 pixels still loads.
        var (sprite, error) = Load("/pictures/huge.png", 4097, 4096);
        Assert.Null(sprite);
        Assert.False(string.IsNullOrEmpty(error));
    }
}
