using BenchmarkDotNet.Attributes;
using Nubero.Engine.UI;
using Nubero.Platform.Pictures;
using Nubero.Testing;

namespace Nubero.Benchmarks.Chat;

/// <summary>
/// Flinging the chat's recent-photo grid: 48 frames during which the grid keeps paging (the next page as soon as the
/// last one is in, starting over at the top when the gallery ends), over a gallery of 24 photos and one of 1,000.
/// Thumbnails are decoded one a frame and cells are pooled, so the two should cost about the same per frame; the run
/// fails if more than the pool's cells, or more thumbnails than cells, are ever alive. The gallery lists a folder whose
/// pictures are their own thumbnails, so what is measured is the grid, not the making of thumbnails.
/// </summary>
[MemoryDiagnoser]
public class RecentPhotoGridBenchmarks
{
    const int FramesPerOp = 48;

    [Params(24, 1000)]
    public int photoCount;

    HeadlessHost host = null!;
    FriendGroupChatPanel chat = null!;
    string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "nubero-bench-gallery-" + photoCount);
        if (!Directory.Exists(folder) || Directory.GetFiles(folder).Length != photoCount) MakeGallery(folder, photoCount);
        host = new HeadlessHost(1f / 60f, Path.Combine(Path.GetTempPath(), "nubero-bench-grid-data-" + photoCount));
        PictureLibrary.Current = new ReadyGallery(folder);
        FriendGroupChatTemplates.Register();
        var canvas = UiDriver.CreateCanvas();
        var go = FriendGroupChatTemplates.BuildScreen();
        go.transform.SetParent(canvas.transform, false);
        chat = go.GetComponent<FriendGroupChatPanel>()!;
        // The screen hides itself when first shown; shown again, it stays.
        go.SetActive(true);
        host.Frame(30);
        go.SetActive(true);
        chat.OpenAttachmentPanel();
        host.Frame(30);
        if (chat.TemporaryPhotoSlots.Count == 0) throw new InvalidOperationException("the grid shows no photos");
    }

    static void MakeGallery(string dir, int count)
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        var now = DateTime.UtcNow;
        var tex = new Texture2D(64, 48);
        for (int i = 0; i < count; i++)
        {
            var c = new Color32((byte)(i * 37), (byte)(i * 91), (byte)(i * 13), 255);
            tex.SetPixels32(Enumerable.Repeat(c, 64 * 48).ToArray());
            tex.Apply();
            var path = Path.Combine(dir, $"p{i:D4}.png");
            File.WriteAllBytes(path, tex.EncodeToPNG());
            File.SetLastWriteTimeUtc(path, now.AddMinutes(-i));
        }
        tex.Dispose();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int FlingFrames()
    {
        for (int f = 0; f < FramesPerOp; f++)
        {
            if (!chat.IsLoadingTemporaryPhotos)
            {
                if (chat.TemporaryPhotoHasNextPage) chat.EnsureTemporaryPhotoItems(false, 1);
                else chat.EnsureTemporaryPhotoItems(true, 0);
            }
            host.Frame();
        }
        int cells = chat.TemporaryPhotoSlots.Count;
        int textures = chat.TemporaryPhotoSlots.Count(s => s.Texture != null);
        int pool = Math.Max(chat.recentPhotoPooledItemLimit, FriendGroupChatPanel.RecentGalleryNativePageLimit);
        if (cells > pool || textures > cells) throw new InvalidOperationException($"grid holds {cells} cells and {textures} thumbnails (pool {pool})");
        return cells;
    }

    /// <summary>A gallery over a fixed, newest-first list of small pictures that serve as their own thumbnails.</summary>
    sealed class ReadyGallery(string folder) : IPictureLibrary
    {
        readonly List<PictureEntry> entries = Directory.GetFiles(folder).Order(StringComparer.Ordinal)
            .Select(p => new PictureEntry(p, p, File.GetLastWriteTimeUtc(p))).ToList();

        public string folder { get; } = folder;
        public IReadOnlyList<PictureEntry> List(int offset, int limit) => entries.Skip(offset).Take(limit).ToList();
        public string? Thumbnail(string uri, int size) => uri;
        public string? CacheCopy(string uri, int maxSize) => uri;
        public string Save(string sourcePath, string fileName, string mime) => sourcePath;
        public IReadOnlyList<MediaScan> Scans => Array.Empty<MediaScan>();
        public void RecordScan(string path, string mime) { }
        public void Pick(Action<string> done) => done("");
    }
}
