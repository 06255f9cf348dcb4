/// <summary>
/// Copies of the rounded-corner display material "Item/UI_RoundedCorners" with their "_Aspect" set; the caller owns
/// each copy. The base material is loaded once.
/// </summary>
public static class MaterialFactory
{
    public const string RoundedMaterialPath = "Item/UI_RoundedCorners";
    public const string AspectProperty = "_Aspect";

    static Material? baseRoundedMat;

    static MaterialFactory() => EngineRuntime.OnReset(() => baseRoundedMat = null);

    public static Material GetRoundedMaterial(float aspect)
    {
        baseRoundedMat ??= LoadRoundedMaterial()!;
        var copy = new Material(baseRoundedMat);
        copy.SetFloat(AspectProperty, aspect);
        return copy;
    }

    /// <summary>The rounded-corner material at its resources path (ours is registered there unless something else is); null when it cannot be loaded.</summary>
    public static Material? LoadRoundedMaterial()
    {
        RegisterRoundedMaterial();
        return Resources.Load<Material>(RoundedMaterialPath);
    }

    /// <summary>Registers our rounded-corner material at its resources path, unless something is already there.</summary>
    public static void RegisterRoundedMaterial()
    {
        if (!Resources.Exists(RoundedMaterialPath)) Resources.RegisterAsset(RoundedMaterialPath, () => RoundedCorners());
    }

    /// <summary>Our rounded-corner material: square aspect, corners a quarter of the shorter side.</summary>
    static Material RoundedCorners()
    {
        var m = new Material("UI_RoundedCorners");
        m.SetFloat(AspectProperty, 1f);
        m.SetFloat("_Radius", 0.25f);
        return m;
    }
}
