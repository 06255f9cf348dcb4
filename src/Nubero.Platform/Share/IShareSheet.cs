namespace Nubero.Platform.Share;

/// <summary>The system share sheet: a title, a text and files with their MIME types; the result comes back once.</summary>
public interface IShareSheet
{
    /// <summary>Shows the sheet; <paramref name="onResult"/> gets the result and the chosen target on the main thread.</summary>
    void Share(ShareRequest request, Action<ShareResult, string>? onResult);
}

/// <summary>What is shared.</summary>
public sealed record ShareRequest(string title, string text, IReadOnlyList<SharedFile> files);

public sealed record SharedFile(string path, string mime);

public enum ShareResult
{
    Unknown,
    Shared,
    NotShared,
}

/// <summary>The share sheet in use: the desktop's outbox unless a test installs another. Reset with the world.</summary>
public static class ShareSheet
{
    static IShareSheet? current;

    static ShareSheet() => EngineRuntime.OnReset(() => current = null);

    public static IShareSheet Current
    {
        get => current ??= new OutboxShareSheet(Path.Combine(Application.persistentDataPath, "Outbox"));
        set => current = value;
    }
}
