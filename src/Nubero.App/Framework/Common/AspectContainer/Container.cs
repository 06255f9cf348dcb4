namespace ardo.common.container;

public class Container : IContainer
{
    readonly Dictionary<string, IAspect> aspects = new();
    readonly List<IAspect> aspectList = new();

    static string Resolve<T>(string? key) => key ?? typeof(T).Name;

    public T AddAspect<T>(string? key = "") where T : IAspect, new() => AddAspect(new T(), key);

    /// <exception cref="ArgumentException">The key is already in use; nothing changes.</exception>
    public T AddAspect<T>(T aspect, string? key = "") where T : IAspect
    {
        aspects.Add(Resolve<T>(key), aspect);
        aspect.Container = this;
        aspectList.Add(aspect);
        return aspect;
    }

    /// <exception cref="InvalidCastException">The key holds an aspect of another type.</exception>
    public T? GetAspect<T>(string? key = "") where T : IAspect =>
        aspects.TryGetValue(Resolve<T>(key), out var aspect) ? (T)aspect : default;

    /// <summary>Forgets the aspect under the key; the aspect keeps its <c>Container</c>.</summary>
    public bool RemoveAspect<T>(string? key = "") where T : IAspect
    {
        string resolved = Resolve<T>(key);
        if (!aspects.Remove(resolved, out var aspect)) return false;
        aspectList.Remove(aspect);
        return true;
    }

    public List<IAspect> Aspects() => aspectList;
}
