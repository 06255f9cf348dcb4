using System.Globalization;
using System.Text.Json;
using Nubero.Platform.Location;
using Nubero.Platform.Nfc;
using Nubero.Platform.Permissions;
using Nubero.Platform.Pictures;
using Nubero.Platform.Urls;

namespace Nubero.Platform.Native;

/// <summary>
/// The native classes the desktop offers, each answering from the device stand-ins: the player's activity (package
/// name and manager, starting settings pages and links), the public folders and the media scanner, the SDK level,
/// intents and URIs, the process's memory figures, and the app's own native helpers for the gallery, location,
/// camera permission and NFC, and the keep-alive service (<see cref="DesktopKeepAliveService"/>). The system services
/// such as the record of past process exits have no desktop form (asking the activity for one fails).
/// </summary>
public static class DesktopNativeClasses
{
    public const string GalleryPhotoBridge = "com.kestrel3d.player.GalleryPhotoBridge";
    public const string LocationPermissionHelper = "com.kestrel3d.player.LocationPermissionHelper";
    public const string CameraPermissionHelper = "com.kestrel3d.player.CameraPermissionHelper";
    public const string KeepAliveService = DesktopKeepAliveService.ClassName;

    /// <summary>
    /// These values do double duty: the Settings and Intent classes hand them out as fields, and
    /// Start compares an intent's action with them to choose a page.
    /// </summary>
    public const string ApplicationDetailsSettings = "android.settings.APPLICATION_DETAILS_SETTINGS";
    public const string LocationSourceSettings = "android.settings.LOCATION_SOURCE_SETTINGS";
    public const string NfcSettings = "android.settings.NFC_SETTINGS";
    public const string ActionView = "android.intent.action.VIEW";

    /// <summary>Settings pages and links the activity was asked to start, oldest first (intent action, data).</summary>
    public static List<(string action, string data)> StartedActivities { get; } = new();

    /// <summary>
    /// Built while the type initialises, when Activity already loops over ClipPhotoMethods. That
    /// works because ClipPhotoMethods is a computed property; as a static field declared further
    /// down it would still be null here.
    /// </summary>
    static readonly NativeObject activity = Activity();

    internal static void RegisterAll()
    {
        // The list is static, so requests from before a repeated registration would otherwise stay
        // in it.
        StartedActivities.Clear();
        Add(new NativeClass(NativeBridge.PlayerClassName).Field("currentActivity", activity));
        // Only the exact name "DCIM" maps to picturesFolder; "Pictures", another name or a missing
        // argument gives picturesRoot.
        Add(new NativeClass("android.os.Environment")
            .Field("DIRECTORY_PICTURES", "Pictures")
            .Field("DIRECTORY_DCIM", "DCIM")
            .Static("getExternalStoragePublicDirectory", a => JavaFile(Arg<string>(a, 0) == "DCIM" ? DeviceSettings.picturesFolder : DeviceSettings.picturesRoot)));
        Add(new NativeClass("android.media.MediaScannerConnection").Static("scanFile", a =>
        {
            // Argument 0, the Android context, is skipped. A missing or wrongly typed array counts
            // as empty, so nothing is recorded, and a completion callback passed after the arrays
            // is not called.
            var paths = Arg<string[]>(a, 1) ?? Array.Empty<string>();
            var mimes = Arg<string[]>(a, 2) ?? Array.Empty<string>();
            // The two arrays may differ in length: three paths with one MIME type record the
            // second and third path with an empty type.
            for (int i = 0; i < paths.Length; i++) PictureLibrary.Current.RecordScan(paths[i], i < mimes.Length ? mimes[i] : "");
            return null;
        }));
        // Both fields are functions over the one sdkLevel setting, so number and release name
        // agree: level 34 goes with release "14".
        Add(new NativeClass("android.os.Build$VERSION")
            .Field("SDK_INT", (Func<object?>)(() => DeviceSettings.sdkLevel))
            .Field("RELEASE", (Func<object?>)(() => AndroidRelease(DeviceSettings.sdkLevel))));
        Add(new NativeClass("android.provider.Settings")
            .Field("ACTION_APPLICATION_DETAILS_SETTINGS", ApplicationDetailsSettings)
            .Field("ACTION_LOCATION_SOURCE_SETTINGS", LocationSourceSettings)
            .Field("ACTION_NFC_SETTINGS", NfcSettings));
        Add(new NativeClass("android.net.Uri").Static("parse", a => UriObject(Arg<string>(a, 0) ?? "")));
        // Stands for several Java constructors by looking at argument types: a first argument that
        // is not a string leaves the action empty, and a second one counts as data only when it is
        // a Uri object.
        Add(new NativeClass("android.content.Intent")
            .Field("ACTION_VIEW", ActionView)
            .Constructor(a => Intent(a.Length > 0 && a[0] is string action ? action : "", a.Length > 1 && a[1] is INativeObject u && u.className == "android.net.Uri" ? u.ToString()! : "")));
        // The wrapped intent is dropped. Callers only need an object to pass on to
        // enableForegroundDispatch, which ignores its arguments.
        Add(new NativeClass("android.app.PendingIntent").Static("getActivity", _ => new NativeObject("android.app.PendingIntent")));
        // Answers null without NFC hardware, as Android does, so callers must check before using
        // the adapter.
        Add(new NativeClass("android.nfc.NfcAdapter").Static("getDefaultAdapter", _ => NfcService.Current.isPresent ? NfcAdapter() : null));
        Add(new NativeClass("android.os.Process")
            .Field("is64Bit", (Func<object?>)(() => Environment.Is64BitProcess))
            .Static("is64Bit", _ => Environment.Is64BitProcess)
            .Static("myPid", _ => Environment.ProcessId));
        // The heap size dates from the last collection while the allocated total is current, so
        // their difference can go below zero and is clamped. A 100 MB heap with 60 MB allocated
        // gives 40 MB free; with 130 MB allocated it gives 0.
        Add(new NativeClass("java.lang.Runtime").Static("getRuntime", _ => new NativeObject("java.lang.Runtime")
            .Method("totalMemory", _ => GC.GetGCMemoryInfo().HeapSizeBytes)
            .Method("freeMemory", _ => Math.Max(0L, GC.GetGCMemoryInfo().HeapSizeBytes - GC.GetTotalMemory(false)))
            .Method("maxMemory", _ => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes)));
        // Native use is estimated as the process's private bytes less the managed heap, never
        // below 0. getPss answers in kilobytes from the working set: 209715200 bytes give 204800.
        Add(new NativeClass("android.os.Debug")
            .Static("getNativeHeapAllocatedSize", _ => Math.Max(0L, System.Diagnostics.Process.GetCurrentProcess().PrivateMemorySize64 - GC.GetTotalMemory(false)))
            .Static("getPss", _ => System.Diagnostics.Process.GetCurrentProcess().WorkingSet64 / 1024));
        Add(new NativeClass(GalleryPhotoBridge)
            .Static("QueryRecentImages", a => QueryRecentImages(Arg<int>(a, 0), Arg<int>(a, 1), Arg<int>(a, 2)))
            .Static("CacheImage", a => PictureLibrary.Current.CacheCopy(Arg<string>(a, 0) ?? "", Arg<int>(a, 1)) ?? "")
            .Static("GetPhotoAccessDebugInfo", _ =>
                $"desktop pictures folder={PictureLibrary.Current.folder}, sdk={DeviceSettings.sdkLevel}, " +
                $"images={Permission.HasUserAuthorizedPermission(Permission.ReadMediaImages)}, storage={Permission.HasUserAuthorizedPermission(Permission.ExternalStorageRead)}"));
        // Either precision is enough to count as permitted, though a request asks for both. The
        // request returns null, so the outcome has to be read through hasLocationPermission.
        Add(new NativeClass(LocationPermissionHelper)
            .Static("hasLocationPermission", _ => Permission.HasUserAuthorizedPermission(Permission.FineLocation) || Permission.HasUserAuthorizedPermission(Permission.CoarseLocation))
            .Static("requestLocationPermission", _ => { Permission.RequestUserPermissions(new[] { Permission.FineLocation, Permission.CoarseLocation }); return null; })
            .Static("isGPSEnabled", _ => LocationService.Current.isEnabledByUser)
            .Static("openLocationSettings", _ => { Start(LocationSourceSettings, ""); return null; }));
        Add(new NativeClass(CameraPermissionHelper)
            .Static("Initialize", _ => null)
            .Static("HasCameraPermission", _ => Permission.HasUserAuthorizedPermission(Permission.Camera))
            .Static("RequestCameraPermission", _ => { Permission.RequestUserPermission(Permission.Camera); return null; }));
        Add(DesktopBluetoothSco.Class());
        Add(DesktopKeepAliveService.Class());
        WebView.DesktopWebView.Register();
        // Callers may pass the two numbers as int; Arg widens them to long.
        Add(new NativeClass(Countdown.DesktopCountdowns.PluginClassName)
            .Static("show", a => { Countdown.DesktopCountdowns.Show(Arg<string>(a, 0), Arg<string>(a, 1), Arg<long>(a, 2), Arg<long>(a, 3)); return null; })
            .Static("cancel", a => { Countdown.DesktopCountdowns.Cancel(Arg<string>(a, 0)); return null; }));
    }

    static void Add(NativeClass c) => NativeBridge.Register(c.name, c);

    /// <summary>
    /// Reads argument i as T, or gives T's default when it is absent, null or unconvertible, so a
    /// missing int looks the same as 0. Arg of int turns "12" into 12 and "abc" into 0; a number
    /// outside T's range raises OverflowException instead.
    /// </summary>
    static T? Arg<T>(object?[] a, int i)
    {
        if (i >= a.Length || a[i] == null) return default;
        // Arrays and native objects can only pass here, because ChangeType handles simple
        // convertible values.
        if (a[i] is T t) return t;
        try { return (T)System.Convert.ChangeType(a[i]!, typeof(T), CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is InvalidCastException or FormatException) { return default; }
    }

    /// <summary>
    /// Levels beyond the table take its ends: 36 gives "15" and 28 or lower gives "9".
    /// </summary>
    static string AndroidRelease(int sdk) => sdk switch { >= 35 => "15", 34 => "14", 33 => "13", 32 or 31 => "12", 30 => "11", 29 => "10", _ => "9" };

    static NativeObject Activity()
    {
        var a = new NativeObject("android.app.Activity");
        // The application context is the activity itself, so code that goes through the context
        // finds the same methods.
        a.Method("getApplicationContext", _ => a)
            .Method("getPackageName", _ => Application.identifier)
            .Method("getClass", _ => new NativeObject("java.lang.Class").Field("name", "android.app.Activity"))
            .Method("getPackageManager", _ => PackageManager())
            .Method("startActivity", args =>
            {
                // An argument that is not a native object is ignored without an error, and an
                // action or data value that is not a string is passed on as empty.
                if (args.Length > 0 && args[0] is INativeObject intent)
                    Start(intent.Get("action") as string ?? "", intent.Get("data") as string ?? "");
                return null;
            })
            .Method("getSystemService", args => throw new AndroidJavaException("java.lang.UnsupportedOperationException: 桌面版没有系统服务 " + Arg<string>(args, 0)));
        // Each pass has its own circle and album variables, so each lambda keeps its own pair. The
        // call itself answers null; the path reaches the scene through SendMessage.
        foreach (var (method, circle, album) in ClipPhotoMethods)
            a.Method(method, args => { ClipPhoto(circle, album, Arg<string>(args, 0) ?? "", Arg<string>(args, 1) ?? ""); return null; });
        return a;
    }

    /// <summary>The activity's clipped-photo calls: circle or rectangle, from the album or the camera.</summary>
    public static (string method, bool circle, bool album)[] ClipPhotoMethods =>
    [
        ("TakeCircleClipPhoto", true, false),
        ("TakeCircleClipPotolFromAlbum", true, true),
        ("TakeRectClipPhoto", false, false),
        ("TakeRectClipPotolFromAlbum", false, true),
    ];

    /// <summary>
    /// Takes or picks a photo, clips it (a circle cut from the centre square, or the whole rectangle) into a PNG in
    /// the cache folder and sends its path to the scene object's method; a blank path when nothing was chosen.
    /// </summary>
    static void ClipPhoto(bool circle, bool album, string objectName, string method)
    {
        void Deliver(string picked)
        {
            // Nothing picked and a failed clip both end as an empty path, and the message is sent
            // either way, so the scene object is not left waiting.
            string path = picked.Length > 0 ? Clip(picked, circle) : "";
            NativeBridge.SendMessage(objectName, method, path);
        }
        if (album) PictureLibrary.Current.Pick(Deliver);
        else CameraCapture.Capture(p => Deliver(p));
    }

    static string Clip(string source, bool circle)
    {
        var photo = ImageConversion.DecodeFile(source, 2048);
        if (photo == null) return "";
        try
        {
            int side = Math.Min(photo.width, photo.height);
            var area = circle ? new Vector2(side, side) : new Vector2(photo.width, photo.height);
            // Centres the square along the longer side: a 1600 by 900 photo gives side 900 and
            // origin (350, 0). Integer division keeps the origin on whole pixels when the
            // difference is odd.
            var origin = circle ? new Vector2((photo.width - side) / 2, (photo.height - side) / 2) : Vector2.Zero;
            // The crop must stay readable because EncodeToPNG reads its pixels below.
            var clipped = ImageCropper.Crop(photo, origin, area, new ImageCropper.Settings { ovalSelection = circle, markTextureNonReadable = false });
            var dir = Path.Combine(Application.temporaryCachePath, "ClipPhoto");
            UserFiles.CreateFolder(dir);
            string path = Path.Combine(dir, $"clip_{WallClock.LocalNow:yyyyMMdd_HHmmss_fff}.png");
            // Two crops in the same millisecond (or under a clock that stands still) must not share a file.
            for (int n = 1; File.Exists(path); n++) path = Path.Combine(dir, $"clip_{WallClock.LocalNow:yyyyMMdd_HHmmss_fff}_{n}.png");
            UserFiles.WriteAllBytes(path, clipped.EncodeToPNG());
            GameObject.Destroy(clipped);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk or a denied folder is logged and becomes the blank path, which the scene
            // sees just like a cancelled choice.
            Debug.LogWarning("[ClipPhoto] 保存裁剪照片失败: " + e.Message);
            return "";
        }
        finally
        {
            // Runs after success, a caught write error or an exception that passes through, so the
            // decoded photo is released in each case.
            GameObject.Destroy(photo);
        }
    }

    static NativeObject PackageManager() => new NativeObject("android.content.pm.PackageManager")
        .Method("getPackageInfo", a =>
        {
            var name = Arg<string>(a, 0) ?? "";
            // The app's own package is found without asking UrlOpener. An absent one is reported
            // by throwing, not by null, since Android callers test for an installed app by
            // catching this error.
            if (name == Application.identifier || UrlOpener.Current.IsInstalled(name)) return new NativeObject("android.content.pm.PackageInfo").Field("packageName", name);
            throw new AndroidJavaException("android.content.pm.PackageManager$NameNotFoundException: " + name);
        });

    static NativeObject JavaFile(string path) => new NativeObject("java.io.File")
        .Method("getAbsolutePath", _ => path)
        .Method("getPath", _ => path)
        .Method("exists", _ => Directory.Exists(path) || File.Exists(path))
        .Method("toString", _ => path);

    /// <summary>
    /// The text is set twice on purpose: the property serves C# ToString, which the Intent
    /// constructor and setData use, and the method serves calls through the bridge.
    /// </summary>
    static NativeObject UriObject(string text) => new NativeObject("android.net.Uri") { text = text }.Method("toString", _ => text);

    static NativeObject Intent(string action, string data)
    {
        var intent = new NativeObject("android.content.Intent").Field("action", action).Field("data", data);
        // Each method returns the same intent so that calls can be chained. Action and data are
        // kept as fields because startActivity reads them back; flags, extras and package are
        // accepted and dropped.
        intent.Method("setAction", a => { intent.Set("action", Arg<string>(a, 0) ?? ""); return intent; })
            .Method("setData", a => { intent.Set("data", a.Length > 0 ? a[0]?.ToString() ?? "" : ""); return intent; })
            .Method("setFlags", _ => intent)
            .Method("addFlags", _ => intent)
            .Method("putExtra", _ => intent)
            .Method("setPackage", _ => intent);
        return intent;
    }

    static void Start(string action, string data)
    {
        // Recorded before routing, so a link that fails to open and throws is still listed.
        StartedActivities.Add((action, data));
        switch (action)
        {
            case ApplicationDetailsSettings:
                PermissionService.Current.OpenAppSettings();
                break;
            case NfcSettings:
                NfcService.Current.OpenSettings();
                break;
            // A view intent without data does not match and falls to the default, which only logs,
            // as the location settings page does.
            case ActionView when data.Length > 0:
                if (!UrlOpener.Current.Open(data)) throw new AndroidJavaException("android.content.ActivityNotFoundException: " + data);
                break;
            default:
                Debug.Log("[NativeBridge] 桌面版没有此页面: " + action);
                break;
        }
    }

    /// <summary>
    /// Asks the current NfcService on each call, so an adapter fetched earlier follows a service
    /// installed later.
    /// </summary>
    static NativeObject NfcAdapter() => new NativeObject("android.nfc.NfcAdapter")
        .Method("isEnabled", _ => NfcService.Current.isEnabled)
        .Method("enableForegroundDispatch", _ => { NfcService.Current.EnableForegroundDispatch(); return null; })
        .Method("disableForegroundDispatch", _ => { NfcService.Current.DisableForegroundDispatch(); return null; });

    static string QueryRecentImages(int offset, int limit, int thumbnailSize)
    {
        var lib = PictureLibrary.Current;
        var items = lib.List(offset, limit)
            .Select(e => new { uri = e.uri, thumbnailPath = lib.Thumbnail(e.uri, thumbnailSize > 0 ? thumbnailSize : 256) ?? "" })
            .Where(x => x.thumbnailPath.Length > 0)
            .ToList();
        // The anonymous type's property names, uri and thumbnailPath, become the JSON keys, so
        // renaming them changes what the caller parses.
        return JsonSerializer.Serialize(items);
    }
}
