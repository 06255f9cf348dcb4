/*
 * Checks that code written against the Android Java bridge runs on a desktop. Class names resolve
 * to desktop implementations, member accesses are recorded, unknown names throw
 * AndroidJavaException, and messages from the native side reach scene objects by name. The call
 * record and the registered classes are static, so each test opens a DeviceWorld first, and the
 * exact call list in the first test needs a record that starts empty.
 */
using Nubero.Platform.Native;
using Nubero.Platform.Nfc;

namespace Nubero.App.Tests.Platform;

public class NativeBridgeTests
{
    [Fact]
    public void Named_classes_resolve_to_desktop_implementations_and_every_access_is_recorded()
    {
        using var world = new DeviceWorld();
        using var player = new AndroidJavaClass(NativeBridge.PlayerClassName);
        using var activity = player.GetStatic<AndroidJavaObject>("currentActivity");
        using var env = new AndroidJavaClass("android.os.Environment");
        using var pictures = env.CallStatic<AndroidJavaObject>("getExternalStoragePublicDirectory", env.GetStatic<string>("DIRECTORY_PICTURES"));
        Assert.Equal(world["Pictures"], pictures.Call<string>("getAbsolutePath"));
        using var version = new AndroidJavaClass("android.os.Build$VERSION");
        Assert.Equal(34, version.GetStatic<int>("SDK_INT"));
        Assert.Equal(Application.identifier, activity.Call<string>("getPackageName"));

        // The record follows execution order: C# evaluates arguments first, so DIRECTORY_PICTURES
        // comes before the call it is passed to. Creating a class object adds no entry.
        Assert.Equal(
            new[] { "currentActivity", "DIRECTORY_PICTURES", "getExternalStoragePublicDirectory", "getAbsolutePath", "SDK_INT", "getPackageName" },
            NativeBridge.Calls.Select(c => c.Member));
        Assert.Equal("Pictures", NativeBridge.Calls[2].Args[0]);
        // Five objects are still held by their using declarations here: player, activity, env,
        // pictures and version.
        Assert.True(NativeBridge.OpenHandles >= 5);
    }

    [Fact]
    public void A_program_that_calls_the_native_side_for_hours_keeps_only_the_latest_calls()
    {
        using var world = new DeviceWorld();
        using var version = new AndroidJavaClass("android.os.Build$VERSION");
        for (int i = 0; i < NativeBridge.KeptRecords * 3; i++) version.GetStatic<int>("SDK_INT");
        using var player = new AndroidJavaClass(NativeBridge.PlayerClassName);
        using var activity = player.GetStatic<AndroidJavaObject>("currentActivity");
        // The lower bound of three quarters leaves room for dropping old records in blocks instead
        // of one at a time.
        Assert.InRange(NativeBridge.Calls.Count, NativeBridge.KeptRecords * 3 / 4, NativeBridge.KeptRecords);
        Assert.Equal("currentActivity", NativeBridge.Calls[^1].Member);
    }

    [Fact]
    public void What_the_desktop_lacks_answers_with_the_bridge_error_and_tests_can_register_a_fake()
    {
        using var world = new DeviceWorld();
        var missing = Assert.Throws<AndroidJavaException>(() => new AndroidJavaClass("com.kestrel3d.player.NothingLikeThis"));
        Assert.Contains("ClassNotFoundException", missing.Message);
        using var env = new AndroidJavaClass("android.os.Environment");
        Assert.Contains("NoSuchMethodError", Assert.Throws<AndroidJavaException>(() => env.CallStatic<bool>("nothingLikeThis")).Message);
        using var player = new AndroidJavaClass(NativeBridge.PlayerClassName);
        using var activity = player.GetStatic<AndroidJavaObject>("currentActivity");
        using var pm = activity.Call<AndroidJavaObject>("getPackageManager");
        Assert.Contains("NameNotFoundException", Assert.Throws<AndroidJavaException>(() => pm.Call<AndroidJavaObject>("getPackageInfo", "com.autonavi.minimap", 0)).Message);
        // The record of past process exits is a system service the desktop lacks; the memory figures are there.
        Assert.Throws<AndroidJavaException>(() => activity.Call<AndroidJavaObject>("getSystemService", "activity"));
        using var runtime = new AndroidJavaClass("java.lang.Runtime").CallStatic<AndroidJavaObject>("getRuntime");
        // Total minus free is the memory in use, so the two figures must be consistent with each
        // other.
        Assert.True(runtime.Call<long>("totalMemory") - runtime.Call<long>("freeMemory") > 0);
        using var debug = new AndroidJavaClass("android.os.Debug");
        Assert.True(debug.CallStatic<long>("getPss") > 0);

        var started = new List<object?[]>();
        // The fake must be registered before the class object is created, because the name is
        // resolved on creation. It keeps the arguments of each call for the checks below.
        NativeBridge.Register(DesktopNativeClasses.KeepAliveService,
            new NativeClass(DesktopNativeClasses.KeepAliveService).Static("start", a => { started.Add(a); return true; }));
        using var service = new AndroidJavaClass(DesktopNativeClasses.KeepAliveService);
        Assert.True(service.CallStatic<bool>("start", activity, "标题", "内容"));
        // The handler receives the activity as an INativeObject, and the arguments keep their
        // order, so the content text is at index 2.
        Assert.IsAssignableFrom<INativeObject>(started[0][0]);
        Assert.Equal("内容", started[0][2]);

        // A reset puts the desktop's own service back in place of the fake.
        EngineRuntime.ResetWorld();
        Assert.Empty(NativeBridge.Calls);
        // A new class object is created after the reset to resolve the name again. The fake's list
        // still holding one entry shows that this start did not reach it.
        using (var desktop = new AndroidJavaClass(DesktopNativeClasses.KeepAliveService))
            Assert.True(desktop.CallStatic<bool>("start", null, "标题", "内容"));
        Assert.Single(started);
    }

    /// <summary>
    /// Messages find their target by object name and method name, so the method must be spelled
    /// exactly as in the SendMessage calls.
    /// </summary>
    sealed class Receiver : MonoBehaviour
    {
        public readonly List<string> got = new();
        public void OnNFCTagDetected(string message) => got.Add(message);
    }

    [Fact]
    public void Native_messages_reach_the_named_object_on_the_next_frame_and_a_delivered_tag_goes_to_the_nfc_callbacks()
    {
        using var world = new DeviceWorld();
        var manager = new GameObject("NFCManager").AddComponent<Receiver>();
        var reader = new GameObject("SimplifiedNFCManager").AddComponent<Receiver>();
        NativeBridge.SendMessage("NFCManager", "OnNFCTagDetected", "A|B");
        NativeBridge.SendMessage("Nobody", "OnNFCTagDetected", "lost");
        // Messages are queued until the next frame, so nothing has arrived yet. One for an object
        // that does not exist is dropped with a log line naming its target.
        Assert.Empty(manager.got);
        world.host.Frame();
        Assert.Equal(new[] { "A|B" }, manager.got);
        Assert.Contains(world.logs, l => l.message.Contains("Nobody.OnNFCTagDetected"));

        var nfc = NfcService.Desktop!;
        // A tag is taken only while foreground dispatch is enabled, so this first delivery reports
        // false and the same one succeeds after the call below.
        Assert.False(nfc.DeliverTag("04E1", "NTAG213", "game1"));
        using var player = new AndroidJavaClass(NativeBridge.PlayerClassName);
        using var activity = player.GetStatic<AndroidJavaObject>("currentActivity");
        using var adapterClass = new AndroidJavaClass("android.nfc.NfcAdapter");
        using var adapter = adapterClass.CallStatic<AndroidJavaObject>("getDefaultAdapter", activity);
        Assert.True(adapter.Call<bool>("isEnabled"));
        adapter.Call("enableForegroundDispatch", activity, null, null, null);
        Assert.True(nfc.DeliverTag("04E1", "NTAG213", "game1"));
        world.host.Frame();
        // One delivery reaches both objects in different forms: NFCManager gets the id and
        // content, while SimplifiedNFCManager also gets the tag type between them.
        Assert.Equal("04E1|game1", manager.got[^1]);
        Assert.Equal(new[] { "04E1|NTAG213|game1" }, reader.got);

        // Without a reader the default adapter is null, as on an Android device that has no NFC
        // hardware.
        nfc.isPresent = false;
        Assert.Null(adapterClass.CallStatic<AndroidJavaObject>("getDefaultAdapter", activity));
    }
}
