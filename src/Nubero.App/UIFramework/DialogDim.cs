using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The dim behind a dialog that is a plain object shown and hidden by its owner: while the dialog is active a
/// full-screen dim lies just below it (its sibling, so the dialog's own background stays as it is) and takes
/// the taps that miss the dialog.
/// </summary>
public sealed class DialogDim : MonoBehaviour
{
    Image? dim;

    public Image? Dim => dim;

    /// <summary>Gives <paramref name="dialog"/> its dim (once).</summary>
    public static DialogDim On(GameObject dialog) => dialog.GetComponent<DialogDim>() ?? dialog.AddComponent<DialogDim>();

    protected override void OnEnable()
    {
        var parent = transform.parent;
        if (parent == null) return;
        if (dim == null)
        {
            dim = UIStyle.DimMask(gameObject.name + "Dim", parent);
            dim.raycastTarget = true;
        }
        dim.transform.SetSiblingIndex(Math.Max(0, transform.GetSiblingIndex()));
        dim.gameObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (dim != null) dim.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (dim != null) Destroy(dim.gameObject);
    }
}
