/// <summary>
/// The scene's stand-in light: publishes its shadow height, colour and direction as the global drawing values
/// "_shadowHight", "_shadowColor" and "_shadowDir" when it starts and every frame, for materials to read.
/// </summary>
public class FakeLight : MonoBehaviour
{
    public const string ShadowHightProperty = "_shadowHight";
    public const string ShadowColorProperty = "_shadowColor";
    public const string ShadowDirProperty = "_shadowDir";

    public float shadowHight;
    public Color shadowColor;
    public Vector4 shadowDir;

    protected override void Start() => Publish();

    protected override void Update() => Publish();

    void Publish()
    {
        ShaderGlobals.SetGlobalFloat(ShadowHightProperty, shadowHight);
        ShaderGlobals.SetGlobalColor(ShadowColorProperty, shadowColor);
        ShaderGlobals.SetGlobalVector(ShadowDirProperty, shadowDir);
    }
}
