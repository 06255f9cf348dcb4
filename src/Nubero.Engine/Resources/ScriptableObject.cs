namespace Nubero.Engine;

/// <summary>A settings record that is not part of a scene (build settings, configuration tables).</summary>
public abstract class ScriptableObject : EngineObject
{
    public static T CreateInstance<T>() where T : ScriptableObject, new()
    {
        var o = new T { name = typeof(T).Name };
        o.Awake();
        o.OnEnable();
        return o;
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
}
