/// <summary>An object that hears when a pool hands it out and takes it back.</summary>
public interface IPoolable
{
    void OnSpawn();
    void OnRecycle();
}
