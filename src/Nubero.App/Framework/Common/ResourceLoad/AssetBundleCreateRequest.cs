/// <summary>An asynchronous bundle load; <see cref="assetBundle"/> is set when it is done (null when it failed).</summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    public AssetBundle? assetBundle { get; private set; }

    /// <summary>Reading progress from the worker thread; shown on the main thread.</summary>
    internal void Report(float value) => MainThread.Post(() =>
    {
        if (!isDone && value > progress) progress = value;
    });

    internal void Finish(AssetBundle? bundle)
    {
        assetBundle = bundle;
        Complete();
    }
}
