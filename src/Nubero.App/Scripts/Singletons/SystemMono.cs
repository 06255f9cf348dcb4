/// <summary>A singleton component kept across scene loads: found or created on first use.</summary>
public abstract class SystemMono<T> : MonoBehaviour where T : SystemMono<T>
{
    protected static T? instance;

    public static T Instance
    {
        get
        {
            if (instance == null)
            {
                // A destroyed component compares equal to null; this drops the dead reference for
                // real.
                instance = null;
                var found = FindObjectOfType<T>();
                if (found != null) instance = found;
                else
                {
                    var go = new GameObject(typeof(T).Name);
                    DontDestroyOnLoad(go);
                    // AddComponent runs Awake, which sets instance, so nothing is assigned here.
                    go.AddComponent<T>();
                }
            }
            return instance!;
        }
    }

    /// <summary>
    /// The first component claims the slot and outlives scene loads; a later one destroys its whole
    /// object, so an override must call this base.
    /// </summary>
    protected override void Awake()
    {
        if (instance == null)
        {
            instance = (T)this;
            DontDestroyOnLoad(gameObject);
        }
        else if (!ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
        }
    }
}
