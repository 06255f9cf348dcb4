using System.Reflection;

/// <summary>
/// A scene singleton component: found among the loaded scenes or created on a new object named after the type,
/// living as long as its scene. The first one created wins; a later one destroys its own object.
/// </summary>
public abstract class SingleMono<T> : MonoBehaviour where T : SingleMono<T>
{
    protected static T? instance;
    protected static bool hasInstance;

    static readonly bool lookupOnly = typeof(T).GetCustomAttribute<SingleMonoLookupOnlyAttribute>() != null;

    // A fresh engine world (tests) starts without the last world's instance.
    static SingleMono() => EngineRuntime.OnReset(() =>
    {
        instance = null;
        hasInstance = false;
    });

    /// <summary>
    /// The live instance. Types marked <see cref="SingleMonoLookupOnlyAttribute"/> give null when none is in the
    /// loaded scenes; every other type gets one created.
    /// </summary>
    public static T? Instance
    {
        get
        {
            // A destroyed instance compares equal to null; its destruction hook has cleared the flag.
            if (instance == null && !hasInstance)
            {
                var found = FindObjectOfType<T>();
                if (found != null) found.Claim();
                else if (!lookupOnly) new GameObject(typeof(T).Name).AddComponent<T>();
            }
            return instance;
        }
    }

    /// <summary>Whether a live instance exists, without searching or creating one.</summary>
    public static bool Exists => instance != null;

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Claim();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
            hasInstance = false;
        }
    }

    /// <summary>Destroys the instance's object, if there is one.</summary>
    public static void DestroyInstance()
    {
        if (instance != null) Destroy(instance.gameObject);
        instance = null;
        hasInstance = false;
    }

    void Claim()
    {
        instance = (T)this;
        hasInstance = true;
    }
}
