using Nubero.Engine.UI;

/// <summary>
/// A frosted backdrop: the camera on this object draws into a screen-sized texture that <see cref="rawImage"/>
/// shows, and after each frame the camera has drawn, the picture is run through <see cref="frostMaterial"/>
/// with "_BlurSize", "_BlurStrength", "_Transparency" and "_TexelSize" set from the fields.
/// </summary>
public class FrostedGlassEffect : MonoBehaviour
{
    public const string BlurSizeProperty = "_BlurSize";
    public const string BlurStrengthProperty = "_BlurStrength";
    public const string TransparencyProperty = "_Transparency";
    public const string TexelSizeProperty = "_TexelSize";

    public Material? frostMaterial;
    public RawImage? rawImage;
    public float blurSize = 1f;
    public float blurStrength = 0.5f;
    public float transparency = 0.5f;
    public Camera? cam;

    RenderTexture? renderTexture;

    internal RenderTexture? Target => renderTexture;

    protected override void Start()
    {
        cam = GetComponent<Camera>();
        renderTexture = new RenderTexture(Screen.width, Screen.height, 24);
        if (cam != null)
        {
            cam.targetTexture = renderTexture;
            cam.Rendered += OnCameraRendered;
        }
        if (rawImage != null) rawImage.texture = renderTexture;
    }

    void OnCameraRendered(Camera rendered)
    {
        if (renderTexture == null || frostMaterial == null) return;
        frostMaterial.SetFloat(BlurSizeProperty, blurSize);
        frostMaterial.SetFloat(BlurStrengthProperty, blurStrength);
        frostMaterial.SetFloat(TransparencyProperty, transparency);
        frostMaterial.SetVector(TexelSizeProperty, new Vector4(1f / renderTexture.width, 1f / renderTexture.height, 0f, 0f));
        var picture = RenderTexture.GetTemporary(renderTexture.width, renderTexture.height);
        try
        {
            Graphics.Blit(renderTexture, picture);
            BlitThrough(picture, renderTexture, frostMaterial);
        }
        finally
        {
            RenderTexture.ReleaseTemporary(picture);
        }
    }

    /// <summary>
    /// Our blur material: a Gaussian whose radius is <c>_BlurSize</c> × 16 texels scaled by <c>_BlurStrength</c>
    /// (0..1), with a white veil of <c>_Transparency</c> over it.
    /// </summary>
    static void BlitThrough(RenderTexture source, RenderTexture dest, Material material)
    {
        var texel = material.GetVector(TexelSizeProperty);
        float texelsPerPixel = texel.X > 0f ? texel.X * source.width : 1f;
        float radius = Math.Max(0f, material.GetFloat(BlurSizeProperty)) * 16f * Math.Clamp(material.GetFloat(BlurStrengthProperty), 0f, 1f) / texelsPerPixel;
        var veil = new Color(1f, 1f, 1f, Math.Clamp(material.GetFloat(TransparencyProperty), 0f, 1f));
        FrostedGlass.BlurInto(source, dest, radius, veil);
    }

    protected override void OnDestroy()
    {
        // The step after each camera frame belongs to this component and ends with it.
        if (cam != null) cam.Rendered -= OnCameraRendered;
        renderTexture?.Release();
        renderTexture = null;
    }
}
