/// <summary>
/// A scene singleton component: found among the loaded scenes or created on a new object named after the type,
/// living as long as its scene. The first one created wins; a later one destroys its own object.
/// </summary>
public abstract class SingleMono<T> : MonoBehaviour where T : SingleMono<T>
{
    protected static T? instance;
    protected static bool hasInstance;

    /// <summary>The live instance: found in the loaded scenes, else created on a new object named after the type.</summary>
    public static T? Instance
    {
        get
        {
            // A destroyed instance compares equal to null, also when its scene went away without its hooks.
            if (instance == null)
            {
                instance = null;
                hasInstance = false;
                var found = FindObjectOfType<T>();
                if (found != null) found.Claim();
                else new GameObject(typeof(T).Name).AddComponent<T>();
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
