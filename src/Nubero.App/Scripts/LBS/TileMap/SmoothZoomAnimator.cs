using System.Collections;
using System.Globalization;
using Nubero.Engine.UI;

/// <summary>
/// What the three zoom animators share: a request scales the tile layer on screen by 2^(level difference) at once
/// and waits for quiet; after the quiet time one tile switch puts the new level in place. Every request is measured
/// from the renderer's level, which changes only at the switch. A request that arrives during a switch keeps its
/// target, so it gets a switch of its own once the running one ends.
/// </summary>
public abstract class SmoothZoomAnimator : MonoBehaviour
{
    public RectTransform? tileContainer;
    public TileMapRenderer? mapRenderer;
    public bool enableSmoothZoom = true;
    public int targetZoomLevel = -1;

    protected float stableTimer;
    protected bool isWaitingStable;
    protected Coroutine? switchRoutine;
    int requestSerial;
    int switchSerial;

    protected abstract string LogTag { get; }
    protected abstract float StableDelay { get; }
    protected virtual bool LogsAlways => true;
    /// <summary>Whether a switch is under way (for the Easer: the quiet time waits for it).</summary>
    public virtual bool isSwitching => switchRoutine is { isDone: false };
    public bool waitingForQuiet => isWaitingStable;

    protected override void Start()
    {
        if (tileContainer == null && mapRenderer != null) tileContainer = mapRenderer.tileContainer;
    }

    public void RequestZoom(int newZoomLevel)
    {
        if (!enableSmoothZoom || mapRenderer == null)
        {
            mapRenderer?.SetZoomLevel(newZoomLevel);
            return;
        }
        int cur = mapRenderer.zoomLevel;
        if (newZoomLevel == cur) return;
        float target = ClampScale(MathF.Pow(2f, newZoomLevel - cur));
        targetZoomLevel = newZoomLevel;
        requestSerial++;
        StartScaleAnimation(target);
        stableTimer = 0f;
        isWaitingStable = true;
        Log(string.Format(CultureInfo.InvariantCulture, "{0} 请求缩放: {1} → {2}, {3}: {4:F2}x", LogTag, cur, newZoomLevel, ScaleWord, target));
    }

    protected virtual string ScaleWord => "视觉缩放";

    protected virtual float ClampScale(float scale) => scale;

    protected override void Update()
    {
        BeforeQuietCheck();
        if (!enableSmoothZoom) return;
        if (!isWaitingStable || (WaitsForRunningSwitch && isSwitching)) return;
        stableTimer += Time.deltaTime;
        if (stableTimer < StableDelay) return;
        isWaitingStable = false;
        if (mapRenderer == null || targetZoomLevel < 0) return;
        Log($"{LogTag} 开始加载新瓦片，缩放级别: {targetZoomLevel}");
        if (switchRoutine != null) StopCoroutine(switchRoutine);
        switchSerial = requestSerial;
        switchRoutine = StartCoroutine(Switch(targetZoomLevel));
    }

    protected virtual bool WaitsForRunningSwitch => false;

    protected virtual void BeforeQuietCheck() { }

    /// <summary>Ends a switch: the target is cleared unless a newer request is waiting for its own switch.</summary>
    protected void FinishSwitch()
    {
        switchRoutine = null;
        if (requestSerial == switchSerial) targetZoomLevel = -1;
    }

    protected bool NewerRequestWaiting => requestSerial != switchSerial;

    protected abstract void StartScaleAnimation(float targetScale);

    protected abstract IEnumerator Switch(int level);

    public void ToggleSmoothZoom(bool enabled)
    {
        enableSmoothZoom = enabled;
        if (!enabled) CompleteImmediately();
    }

    public abstract void CompleteImmediately();

    protected void Log(string message)
    {
        if (LogsAlways) Debug.Log(message);
    }

    protected CanvasGroup EnsureGroup(RectTransform rt) => rt.GetComponent<CanvasGroup>() ?? rt.gameObject.AddComponent<CanvasGroup>();

    protected void ApplyScale(float scale)
    {
        if (tileContainer != null) tileContainer.localScale = new Vector3(scale, scale, 1f);
    }
}
