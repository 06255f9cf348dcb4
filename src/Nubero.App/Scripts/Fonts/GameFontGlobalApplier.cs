/// <summary>The per-frame font applier, last of all components; idle while the original fonts are kept.</summary>
[DefaultExecutionOrder(32767)]
public class GameFontGlobalApplier : MonoBehaviour
{
    static GameFontGlobalApplier? instance;

    public static void Ensure()
    {
        if (instance != null) return;
        var go = new GameObject("GameFontGlobalApplier") { hideFlags = HideFlags.HideInHierarchy };
        DontDestroyOnLoad(go);
        instance = go.AddComponent<GameFontGlobalApplier>();
    }

    protected override void LateUpdate() { }
}
