namespace Nubero.Testing.Devices;

/// <summary>
/// Cameras for scene tests: named devices whose frames are a fixed pattern (red at the bottom-left pixel, blue at the
/// top-right, the rest green), one new frame every frame, with a settable size, rotation and mirroring.
/// </summary>
public sealed class FakeCameraProvider : ICameraProvider
{
    public WebCamDevice[] devices { get; set; } = { new("Back", false), new("Front", true) };
    public int width = 64, height = 48, rotationAngle;
    public bool verticallyMirrored;
    public readonly List<string> opened = new();

    public ICameraFeed? Open(string deviceName, int requestedWidth, int requestedHeight, int requestedFps)
    {
        opened.Add(deviceName);
        return new Feed(this);
    }

    sealed class Feed : ICameraFeed
    {
        readonly FakeCameraProvider owner;
        public Feed(FakeCameraProvider owner) => this.owner = owner;
        public int width => owner.width;
        public int height => owner.height;
        public int rotationAngle => owner.rotationAngle;
        public bool verticallyMirrored => owner.verticallyMirrored;

        public bool TryUpdate(Texture2D target)
        {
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
