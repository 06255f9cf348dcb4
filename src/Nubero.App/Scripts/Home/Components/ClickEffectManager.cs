/*
 * Shows a pooled effect object where the primary button or a touch goes down. Awake finds the
 * canvas and its camera, then builds the pool; on a press, Update works out a world position,
 * takes an instance and places it there. Nothing here returns instances: OnCreateEffect gives each
 * one an EffectAutoReturn, which releases it to the pool after a delay. ResolveCanvas caches the
 * canvas rectangle and camera, so it has to run again after targetCanvas changes.
 */
using Nubero.Engine.UI;

/// <summary>Plays a short effect where the user touches the screen, reusing effect instances from a pool.</summary>
public class ClickEffectManager : MonoBehaviour
{
    public GameObject? effectPrefab;
    public Canvas? targetCanvas;
    public float effectWorldZ = -70f;
    public int defaultCapacity = 10;
    public int maxPoolSize = 20;

    Pool? _pool;
    RectTransform? _canvasRect;
    Camera? _uiCamera;

    internal Pool? EffectPool => _pool;

    /// <summary>Released effect instances kept for reuse, at most a set number; a release beyond that destroys.</summary>
    public sealed class Pool
    {
        readonly Func<GameObject> create;
        readonly Action<GameObject> onGet, onRelease, onDestroy;
        /// <summary>
        /// Limits the idle instances only; Get creates a new one whenever the stack is empty,
        /// however many are in use.
        /// </summary>
        readonly int maxSize;
        readonly Stack<GameObject> free;

        public Pool(Func<GameObject> create, Action<GameObject> onGet, Action<GameObject> onRelease, Action<GameObject> onDestroy, int defaultCapacity, int maxSize)
        {
            this.create = create;
            this.onGet = onGet;
            this.onRelease = onRelease;
            this.onDestroy = onDestroy;
            this.maxSize = maxSize;
            free = new Stack<GameObject>(defaultCapacity);
        }

        public int CountInactive => free.Count;

        public GameObject Get()
        {
            // Takes the most recently released instance first and creates one only when none is
            // free.
            var go = free.Count > 0 ? free.Pop() : create();
            onGet(go);
            return go;
        }

        public void Release(GameObject go)
        {
            // Runs before the capacity check, so an instance that is about to be destroyed is
            // deactivated too. With a maxSize of 20 and 20 already free, the next release destroys
            // its instance.
            onRelease(go);
            if (free.Count < maxSize) free.Push(go);
            else onDestroy(go);
        }
    }

    protected override void Awake()
    {
        ResolveCanvas();
        _pool = new Pool(OnCreateEffect, OnGetEffect, OnReleaseEffect, OnDestroyEffect, defaultCapacity, maxPoolSize);
    }

    /// <summary>
    /// The tolerance is relative to the larger value: near 1624 it allows a difference of about
    /// 0.0016.
    /// </summary>
    static bool Near(float a, float b) => MathF.Abs(a - b) <= 1e-6f * Math.Max(MathF.Abs(a), MathF.Abs(b));

    public void ResolveCanvas()
    {
        // An assigned canvas is kept. Otherwise the first one found that scales with the screen
        // from a 750 by 1624 reference is used.
        if (targetCanvas == null)
        {
            foreach (var c in FindObjectsOfType<Canvas>())
            {
                var scaler = c.GetComponent<CanvasScaler>();
                if (scaler != null && scaler.uiScaleMode == CanvasScaler.ScaleMode.ScaleWithScreenSize
                    && Near(scaler.referenceResolution.X, 750f) && Near(scaler.referenceResolution.Y, 1624f))
                {
                    targetCanvas = c;
                    break;
                }
            }
        }
        if (targetCanvas == null)
        {
            // Clears the cached values so that TryGetSpawnPosition takes its main camera path.
            _canvasRect = null;
            _uiCamera = null;
            return;
        }
        _canvasRect = targetCanvas.GetComponent<RectTransform>();
        _uiCamera = targetCanvas.worldCamera != null ? targetCanvas.worldCamera : Camera.main;
    }

    protected override void Update()
    {
        if (_pool == null || !Input.GetMouseButtonDown(0)) return;
        // Checked before Get, so a press without a usable position takes no instance out of the
        // pool.
        if (!TryGetSpawnPosition(out var position)) return;
        var effect = _pool.Get();
        effect.transform.position = position;
        effect.transform.rotation = Quaternion.Identity;
    }

    public bool TryGetSpawnPosition(out Vector3 worldPosition)
    {
        worldPosition = default;
        // The first touch wins over the mouse position when both are available.
        var screen = Input.touchCount > 0 ? Input.GetTouch(0).position : new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        if (_canvasRect != null && _uiCamera != null && RectTransformUtility.ScreenPointToWorldPointInRectangle(_canvasRect, screen, _uiCamera, out var onCanvas))
        {
            // Only X and Y come from the canvas plane; Z is replaced so that effects share one
            // depth.
            worldPosition = new Vector3(onCanvas.X, onCanvas.Y, effectWorldZ);
            return true;
        }
        var cam = _uiCamera != null ? _uiCamera : Camera.main;
        if (cam == null) return false;
        // The third component is the distance from the camera to the effect plane: with the camera
        // at Z -100 and effectWorldZ at -70 it is 30.
        var p = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, MathF.Abs(effectWorldZ - cam.transform.position.Z)));
        worldPosition = new Vector3(p.X, p.Y, effectWorldZ);
        return true;
    }

    GameObject OnCreateEffect()
    {
        var go = Instantiate(effectPrefab!);
        // The pool field is already set here, because creation runs only from Get, after Awake has
        // stored the pool.
        go.AddComponent<EffectAutoReturn>().Init(_pool!);
        return go;
    }

    static void OnGetEffect(GameObject go) => go.SetActive(true);

    static void OnReleaseEffect(GameObject go) => go.SetActive(false);

    static void OnDestroyEffect(GameObject go) => Destroy(go);
}
