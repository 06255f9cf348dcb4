namespace Nubero.Engine;

/// <summary>An asynchronous resource load; <see cref="asset"/> is set when it is done (null when missing).</summary>
public sealed class ResourceRequest : AsyncOperation
{
    public EngineObject? asset { get; private set; }

    internal void Finish(EngineObject? value)
    {
        asset = value;
        Complete();
    }
}
