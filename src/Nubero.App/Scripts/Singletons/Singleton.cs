/// <summary>A plain object created by its default constructor on first use and kept for the process.</summary>
public class Singleton<T> where T : class, new()
{
    protected static T? instance;

    public static T Instance => instance ??= new T();
}
