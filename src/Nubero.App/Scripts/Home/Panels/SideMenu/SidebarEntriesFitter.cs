using Nubero.Engine.UI;

/// <summary>
/// Keeps the side bar's entries clear of its footer on every window: the mascot faces stand between the last entry
/// and the footer line when there is room for them; on a shorter window they step aside, and where the entries still
/// do not fit they shrink evenly from the top so that 设置 stays whole above the footer.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class SidebarEntriesFitter : MonoBehaviour
{
    /// <summary>The entries' holder, anchored at the side bar's top; its own height is the entries' full height.</summary>
    public RectTransform? entries;
    public RectTransform? mascots;
    public RectTransform? footer;
    /// <summary>Room kept between the entries, the faces and the footer line.</summary>
    public float gap = 20f;

    float fittedHeight = -1f;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    void Fit()
    {
        if (entries == null || footer == null) return;
        var bar = (RectTransform)transform;
        float height = bar.rect.height;
        if (height == fittedHeight || height <= 0f) return;
        fittedHeight = height;
        // Measured from the bar's bottom edge; the entries hang from the top.
        float footerTop = footer.anchoredPosition.Y + (1f - footer.pivot.Y) * footer.rect.height;
        float entriesTop = height + entries.anchoredPosition.Y;
        float needed = entries.rect.height;
        float facesRoom = mascots != null ? mascots.rect.height + gap : 0f;
        bool faces = mascots != null && entriesTop - needed >= footerTop + gap + facesRoom;
        if (mascots != null)
        {
            mascots.gameObject.SetActive(faces);
            // Midway between the footer line and the last entry.
            float below = footerTop + gap, above = entriesTop - needed - gap;
            if (faces) mascots.anchoredPosition = new Vector2(mascots.anchoredPosition.X, (below + above) / 2f - (0.5f - mascots.pivot.Y) * mascots.rect.height);
        }
        float room = entriesTop - footerTop - gap;
        float scale = needed > 0f ? Mathf.Clamp(room / needed, 0.5f, 1f) : 1f;
        entries.localScale = new Vector3(scale, scale, 1f);
    }
}
