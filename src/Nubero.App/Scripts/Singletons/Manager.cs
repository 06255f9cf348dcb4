using System.Collections;

/// <summary>Base of the service managers: a process-wide single instance whose constructor does the set-up.</summary>
public abstract class Manager<T> : Singleton<T> where T : class, new()
{
    /// <summary>Start-up hook with the component that owns the manager; nothing by default.</summary>
    public virtual void InitializeManager(MonoBehaviour owner) { }

    /// <summary>Frame-stepped start-up run on <paramref name="owner"/>; by default it waits one frame.</summary>
    public virtual IEnumerator Init(MonoBehaviour owner)
    {
        yield return null;
    }
}
