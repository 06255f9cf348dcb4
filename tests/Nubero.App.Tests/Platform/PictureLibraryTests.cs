/*
 * Checks the desktop picture library through its own methods, through the Android-style bridge
 * classes and through PhotoPicker. Each test opens a DeviceWorld first, and the library lists and
 * saves in that world's Pictures/Nubero folder. Picture writes real encoded files with chosen
 * write times, so the listing order and the decoded sizes can be worked out beforehand.
 * RecordingShell takes the place of the desktop's file dialog and holds the callback until the
 * test answers it.
 */
using System.Text.Json;
using Nubero.Platform.Native;
using Nubero.Platform.Pictures;
using Nubero.Platform.Shell;

namespace Nubero.App.Tests.Platform;

public class PictureLibraryTests
{
    /// <summary>
    /// Encodes as PNG when the path ends in ".png" and as JPEG otherwise. The write time is set
    /// last, because writing the bytes would replace it.
    /// </summary>
    static string Picture(string path, int w, int h, DateTime written)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var tex = new Texture2D(w, h);
        var px = new Color32[w * h];
        Array.Fill(px, new Color32(240, 138, 24, 255));
        tex.SetPixels32(px);
        tex.Apply();
        File.WriteAllBytes(path, path.EndsWith(".png") ? tex.EncodeToPNG() : tex.EncodeToJPG(90));
        File.SetLastWriteTimeUtc(path, written);
        return path;
    }

    [Fact]
    public void The_folder_lists_newest_first_with_bounded_thumbnails_and_copies_through_the_gallery_bridge()
    {
        using var world = new DeviceWorld();
        // Fixed times an hour apart keep the order independent of how fast the files are written.
        var t0 = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var folder = world["Pictures/Nubero"];
        var old = Picture(Path.Combine(folder, "old.jpg"), 1200, 900, t0);
        // This picture lies in a subfolder, so finding it in the list shows that subfolders are
        // searched too.
        var mid = Picture(Path.Combine(folder, "Camera", "mid.png"), 300, 600, t0.AddHours(1));
        var newest = Picture(Path.Combine(folder, "new.jpg"), 4000, 3000, t0.AddHours(2));
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a picture");

        var lib = PictureLibrary.Current;
        Assert.Equal(folder, lib.folder);
        Assert.Equal(new[] { newest, mid, old }, lib.List(0, 10).Select(e => e.path));
        // The arguments are the number to skip and the number to take. Skipping all three pictures
        // gives an empty list, not an exception.
        Assert.Equal(new[] { mid }, lib.List(1, 1).Select(e => e.path));
        Assert.Empty(lib.List(3, 5));

        using var bridge = new AndroidJavaClass(DesktopNativeClasses.GalleryPhotoBridge);
        var page = JsonDocument.Parse(bridge.CallStatic<string>("QueryRecentImages", 0, 2, 256)).RootElement;
        Assert.Equal(2, page.GetArrayLength());
        // Addresses are content addresses, as a phone's media store gives them.
        Assert.Equal(DesktopPictureLibrary.ContentUri(newest), page[0].GetProperty("uri").GetString());
        Assert.StartsWith("content://", page[0].GetProperty("uri").GetString());
        var thumb = ImageConversion.DecodeFile(page[0].GetProperty("thumbnailPath").GetString()!)!;
        // The longer side is bounded and the proportions are kept: 4000 x 3000 scaled by 256/4000
        // is 256 x 192.
        Assert.Equal((256, 192), (thumb.width, thumb.height));
        Assert.StartsWith(Application.temporaryCachePath, page[0].GetProperty("thumbnailPath").GetString());

        var copy = bridge.CallStatic<string>("CacheImage", page[0].GetProperty("uri").GetString(), 2048);
        Assert.EndsWith(".jpg", copy);
        var bounded = ImageConversion.DecodeFile(copy)!;
        // The same rule with a bound of 2048: 3000 * 2048 / 4000 = 1536.
        Assert.Equal((2048, 1536), (bounded.width, bounded.height));
        Assert.EndsWith(".png", lib.CacheCopy(mid, 2048));
        // An address that matches no listed picture gives an empty string instead of throwing.
        Assert.Equal("", bridge.CallStatic<string>("CacheImage", "content://media/1", 2048));
    }

    [Fact]
    public void Saving_writes_into_the_folder_and_records_the_media_scan_and_a_pick_without_a_dialog_takes_the_newest()
    {
        using var world = new DeviceWorld();
        var source = Picture(world["poster.png"], 20, 20, DateTime.UtcNow);
        var saved = PictureLibrary.Current.Save(source, "ai_diary_share_20260101_120000.png", "image/png");
        Assert.Equal(Path.Combine(world["Pictures/Nubero"], "ai_diary_share_20260101_120000.png"), saved);
        Assert.True(File.Exists(saved));

        // The share poster's own route: the public pictures folder + "Nubero", then the media scanner.
        using var scanner = new AndroidJavaClass("android.media.MediaScannerConnection");
        scanner.CallStatic("scanFile", null, new[] { saved }, new[] { "image/png" }, null);
        // Two equal records are expected, one made by Save itself and one by the scanFile call
        // above.
        Assert.Equal(new[] { new MediaScan(saved, "image/png"), new MediaScan(saved, "image/png") }, PictureLibrary.Current.Scans);

        string? picked = null;
        // With no shell set there is no dialog, so the picker takes the newest picture, here the
        // poster just saved, and bounds its 20 x 20 pixels to 8 x 8.
        PhotoPicker.PickImage(p => picked = p, 8);
        world.host.Frame();
        Assert.NotNull(picked);
        Assert.Equal((8, 8), (ImageConversion.DecodeFile(picked!)!.width, ImageConversion.DecodeFile(picked!)!.height));

        var shell = new RecordingShell();
        DesktopShell.Current = shell;
        try
        {
            PhotoPicker.PickImage(p => picked = p);
            Assert.Equal("选择图片", shell.dialogs.Single());
            // A null answer is a cancelled dialog. The picker turns it into an empty string, which
            // replaces the path left from the earlier pick and so proves that the callback ran.
            shell.answer!(null);
            Assert.Equal("", picked);
        }
        finally
        {
            // The shell is static, so it is cleared even when an assertion fails; later tests
            // would otherwise get this one.
            DesktopShell.Current = null;
        }
    }

    sealed class RecordingShell : IDesktopShell
    {
        public readonly List<string> dialogs = new();
        public readonly List<string> browsed = new();
        public Action<string?>? answer;

        /// <summary>
        /// Returning true tells the caller that the dialog was taken on. The result comes only when
        /// the test invokes the stored callback.
        /// </summary>
        public bool TryPickFile(string title, string[] extensions, Action<string?> done)
        {
            dialogs.Add(title);
            answer = done;
            return true;
        }

        public bool OpenInBrowser(string url)
        {
            browsed.Add(url);
            return true;
        }
    }
}
