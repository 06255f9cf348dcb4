namespace Nubero.UI;

/// <summary>Where view templates come from.</summary>
public interface IUIAssetLoader
{
    /// <summary>Completes with the template at the key, or null when there is none.</summary>
    Task<GameObject?> LoadPrefabAsync(string assetKey);
}
