/*
 * Resolves each open in a fixed order: a view already open, a load in progress, a cached view,
 * then a fresh load. A new page hides the one below, whose record stays in both the opened table
 * and the page stack so that it can be reopened with its last arguments. Closing takes the record
 * out of the table first and caches or destroys the view only when its close callback runs.
 * Opening a new record and finishing a close both recompute the input blocker from the opened
 * table.
 */
namespace Nubero.UI;

/// <summary>
/// Opens views by name onto the root's layers, keeps the page stack for back navigation, keeps closed
/// keep-alive views for reuse and raises the shared input blocker while a blocking popup or overlay is open.
/// </summary>
public sealed class UIService : IUIService
{
    public const float TransitionDuration = 0.2f;

    /// <summary>One open or cached view.</summary>
    public sealed class RuntimeUI
    {
        public RuntimeUI(string name, UIView view)
        {
            Name = name;
            View = view;
        }

        public string Name { get; }
        public UIView View { get; }
        public IUIArgs LastArgs { get; set; } = EmptyUIArgs.Instance;
    }

    readonly IUIAssetLoader assetLoader;
    readonly UIRoot root;
    /// <summary>
    /// Includes pages covered by a newer page, so IsOpen is true for those as well.
    /// </summary>
    readonly Dictionary<string, RuntimeUI> opened = new(StringComparer.Ordinal);
    readonly Dictionary<string, RuntimeUI> cached = new(StringComparer.Ordinal);
    /// <summary>
    /// The top is the current page; the records below wait, hidden, for it to close.
    /// </summary>
    readonly Stack<RuntimeUI> pageStack = new();
    // Opens waiting for their template: a second open of the same name joins the first instead of making a
    // second instance.
    readonly Dictionary<string, Task<UIView>> pendingLoads = new(StringComparer.Ordinal);

    public UIService(IUIAssetLoader assetLoader, UIRoot root)
    {
        this.assetLoader = assetLoader ?? throw new ArgumentNullException(nameof(assetLoader));
        this.root = root ?? throw new ArgumentNullException(nameof(root));
        root.BackRequested += GoBack;
        root.InputBlockerClicked += HandleInputBlockerClicked;
    }

    internal UIRoot Root => root;

    public bool HasActivePage => pageStack.Count > 0;

    public bool HasActiveUI
    {
        get
        {
            foreach (var r in opened.Values)
            {
                if (r.View == null) continue;
                if (r.View.Layer == UILayer.System && !r.View.BlocksInput) continue;
                return true;
            }
            return false;
        }
    }

    public async Task<UIView> OpenAsync(string uiName, IUIArgs? args = null)
    {
        ValidateName(uiName);
        args ??= EmptyUIArgs.Instance;

        if (opened.TryGetValue(uiName, out var open))
        {
            // Remembered so that a page uncovered later comes back with its latest arguments, not
            // its first.
            open.LastArgs = args;
            open.View.Open(args);
            return open.View;
        }

        if (pendingLoads.TryGetValue(uiName, out var pending))
        {
            var view = await pending;
            // The first open placed the view; this one re-opens it with its own arguments.
            if (opened.TryGetValue(uiName, out var joined) && joined.View == view && view != null)
            {
                joined.LastArgs = args;
                view.Open(args);
            }
            return view!;
        }

        RuntimeUI record;
        // Removing the record while taking it keeps a reopened view from being listed as cached
        // and open at once.
        if (cached.Remove(uiName, out var fromCache))
        {
            record = fromCache;
        }
        else
        {
            // The task is registered before the await so that an open arriving meanwhile can join
            // it. The entry is removed on failure too, so a later open loads afresh instead of
            // joining a failed task.
            var load = LoadAndCreate(uiName);
            pendingLoads[uiName] = load;
            UIView created;
            try { created = await load; }
            finally { pendingLoads.Remove(uiName); }
            record = new RuntimeUI(uiName, created);
        }

        if (record.View.Layer == UILayer.Page && pageStack.Count > 0)
        {
            var covered = pageStack.Peek();
            // A null callback skips FinishClose: the covered page is only hidden, neither cached
            // nor destroyed, and keeps its place in the stack.
            if (covered.View != null) covered.View.Close(null);
        }
        opened[uiName] = record;
        if (record.View.Layer == UILayer.Page) pageStack.Push(record);
        record.LastArgs = args;
        record.View.Open(args);
        RefreshInputBlocker();
        return record.View;
    }

    async Task<UIView> LoadAndCreate(string uiName)
    {
        string key = "UI/" + uiName;
        var template = await assetLoader.LoadPrefabAsync(key);
        if (template == null) throw new InvalidOperationException("无法加载 UI：" + uiName + "，资源键：" + key + "。");
        if (template.name != uiName || (!template.isTemplate && template.GetComponent<UIView>() == null))
            throw new InvalidOperationException("UI 模板的根节点必须挂载 UIView 组件，并且名称与 UI 名称完全一致：" + uiName + "。");

        // A code-built template cannot be asked for its layer yet, so it starts on the page layer
        // and is moved below once its view exists.
        var probeLayer = template.isTemplate ? UILayer.Page : template.GetComponent<UIView>()!.layer;
        var instance = EngineObject.Instantiate(template, root.GetLayer(probeLayer), false);
        var view = instance.GetComponent<UIView>();
        if (view == null || instance.name != uiName)
        {
            EngineObject.Destroy(instance);
            throw new InvalidOperationException("UI 模板的根节点必须挂载 UIView 组件，并且名称与 UI 名称完全一致：" + uiName + "。");
        }
        // A code-built template only tells its layer once built.
        var layerRect = root.GetLayer(view.layer);
        if (instance.transform.parent != layerRect) instance.transform.SetParent(layerRect, false);
        view.Initialize(this, TransitionDuration);
        return view;
    }

    public async Task<T> OpenAsync<T>(string uiName, IUIArgs? args = null) where T : UIView
    {
        var view = await OpenAsync(uiName, args);
        if (view is T typed) return typed;
        throw new InvalidOperationException("UI " + uiName + " 未挂载期望的 View 类型 " + typeof(T).Name + "。");
    }

    /// <summary>
    /// Closing a name that is not open does nothing. A page can be closed only from the top of the
    /// stack, because removing one from the middle would break the order that back navigation
    /// relies on.
    /// </summary>
    public void Close(string uiName)
    {
        ValidateName(uiName);
        if (!opened.TryGetValue(uiName, out var record)) return;
        bool isPage = record.View != null && record.View.Layer == UILayer.Page;
        if (isPage && (pageStack.Count == 0 || pageStack.Peek() != record))
        {
            Debug.LogWarning("[UIService] 仅允许关闭当前 Page：" + uiName);
            return;
        }
        CloseRecord(record, isPage);
    }

    public void GoBack()
    {
        if (pageStack.Count == 0) return;
        // A popup shown over the pages is what the user looks at: the page under it stays.
        if (PopupOverPages()) return;
        CloseRecord(pageStack.Peek(), true);
    }

    bool PopupOverPages()
    {
        foreach (var r in opened.Values)
            if (r.View != null && r.View.ShowsOverPages) return true;
        return false;
    }

    public bool IsOpen(string uiName)
    {
        ValidateName(uiName);
        return opened.ContainsKey(uiName);
    }

    /// <summary>
    /// The record leaves the table and the stack before the view's close starts, so IsOpen is
    /// already false while it runs. Pages pass restore as true: with Home below Shop, closing Shop
    /// pops it, and FinishClose then reopens Home.
    /// </summary>
    void CloseRecord(RuntimeUI record, bool restore)
    {
        opened.Remove(record.Name);
        if (restore && pageStack.Count > 0 && pageStack.Peek() == record) pageStack.Pop();
        if (record.View == null)
        {
            FinishClose(record, restore);
            return;
        }
        record.View.Close(() => FinishClose(record, restore));
    }

    /// <summary>
    /// Runs once the view has closed. Keep-alive views go to the cache undisposed, ready for the
    /// next open; others are disposed before their object is destroyed.
    /// </summary>
    void FinishClose(RuntimeUI record, bool restore)
    {
        var view = record.View;
        if (view != null && view.CachePolicy == UICachePolicy.KeepAlive)
        {
            cached[record.Name] = record;
        }
        else if (view != null)
        {
            view.DisposeView();
            EngineObject.Destroy(view.gameObject);
        }
        if (restore && pageStack.Count > 0)
        {
            var top = pageStack.Peek();
            opened[top.Name] = top;
            if (top.View != null) top.View.Open(top.LastArgs);
        }
        RefreshInputBlocker();
    }

    /// <summary>
    /// Recomputed from all open views rather than toggled, so closing one of two blocking popups
    /// leaves the blocker up.
    /// </summary>
    void RefreshInputBlocker()
    {
        bool blocked = false;
        foreach (var r in opened.Values)
            if (IsBlockingPopup(r)) { blocked = true; break; }
        root.SetInputBlocked(blocked);
    }

    /// <summary>
    /// The two layers form a single pattern, so the null and BlocksInput checks apply to both.
    /// </summary>
    static bool IsBlockingPopup(RuntimeUI r) =>
        r.View != null && r.View.BlocksInput && r.View.Layer is UILayer.Popup or UILayer.Overlay;

    /// <summary>
    /// Only the topmost blocking view is offered the tap; if it has no handler, the tap is not
    /// passed to one beneath it.
    /// </summary>
    void HandleInputBlockerClicked()
    {
        RuntimeUI? best = null;
        foreach (var r in opened.Values)
        {
            if (!IsBlockingPopup(r)) continue;
            if (best == null || Above(r.View, best.View)) best = r;
        }
        if (best?.View is IInputBlockerClickHandler handler) handler.OnInputBlockerClicked();
    }

    /// <summary>
    /// Layer decides first, by enum value: an overlay (2) beats a popup (1). Within one layer the
    /// later sibling wins, as it is drawn on top.
    /// </summary>
    static bool Above(UIView a, UIView b)
    {
        if (a.Layer != b.Layer) return a.Layer > b.Layer;
        return a.transform.GetSiblingIndex() > b.transform.GetSiblingIndex();
    }

    static void ValidateName(string uiName)
    {
        if (string.IsNullOrWhiteSpace(uiName)) throw new ArgumentException("UI 名称不能为空。", nameof(uiName));
    }
}
