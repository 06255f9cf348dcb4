/*
 * Checks what sharing and opening addresses leave behind. A share goes through ShareSheet.Current,
 * which is the outbox of a new DeviceWorld unless the test installs the fake, and its callback
 * runs once the host is stepped. Opened addresses are recorded by the desktop opener, whose set of
 * installed apps also decides what the Android-style package query answers.
 */
using System.Text.Json;
using Nubero.Platform.Native;
using Nubero.Platform.Share;
using Nubero.Platform.Urls;
using Nubero.Testing.Devices;

namespace Nubero.App.Tests.Platform;

public class ShareAndUrlTests
{
    public static TheoryData<string> Sheets => new() { "outbox", "fake" };

    [Theory]
    [MemberData(nameof(Sheets))]
    public void A_share_answers_its_result_once_on_the_next_frame(string sheet)
    {
        using var world = new DeviceWorld();
        var fake = new FakeShareSheet();
        if (sheet == "fake") ShareSheet.Current = fake;
        var file = world["ai_diary_share.png"];
        File.WriteAllBytes(file, new byte[] { 1, 2, 3 });
        var results = new List<(ShareResult, string)>();
        var request = new ShareRequest("AI 日记分享", "分享我的 AI 日记", new[] { new SharedFile(file, "image/png") });
        ShareSheet.Current.Share(request, (r, t) => results.Add((r, t)));
        Assert.Empty(results);
        // Two frames are stepped so that a result delivered again on the second one would be
        // caught by the check for a single entry.
        world.host.Frame(2);
        Assert.Single(results);
        Assert.Equal(ShareResult.Shared, results[0].Item1);
        if (sheet == "fake")
        {
            // The fake keeps the very request object it was given. It writes no files, so the
            // outbox checks below do not apply to it.
            Assert.Same(request, fake.requests.Single());
            return;
        }
        // Each share is recorded as the path of its own folder, which holds copies of the files
        // beside a share.json describing them.
        var outbox = ((OutboxShareSheet)ShareSheet.Current).Shares.Single();
        Assert.StartsWith(Path.Combine(Application.persistentDataPath, "Outbox"), outbox);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(Path.Combine(outbox, "ai_diary_share.png")));
        var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(outbox, "share.json"))).RootElement;
        Assert.Equal("AI 日记分享", json.GetProperty("title").GetString());
        Assert.Equal("分享我的 AI 日记", json.GetProperty("text").GetString());
        Assert.Equal("image/png", json.GetProperty("files")[0].GetProperty("mime").GetString());
        // Unix file modes cannot be read on Windows, so the test ends here on that system.
        if (OperatingSystem.IsWindows()) return;
        // What the user shared stays theirs: the outbox, the share's folder and its files are owner-only.
        var folderMode = (UnixFileMode)0x1C0; // 0700
        var fileMode = (UnixFileMode)0x180; // 0600
        // The mask 0x1FF keeps the nine read, write and execute bits, so special bits such as
        // setgid cannot upset the comparison.
        Assert.Equal(folderMode, File.GetUnixFileMode(Path.GetDirectoryName(outbox)!) & (UnixFileMode)0x1FF);
        Assert.Equal(folderMode, File.GetUnixFileMode(outbox) & (UnixFileMode)0x1FF);
        Assert.Equal(fileMode, File.GetUnixFileMode(Path.Combine(outbox, "share.json")) & (UnixFileMode)0x1FF);
        Assert.Equal(fileMode, File.GetUnixFileMode(Path.Combine(outbox, "ai_diary_share.png")) & (UnixFileMode)0x1FF);
    }

    [Fact]
    public void Addresses_are_recorded_and_other_apps_count_as_missing_unless_a_test_installs_them()
    {
        using var world = new DeviceWorld();
        var opener = (DesktopUrlOpener)UrlOpener.Current;
        Application.OpenURL("https://example.org/a b");
        // With the app missing the call returns false, yet the attempt is still recorded, as the
        // next line shows.
        Assert.False(opener.Open("androidamap://route/plan/?dlat=31.200000"));
        Assert.Equal(new[] { "https://example.org/a b", "androidamap://route/plan/?dlat=31.200000" }, opener.Opened);

        using var player = new AndroidJavaClass(NativeBridge.PlayerClassName);
        using var activity = player.GetStatic<AndroidJavaObject>("currentActivity");
        using var pm = activity.Call<AndroidJavaObject>("getPackageManager");
        // A missing package is reported by an exception, so callers have to catch it and cannot
        // test for null.
        Assert.Throws<AndroidJavaException>(() => pm.Call<AndroidJavaObject>("getPackageInfo", "com.autonavi.minimap", 0));
        // The package manager obtained earlier sees this addition, so it reads the opener's set at
        // call time. The same entry makes the app's address scheme open.
        opener.installed.Add("com.autonavi.minimap");
        using var info = pm.Call<AndroidJavaObject>("getPackageInfo", "com.autonavi.minimap", 0);
        Assert.NotNull(info);
        Assert.True(opener.Open("androidamap://route/plan/"));
    }
}
