/*
 * Turns the callback-style resource request into a task that UIService can await. A blank key
 * throws at once; an asset that is missing or no GameObject completes the task with null.
 */
namespace Nubero.UI;

/// <summary>Loads view templates from the resources by key.</summary>
public sealed class ResourcesUIAssetLoader : IUIAssetLoader
{
    public Task<GameObject?> LoadPrefabAsync(string assetKey)
    {
        if (string.IsNullOrWhiteSpace(assetKey)) throw new ArgumentException("UI 资源键不能为空。", nameof(assetKey));
        var done = new TaskCompletionSource<GameObject?>();
        var request = Resources.LoadAsync<GameObject>(assetKey);
        request.completed += op => done.TrySetResult(((ResourceRequest)op).asset as GameObject);
        return done.Task;
    }
}
