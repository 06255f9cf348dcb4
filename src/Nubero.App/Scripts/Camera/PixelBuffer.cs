/// <summary>
/// An image as the camera page works on it: pixels row by row from the bottom row up (row 0 is the bottom, as
/// textures count), RGBA or opaque RGB.
/// </summary>
public sealed class PixelBuffer
{
    public PixelBuffer(int width, int height, Color32[]? pixels = null, bool opaque = false)
    {
        if (width < 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(width), "Image size must not be negative.");
        this.width = width;
        this.height = height;
        this.opaque = opaque;
        this.pixels = pixels ?? new Color32[width * height];
        if (this.pixels.Length != width * height) throw new ArgumentException("Pixel count does not match the size.", nameof(pixels));
        if (opaque) for (int i = 0; i < this.pixels.Length; i++) this.pixels[i].a = 255;
    }

    public int width { get; }
    public int height { get; }

    /// <summary>A 24-bit RGB image: every alpha is 255.</summary>
    public bool opaque { get; }

    public Color32[] pixels { get; }

    public Color32 this[int x, int y]
    {
        get => pixels[y * width + x];
        set => pixels[y * width + x] = value;
    }

    public static PixelBuffer FromTexture(Texture2D texture, bool opaque = false) => new(texture.width, texture.height, texture.GetPixels32(), opaque);

    /// <summary>A readable texture holding these pixels.</summary>
    public Texture2D ToTexture(string name = "")
    {
        var texture = new Texture2D(Math.Max(1, width), Math.Max(1, height), opaque ? TextureFormat.RGB24 : TextureFormat.RGBA32, false) { name = name };
        if (width > 0 && height > 0) texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }
}
