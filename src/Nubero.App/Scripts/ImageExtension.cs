using System.Runtime.CompilerServices;
using Nubero.Engine.UI;

/// <summary>
/// Shows a texture in an image with rounded corners: the image gets a run-time material made from the
/// rounded-corner shader "UI/RoundedCorners" with "_Aspect" (width ÷ height) and "_Radius".
/// </summary>
public static class ImageExtension
{
    public const string RoundedShaderName = "UI/RoundedCorners";
    public const string AspectProperty = "_Aspect";
    public const string RadiusProperty = "_Radius";
    const string InstanceMark = "(Instance)";

    static Material? _roundedShader;

    // The material each graphic was given; the engine's graphics draw without materials, so it lives here.
    static readonly ConditionalWeakTable<Graphic, Material> materials = new();

    static ImageExtension() => EngineRuntime.OnReset(() => _roundedShader = null);

    /// <summary>The material the graphic was last given here, if any.</summary>
    public static Material? MaterialOf(Graphic? graphic) => graphic != null && materials.TryGetValue(graphic, out var m) && m != null ? m : null;

    /// <summary>Takes the material the graphic was given away again.</summary>
    public static void ClearMaterial(Graphic? graphic)
    {
        if (graphic != null) materials.Remove(graphic);
    }

    /// <summary>
    /// Gives the graphic a material. On an image a rounded-corner material ("_Radius" a share of the shorter side)
    /// draws as the image's own corner radius.
    /// </summary>
    public static void SetMaterial(Graphic? graphic, Material? material)
    {
        if (graphic == null || material == null) return;
        materials.AddOrUpdate(graphic, material);
        if (graphic is not Image image || !material.HasProperty(RadiusProperty)) return;
        var size = image.rectTransform.rect;
        image.cornerRadius = Math.Max(0f, material.GetFloat(RadiusProperty) * Math.Min(size.width, size.height));
    }

    public static void SetWebSpriteRounded(Image? image, Texture2D? texture, float radius)
    {
        if (image == null || texture == null) return;
        image.sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));

        _roundedShader ??= FindRoundedShader();
        if (_roundedShader == null)
        {
            Debug.LogError("找不到名为 'UI/RoundedCorners' 的 Shader，请检查文件命名！");
            return;
        }
        if (MaterialOf(image) is { } previous && previous.name.Contains(InstanceMark, StringComparison.Ordinal)) EngineObject.Destroy(previous);
        var material = new Material(_roundedShader) { name = _roundedShader.name + " " + InstanceMark };
        material.SetFloat(AspectProperty, (float)texture.width / texture.height);
        material.SetFloat(RadiusProperty, radius);
        materials.AddOrUpdate(image, material);
        // How our rounded-corner shader draws: the image rounds its corners by the radius.
        image.cornerRadius = Math.Max(0f, radius);
    }

    /// <summary>Our rounded-corner shader is made in code and registered under its name unless something else is.</summary>
    static Material? FindRoundedShader()
    {
        if (!Resources.Exists(RoundedShaderName)) Resources.RegisterAsset(RoundedShaderName, () => new Material(RoundedShaderName));
        return Resources.Load<Material>(RoundedShaderName);
    }
}
