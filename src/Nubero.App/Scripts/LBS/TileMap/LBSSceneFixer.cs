/*
 * Start runs FixScene when autoFixOnStart is set, and other code can call it at any time. It
 * resets the counts, lets FindReferences fill the empty reference fields, then runs the checks in
 * a set order on those shared fields. Most checks open with Section, which skips a missing target,
 * and hand each deviation to Fix, which repairs, counts and logs it. CheckMarkerOrder does its own
 * guarding and counting. Say and Warn carry the log output.
 */
using Nubero.Engine.UI;

/// <summary>
/// Checks an existing tile map scene's layout when it starts and repairs what deviates (canvas scaling, the map and
/// tile containers, the top panel, the renderer's settings, the marker's drawing order), counting issues and fixes
/// and reporting in colour-tagged log lines. A plain-http tile address moves to https, except one on this machine
/// (a local tile stand-in serves plain http only).
/// </summary>
public class LBSSceneFixer : MonoBehaviour
{
    // Each colour's tag is its channels rounded to two hex digits: grey is "808080", yellow "FFEB04".
    static readonly string Cyan = new Color(0f, 1f, 1f).ToHtmlStringRGB(), Green = new Color(0f, 1f, 0f).ToHtmlStringRGB(),
        Grey = new Color(0.5f, 0.5f, 0.5f).ToHtmlStringRGB(), Yellow = new Color(1f, 0.92156863f, 0.015686275f).ToHtmlStringRGB();

    public bool autoFixOnStart = true;
    /// <summary>
    /// Mutes the log only; with it off the repairs and the counts still happen.
    /// </summary>
    public bool verboseLogging = true;
    public Canvas? canvas;
    public GameObject? mapContainer;
    public GameObject? tileContainer;
    public GameObject? uiPanel;
    public TileMapRenderer? tileMapRenderer;
    public int fixedCount;
    public int issueCount;

    protected override void Start()
    {
        if (autoFixOnStart) FixScene();
    }

    public void FixScene()
    {
        fixedCount = issueCount = 0;
        string rule = new('═', 40);
        Say(rule, Cyan);
        Say("开始检查与修复 LBS 场景...", Yellow);
        Say(rule, Cyan);
        // Has to come before the checks, which read only the fields and skip a section whose field
        // is still empty.
        FindReferences();
        CheckCanvas();
        CheckMapContainer();
        CheckTileContainer();
        CheckPanel();
        CheckRenderer();
        CheckMarkerOrder();
        Say(rule, Cyan);
        // A missing object or component only warns and raises neither count, so this line speaks
        // of repaired deviations alone.
        Say(issueCount > 0 ? $"✅ 修复完成！共发现 {issueCount} 个问题，已修复 {fixedCount} 个。" : "✅ 检查完成！未发现问题。", Green);
        Say(rule, Cyan);
    }

    void FindReferences()
    {
        // A reference that is already set is kept; the search runs only for an empty field, and
        // the result is assigned and tested in one expression.
        if (canvas == null && (canvas = FindObjectOfType<Canvas>()) != null) Say("[查找] 找到 Canvas: " + canvas.gameObject.name, Grey);
        if (mapContainer == null && (mapContainer = Named("MapContainer")) != null) Say("[查找] 找到 MapContainer: " + mapContainer.name, Grey);
        if (tileContainer == null && (tileContainer = Named("TileContainer")) != null) Say("[查找] 找到 TileContainer: " + tileContainer.name, Grey);
        if (uiPanel == null && (uiPanel = Named("UIPanel")) != null) Say("[查找] 找到 UIPanel: " + uiPanel.name, Grey);
        if (tileMapRenderer == null && (tileMapRenderer = FindObjectOfType<TileMapRenderer>()) != null) Say("[查找] 找到 TileMapRenderer", Grey);
    }

    /// <summary>
    /// Only objects active in the hierarchy match, so an inactive container is reached, and can be
    /// activated by its check, only if its field was set beforehand.
    /// </summary>
    static GameObject? Named(string name) => FindObjectsOfType<Transform>().FirstOrDefault(t => t.name == name && t.gameObject.activeInHierarchy)?.gameObject;

    /// <summary>
    /// Compares squared distances, so 1e-10 allows a gap of about 0.00001: a pivot off by 0.001
    /// gives 0.000001 and is repaired, while rounding noise passes.
    /// </summary>
    static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-10f;

    static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>
    /// The caller evaluates the condition before the call, so each check sees what the earlier
    /// repairs left behind. Counting follows the repair, so a repair that throws is not counted.
    /// </summary>
    void Fix(bool wrong, string what, Action repair)
    {
        if (!wrong) return;
        repair();
        issueCount++;
        fixedCount++;
        Say("  ✓ " + what, Green);
    }

    bool Section(object? target, string tag, string what)
    {
        // The parameter is a plain object, so == null compares the bare reference; the second test
        // asks the engine object's own truth value, which can reject a reference that is not null.
        if (target == null || (target is EngineObject o && !o))
        {
            Warn($"[{tag}] 未找到 {tag}，跳过检查");
            return false;
        }
        Say($"\n[{tag}] 检查 {what} 配置...", Cyan);
        return true;
    }

    void CheckCanvas()
    {
        if (!Section(canvas, "Canvas", "Canvas")) return;
        var c = canvas!;
        Fix(c.renderMode != RenderMode.ScreenSpaceOverlay, "渲染模式 → Screen Space Overlay", () => c.renderMode = RenderMode.ScreenSpaceOverlay);
        Fix(c.pixelPerfect, "关闭 Pixel Perfect", () => c.pixelPerfect = false);
        var scaler = c.GetComponent<CanvasScaler>();
        if (scaler == null)
        {
            Warn("  ⚠ 未找到 Canvas Scaler 组件");
            // The scaling rules need the scaler, so they are skipped, while the two canvas repairs
            // above stand.
            return;
        }
        Fix(scaler.uiScaleMode != CanvasScaler.ScaleMode.ScaleWithScreenSize, "缩放模式 → Scale With Screen Size", () => scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize);
        Fix(!Same(scaler.referenceResolution, new Vector2(750f, 1624f)), "参考分辨率 → 750x1624", () => scaler.referenceResolution = new Vector2(750f, 1624f));
        Fix(scaler.matchWidthOrHeight != 0.5f, "宽高匹配 → 0.5", () => scaler.matchWidthOrHeight = 0.5f);
    }

    void CheckMapContainer()
    {
        if (!Section(mapContainer, "MapContainer", "MapContainer")) return;
        var go = mapContainer!;
        Fix(!go.activeSelf, "激活 MapContainer", () => go.SetActive(true));
        // Only a RectTransform has anchors, pivot and offsets; with a plain transform the check
        // ends after the activation.
        if (go.transform is not RectTransform rt) return;
        Fix(!Same(rt.anchorMin, Vector2.Zero) || !Same(rt.anchorMax, Vector2.One), "锚点 → 拉伸 (0,0)-(1,1)", () => { rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One; });
        Fix(!Same(rt.pivot, new Vector2(0.5f, 0.5f)), "轴心 → (0.5, 0.5)", () => rt.pivot = new Vector2(0.5f, 0.5f));
        Fix(!Same(rt.anchoredPosition, Vector2.Zero), "位置 → (0, 0)", () => rt.anchoredPosition = Vector2.Zero);
        // With stretched anchors the offsets are the gaps to the parent's edges, so a centred
        // position alone does not prove a full fit: gaps of 20 on both sides still centre at 0.
        Fix(!Same(rt.offsetMin, Vector2.Zero) || !Same(rt.offsetMax, Vector2.Zero), "边距 → 0", () => { rt.offsetMin = Vector2.Zero; rt.offsetMax = Vector2.Zero; });
        Fix(!Same(rt.localScale, Vector3.One), "缩放 → (1, 1, 1)", () => rt.localScale = Vector3.One);
    }

    void CheckTileContainer()
    {
        if (!Section(tileContainer, "TileContainer", "TileContainer")) return;
        var go = tileContainer!;
        Fix(!go.activeSelf, "激活 TileContainer", () => go.SetActive(true));
        if (go.transform is not RectTransform rt) return;
        var half = new Vector2(0.5f, 0.5f);
        Fix(!Same(rt.anchorMin, half) || !Same(rt.anchorMax, half), "锚点 → 居中 (0.5, 0.5)", () => { rt.anchorMin = half; rt.anchorMax = half; });
        Fix(!Same(rt.pivot, half), "轴心 → (0.5, 0.5)", () => rt.pivot = half);
        Fix(!Same(rt.localPosition, Vector3.Zero), "位置 → (0, 0, 0)", () => rt.localPosition = Vector3.Zero);
        Fix(!Same(rt.localScale, Vector3.One), "缩放 → (1, 1, 1)", () => rt.localScale = Vector3.One);
        // Both anchors sit on one point, so sizeDelta is the real size. Either side under 512
        // resets both: 400x900 becomes 1024x1024, while 600x600 stays.
        Fix(rt.sizeDelta.X < 512f || rt.sizeDelta.Y < 512f, "尺寸 → 1024x1024", () => rt.sizeDelta = new Vector2(1024f, 1024f));
    }

    void CheckPanel()
    {
        if (!Section(uiPanel, "UIPanel", "UIPanel")) return;
        var go = uiPanel!;
        Fix(!go.activeSelf, "激活 UIPanel", () => go.SetActive(true));
        if (go.transform is not RectTransform rt) return;
        Fix(!Same(rt.anchorMin, new Vector2(0f, 1f)) || !Same(rt.anchorMax, Vector2.One), "锚点 → 顶部拉伸 (0,1)-(1,1)", () => { rt.anchorMin = new Vector2(0f, 1f); rt.anchorMax = Vector2.One; });
        Fix(!Same(rt.pivot, new Vector2(0.5f, 1f)), "轴心 → (0.5, 1)", () => rt.pivot = new Vector2(0.5f, 1f));
        // Up to one unit of vertical offset is tolerated, and the horizontal position is carried
        // over unchanged.
        Fix(MathF.Abs(rt.anchoredPosition.Y) > 1f, "纵向位置 → 0", () => rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, 0f));
        // The anchors meet vertically, so sizeDelta.Y is the height itself; X is kept because
        // under stretched anchors it is the width relative to the parent.
        Fix(rt.sizeDelta.Y != 200f, "高度 → 200", () => rt.sizeDelta = new Vector2(rt.sizeDelta.X, 200f));
        Fix(!Same(rt.localScale, Vector3.One), "缩放 → (1, 1, 1)", () => rt.localScale = Vector3.One);
    }

    void CheckRenderer()
    {
        if (!Section(tileMapRenderer, "TileMapRenderer", "TileMapRenderer")) return;
        var r = tileMapRenderer!;
        // Fills only an empty reference; a renderer that already points to another container keeps
        // it.
        if (tileContainer != null && tileContainer.transform is RectTransform known)
            Fix(r.tileContainer == null, "设置 tileContainer", () => r.tileContainer = known);
        if (r.tilePrefab == null) Warn("  ⚠ tilePrefab 未设置，将在运行时自动创建");
        // Must precede the https check, which calls StartsWith on the template and would throw on
        // null; the default address put in here goes through that check too.
        Fix(string.IsNullOrEmpty(r.tileUrlTemplate), "设置默认瓦片地址", () => r.tileUrlTemplate = TileServerSettings.DefaultSources()[0].urlTemplate);
        Fix(r.tileUrlTemplate.StartsWith("http://", StringComparison.Ordinal) && !OnThisMachine(r.tileUrlTemplate), "瓦片地址改用 https", () => r.tileUrlTemplate = r.tileUrlTemplate.Replace("http://", "https://"));
        // The server count is set only together with switching rotation on; a renderer that
        // already rotates keeps its own count.
        Fix(!r.enableServerRotation, "开启服务器轮换（4 台）", () => { r.enableServerRotation = true; r.serverCount = 4; });
    }

    /// <summary>
    /// Loopback covers localhost and 127.0.0.1. A template that does not parse as an absolute
    /// address counts as not local, so the caller moves it to https.
    /// </summary>
    static bool OnThisMachine(string template) => Uri.TryCreate(template, UriKind.Absolute, out var uri) && uri.IsLoopback;

    void CheckMarkerOrder()
    {
        if (tileContainer == null)
        {
            Warn("[UserMarker] TileContainer 未找到，无法检查用户标记层级");
            return;
        }
        Say("\n[UserMarker] 检查 UserMarker 配置...", Cyan);
        var parent = tileContainer.transform;
        // Looks among the container's children, because the sibling order compared below only
        // ranks objects under the same parent.
        var marker = parent.Find("UserMarker");
        if (marker == null)
        {
            Warn("  ⚠ 未找到 UserMarker，可能还未创建");
            return;
        }
        int last = parent.childCount - 1;
        Say($"  当前层级: {marker.GetSiblingIndex()}/{last}", Grey);
        if (marker.GetSiblingIndex() == last)
        {
            Say("  ✓ 渲染层级正确，已在最上层", Green);
            return;
        }
        // Later siblings are drawn over earlier ones: with ten children and the marker at index 3,
        // it moves to 9 and the others close up. Counted by hand rather than through Fix, whose
        // message would be built before the move and show the old index.
        marker.SetAsLastSibling();
        issueCount++;
        fixedCount++;
        Say($"  ✓ 修复渲染层级 → 最上层 (Index: {marker.GetSiblingIndex()}) ⭐重要修复！", Green);
        Say("    说明: UserMarker 现在会显示在所有瓦片上方", Yellow);
    }

    void Say(string message, string colour)
    {
        if (verboseLogging) Debug.Log("<color=#" + colour + ">" + message + "</color>");
    }

    void Warn(string message)
    {
        if (verboseLogging) Debug.LogWarning(message);
    }
}
