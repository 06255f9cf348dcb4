using Nubero.Engine.UI;

/// <summary>Sizes a top and a bottom spacer from the safe-area insets stored at start.</summary>
public class handlePadding : MonoBehaviour
{
    public GameObject? PaddingTop;
    public GameObject? PaddingBottom;

    readonly GlobalStore store = GlobalStore.getInstance();

    protected override void Awake()
    {
        setPaddingTop(store.safeInsetArea.top);
        setPaddingBottom(store.safeInsetArea.bottom);
    }

    public void setPaddingTop(float newHeight) => SetHeight(PaddingTop, newHeight);

    public void setPaddingBottom(float newHeight) => SetHeight(PaddingBottom, newHeight);

    static void SetHeight(GameObject? spacer, float height) => spacer!.GetComponent<LayoutElement>()!.preferredHeight = height;
}
