/// <summary>Base of the service managers: a process-wide single instance whose constructor does the set-up.</summary>
public abstract class Manager<T> : Singleton<T> where T : class, new()
{
}
