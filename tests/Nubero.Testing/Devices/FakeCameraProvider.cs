namespace Nubero.Testing.Devices;

/// <summary>
/// Cameras for scene tests: named devices whose frames are a fixed pattern (red at the bottom-left pixel, blue at the
/// top-right, the rest green), one new frame every frame, with a settable size, rotation and mirroring. With
/// <see cref="acceptedSizes"/> set, only those requested sizes open, and they deliver frames of that size.
/// <see cref="updates"/> off stops new frames.
/// </summary>
public sealed class FakeCameraProvider : ICameraProvider
{
    public WebCamDevice[] devices { get; set; } = { new("Back", false), new("Front", true) };
    public int width = 64, height = 48, rotationAngle;
    public bool verticallyMirrored;
    public bool updates = true;
    public HashSet<(int width, int height)>? acceptedSizes;
    public readonly List<string> opened = new();
    public readonly List<(int width, int height)> requested = new();

    public ICameraFeed? Open(string deviceName, int requestedWidth, int requestedHeight, int requestedFps)
    {
        requested.Add((requestedWidth, requestedHeight));
        if (acceptedSizes != null && !acceptedSizes.Contains((requestedWidth, requestedHeight))) return null;
        opened.Add(deviceName);
        return acceptedSizes != null ? new Feed(this, requestedWidth, requestedHeight) : new Feed(this, 0, 0);
    }

    sealed class Feed : ICameraFeed
    {
        readonly FakeCameraProvider owner;
        readonly int fixedWidth, fixedHeight;
        public Feed(FakeCameraProvider owner, int fixedWidth, int fixedHeight) => (this.owner, this.fixedWidth, this.fixedHeight) = (owner, fixedWidth, fixedHeight);
        public int width => fixedWidth > 0 ? fixedWidth : owner.width;
        public int height => fixedHeight > 0 ? fixedHeight : owner.height;
        public int rotationAngle => owner.rotationAngle;
        public bool verticallyMirrored => owner.verticallyMirrored;

        public bool TryUpdate(Texture2D target)
        {
            if (!owner.updates) return false;
            if (target.width != width || target.height != height) target.Reinitialize(width, height);
            var px = new Color32[width * height];
            Array.Fill(px, new Color32(0, 200, 0, 255));
            px[0] = new Color32(255, 0, 0, 255);
            px[^1] = new Color32(0, 0, 255, 255);
            target.SetPixels32(px);
            target.Apply();
            return true;
        }

        public void Dispose() { }
    }
}
