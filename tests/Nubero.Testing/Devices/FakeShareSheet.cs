using Nubero.Platform.Share;

namespace Nubero.Testing.Devices;

/// <summary>A share sheet for scene tests: records each request and answers <see cref="result"/> on the next frame.</summary>
public sealed class FakeShareSheet : IShareSheet
{
    public readonly List<ShareRequest> requests = new();
    public ShareResult result = ShareResult.Shared;
    public string target = "fake";

    public void Share(ShareRequest request, Action<ShareResult, string>? onResult)
    {
        requests.Add(request);
        var (r, t) = (result, target);
        if (onResult != null) MainThread.Post(() => onResult(r, t));
    }
}
