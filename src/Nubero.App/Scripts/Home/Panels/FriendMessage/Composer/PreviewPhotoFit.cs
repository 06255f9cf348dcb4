using Nubero.Engine.UI;

/// <summary>
/// The frame of the photo preview: the picture in it comes at its pixel size, and the frame scales itself so that
/// the shown picture fits its parent, leaving room above and below for the preview's buttons.
/// </summary>
public sealed class PreviewPhotoFit : MonoBehaviour
{
    /// <summary>The height of the parent kept free of the picture, for the buttons at the top and the bottom.</summary>
    public float reservedHeight = 360f;

    protected override void LateUpdate() => Fit();

    /// <summary>Scales the frame to the picture shown in it (an enabled image among its children); nothing without one.</summary>
    public void Fit()
    {
        if (transform.parent is not RectTransform area) return;
        Graphic? shown = null;
        for (int i = 0; i < transform.childCount && shown == null; i++)
            if (transform.GetChild(i).GetComponent<Graphic>() is { enabled: true } g && g.gameObject.activeSelf) shown = g;
        if (shown == null) return;
        var size = shown.rectTransform.sizeDelta;
        if (size.X <= 0f || size.Y <= 0f) return;
        float s = Math.Min(area.rect.width / size.X, (area.rect.height - reservedHeight) / size.Y);
        if (!float.IsFinite(s) || s <= 0f) s = 1f;
        var scale = new Vector3(s, s, 1f);
        if (transform.localScale != scale) transform.localScale = scale;
    }
}
