namespace Nubero.Engine.Skelo;

/// <summary>
/// What a skeleton component is set up with. A value type, so a copied component (Instantiate) gets its own
/// settings while the running skeleton is built afresh.
/// </summary>
[Serializable]
internal struct SkeletonSettings
{
    public string dataName = "";
    public string startingAnimation = "";
    public bool startingLoop = true;
    public string initialSkinName = "";
    public float timeScale = 1f;
    public bool unscaledTime;

    public SkeletonSettings() { }
}
