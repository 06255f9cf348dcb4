/// <summary>A plain object created by its default constructor on first use and kept for the process.</summary>
public class Singleton<T> where T : class, new()
{
    protected static T? instance;

    // Every instance starts again with the world, as in a new process.
    static Singleton() => EngineRuntime.OnReset(Drop);

    /// <summary>Lets the instance go: it releases what it holds, and the next use makes a new one.</summary>
    protected static void Drop()
    {
        (instance as Singleton<T>)?.Release();
        instance = null;
    }

    /// <summary>Frees what the instance holds outside itself when it is let go; nothing by default.</summary>
    protected virtual void Release() { }

    public static T Instance => instance ??= new T();
}
