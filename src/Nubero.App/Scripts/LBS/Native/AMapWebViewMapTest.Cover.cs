using Nubero.Engine.UI;

/// <summary>
/// The map under a full-screen page: while one of the home's full-screen pages lies whole and opaque over the web
/// view (slid in, not fading), the web view is hidden, so nothing is drawn under the page; it shows again as soon as
/// the page moves, fades or closes.
/// </summary>
public partial class AMapWebViewMapTest
{
    bool webViewCovered;

    /// <summary>Whether the web view is hidden under a full-screen page now.</summary>
    public bool IsWebViewCovered => webViewCovered;

    /// <summary>Runs each frame with the touch capture state: only a page that takes every touch can cover the map.</summary>
    void UpdateWebViewCover(bool capturingAllTouches)
    {
        bool covered = capturingAllTouches && isMapVisible && webViewObject != null && IsMapCoveredByFullScreenPage();
        if (covered == webViewCovered) return;
        webViewCovered = covered;
        Debug.Log("[AMapWebView] 全屏页面" + (covered ? "遮住地图，暂停绘制" : "移开，恢复绘制"));
        webViewObject?.SetVisibility(!covered);
    }

    /// <summary>A full-screen page is open whose own background is opaque and spans the whole web view.</summary>
    public bool IsMapCoveredByFullScreenPage()
    {
        if (CoversWebView(Nubero.UI.UIRuntime.TopPage)) return true;
        var gm = GameManager.Instance;
        if (gm != null && (CoversWebView(gm.userProfileUI) || CoversWebView(gm.favoritesUI?.transform) || CoversWebView(gm.bookui?.transform))) return true;
        var uiRoot = FindUiRootTransform();
        if (uiRoot == null) return false;
        foreach (var name in FullScreenKestrelPanelNames)
            if (CoversWebView(FindActiveChildByName(uiRoot, name))) return true;
        return false;
    }

    bool CoversWebView(Component? page)
    {
        if (page == null || !page.gameObject.activeInHierarchy || page.transform is not RectTransform rt) return false;
        var g = page.GetComponent<Graphic>();
        if (g == null || !g.isActiveAndEnabled || g.color.a < 0.999f || g.canvasRenderer.GetInheritedAlpha() < 0.999f) return false;
        var (left, bottom, right, top) = ScreenBounds(rt);
        var (mapLeft, mapBottom, mapRight, mapTop) = ScreenBounds(GetWebViewParent());
        const float slack = 1f;
        return left <= mapLeft + slack && bottom <= mapBottom + slack && right >= mapRight - slack && top >= mapTop - slack;
    }
}
