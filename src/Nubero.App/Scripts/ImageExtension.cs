using System.Runtime.CompilerServices;
using Nubero.Engine.UI;

/// <summary>Shows a texture in an image with rounded corners.</summary>
public static class ImageExtension
{
    // The sprite made by the last call for each image: replaced, not piled up, by the next call.
    static readonly ConditionalWeakTable<Image, Sprite> runtimeSprites = new();

    public static void SetWebSpriteRounded(Image? image, Texture2D? texture, float radius)
    {
        if (image == null || texture == null) return;
        var sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
        if (runtimeSprites.TryGetValue(image, out var old) && old != null && !ReferenceEquals(old, sprite)) EngineObject.Destroy(old);
        runtimeSprites.AddOrUpdate(image, sprite);
        image.sprite = sprite;
        image.cornerRadius = Math.Max(0f, radius);
    }
}
