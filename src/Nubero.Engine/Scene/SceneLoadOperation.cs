namespace Nubero.Engine;

/// <summary>
/// An asynchronous scene load: progress climbs to 0.9 while the scene is prepared and holds there until
/// <see cref="AsyncOperation.allowSceneActivation"/> is true; activation builds the scene on a later frame.
/// </summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    bool allow = true;

    internal readonly string sceneName;
    internal readonly LoadSceneMode mode;
    internal int framesPrepared;
    internal bool unload;

    internal SceneLoadOperation(string sceneName, LoadSceneMode mode, bool unload = false)
    {
        this.sceneName = sceneName;
        this.mode = mode;
        this.unload = unload;
    }

    public override bool allowSceneActivation
    {
        get => allow;
        set => allow = value;
    }

    /// <summary>Frames spent preparing before progress reaches 0.9.</summary>
    internal const int PrepareFrames = 2;

    internal void Advance()
    {
        if (framesPrepared < PrepareFrames)
        {
            framesPrepared++;
            progress = 0.9f * framesPrepared / PrepareFrames;
        }
    }

    internal bool ReadyToActivate => framesPrepared >= PrepareFrames && (allow || unload);

    internal void Finish() => Complete();
}
