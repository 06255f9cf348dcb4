/// <summary>An asynchronous load of one asset of a bundle; <see cref="asset"/> is null when there is no such asset.</summary>
public sealed class AssetBundleRequest : AsyncOperation
{
    public EngineObject? asset { get; private set; }

    internal void Finish(EngineObject? value)
    {
        asset = value;
        Complete();
    }
}
