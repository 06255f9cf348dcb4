using System.Diagnostics;
using SDL;
using Nubero.Engine.UI;
using SkiaSharp;
using static SDL.SDL3;

namespace Nubero.Engine.Desktop;

/// <summary>
/// The desktop host: an SDL3 window, the event pump and frame pacing around the engine's frame loop.
/// Each frame the engine draws into the frame surface; the host uploads it to a streaming texture and
/// presents it.
/// </summary>
public sealed unsafe class DesktopHost : IDisposable
{
    readonly DesktopOptions options;
    SDL_Window* window;
    SDL_Renderer* renderer;
    SDL_Texture* texture;
    int textureWidth, textureHeight;
    readonly Stopwatch clock = Stopwatch.StartNew();
    bool running;

    /// <summary>Every window event, before the engine's frame (the input mapping listens here).</summary>
    public event Action<SDL_Event>? windowEvent;

    /// <summary>Asked each frame for the surface the engine drew into (null: nothing to show yet).</summary>
    public Func<SKSurface?>? frameSurface;

    /// <summary>Told when the drawable size in pixels changes: width, height, pixel density.</summary>
    public event Action<int, int, float>? resized;

    public int pixelWidth { get; private set; }
    public int pixelHeight { get; private set; }
    public float pixelDensity { get; private set; } = 1f;
    public int logicalWidth { get; private set; }
    public int logicalHeight { get; private set; }

    internal SDL_Window* Window => window;

    /// <summary>SDL's name of the renderer that presents ("opengl", "software", ...).</summary>
    public string rendererName { get; } = "";

    public DesktopHost(DesktopOptions options)
    {
        this.options = options;
        // Without a GPU the GL driver is a CPU rasterizer (a shader compiler of tens of MB and a thread per core)
        // copying a frame Skia already drew on the CPU: the frame goes to the window directly instead.
        bool direct = !HasGpu();
        if (direct) SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        // On an X display with no Wayland session, probing Wayland first only prints its runtime-folder error.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && SDL_GetHint(SDL_HINT_VIDEO_DRIVER) == null)
            SDL_SetHint(SDL_HINT_VIDEO_DRIVER, "x11");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
            throw new InvalidOperationException("窗口系统初始化失败: " + SDL_GetError());
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        window = SDL_CreateWindow(options.title, options.width, options.height, flags);
        if (window == null) throw new InvalidOperationException("无法创建窗口: " + SDL_GetError());
        windowSurfaceOnly = direct;
        if (direct)
        {
            // The window's own surface takes the frame's changed pixels and sends only those to the screen. A
            // software renderer would copy and convert the whole frame each present and fake vsync with a sleep
            // the frame pacing does already.
            rendererName = "window surface";
        }
        else
        {
            renderer = SDL_CreateRenderer(window, (Utf8String)null);
            if (renderer == null) throw new InvalidOperationException("无法创建渲染器: " + SDL_GetError());
            vsync = options.vsync && SDL_SetRenderVSync(renderer, 1);
            if (!options.vsync) SDL_SetRenderVSync(renderer, 0);
            rendererName = SDL_GetRendererName(renderer) ?? "";
        }
        ReadRefreshRate();
        Debug.Log($"[DesktopHost] 渲染器 {rendererName}, 垂直同步{(vsync ? "开启" : "关闭, 按帧率休眠")}, 屏幕刷新 {(refreshRate > 0 ? $"{refreshRate:0.#} Hz" : "未知")}");
        UpdateSizes();
    }

    /// <summary>
    /// False only where no GPU can be reached (Linux without a render node or vendor device); elsewhere, and
    /// when SDL_RENDER_DRIVER names a renderer, SDL chooses as usual.
    /// </summary>
    static bool HasGpu()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_RENDER_DRIVER"))) return true;
        try
        {
            return (Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any())
                || File.Exists("/dev/nvidia0");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    void UpdateSizes()
    {
        int w, h, pw, ph;
        SDL_GetWindowSize(window, &w, &h);
        SDL_GetWindowSizeInPixels(window, &pw, &ph);
        logicalWidth = w;
        logicalHeight = h;
        float density = w > 0 ? (float)pw / w : 1f;
        bool changed = pw != pixelWidth || ph != pixelHeight || density != pixelDensity;
        pixelWidth = Math.Max(1, pw);
        pixelHeight = Math.Max(1, ph);
        pixelDensity = density;
        if (changed) resized?.Invoke(pixelWidth, pixelHeight, pixelDensity);
    }

    /// <summary>Logged once the first frame is on screen (the start-up bench stops its clock at it).</summary>
    public const string FirstFrameShown = "[DesktopHost] 第一帧已显示";

    /// <summary>Seconds since the host started, from the real clock.</summary>
    public double now => clock.Elapsed.TotalSeconds;

    /// <summary>
    /// Runs the frame loop until the window closes or the app quits. <paramref name="boot"/> runs once on the
    /// main thread before the first frame (it loads the first scene). Returns the exit code.
    /// </summary>
    public int Run(Action boot)
    {
        MainThread.BindToCurrentThread();
        using var driver = MainThread.RegisterDriver();
        Time.SetClock(() => now);
        resized?.Invoke(pixelWidth, pixelHeight, pixelDensity);
        boot();
        running = true;
        double last = now;
        int frames = 0;
        int exitCode = 0;
        while (running && !Application.quitRequested)
        {
            double frameStart = now;
            PumpEvents();
            if (!running) break;
            float dt = (float)(frameStart - last);
            last = frameStart;
            // A hidden window keeps running the app but draws and presents nothing.
            FrameRenderer.suspended = hidden;
            EngineRuntime.RunFrame(frames == 0 ? 1f / 60f : dt);
            ApplyWindowTitle();
            if (!FrameRenderer.lastFrameKept) NoteDrawn(FrameRenderer.lastDrawnArea);
            if (!hidden && (!FrameRenderer.lastFrameKept || needPresent || frames == 0))
            {
                Present(frames == 0 || needPresent ? null : drawnSincePresent);
                needPresent = false;
                if (frames == 0) Debug.Log(FirstFrameShown);
                foreach (var label in PresentNotices.Take()) Debug.Log($"{PresentNotices.LinePrefix}{label} ({now * 1000:0} ms)");
            }
            frames++;

            if (options.screenshotPath != null)
            {
                bool due = options.screenshotAfterSeconds is float s ? now >= s : frames >= options.screenshotAfterFrames;
                if (due)
                {
                    exitCode = SaveScreenshot(options.screenshotPath) ? 0 : 1;
                    break;
                }
            }
            if (options.quitAfterSeconds > 0 && now >= options.quitAfterSeconds) break;
            if (memoryReports < MemoryReportTimes.Length && now >= MemoryReportTimes[memoryReports])
            {
                // At rest after start, and again after a sign-in: where the resident memory goes.
                memoryReports++;
                Debug.Log(MemoryReport.Text());
            }
            lastFrameWorkSeconds = now - frameStart;
            // At rest (a screen closed, nobody touching): what the closed screens left goes back to the system, the
            // managed heap's garbage and empty space when either grew large (its finalized drawing objects free
            // native memory), the glyph strikes past what home draws, then the freed pages the C heap keeps.
            if (now >= nextHeapTrimAt && Resting())
            {
                nextHeapTrimAt = now + HeapTrimSeconds;
                long heap = GC.GetTotalMemory(false);
                long slack = GC.GetGCMemoryInfo().TotalCommittedBytes - heap;
                if (slack > ManagedSlackLimit || heap - heapAfterRestCollection > ManagedGrowthLimit)
                {
                    GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                    heapAfterRestCollection = GC.GetTotalMemory(false);
                    Debug.Log($"[DesktopHost] 静止时整理托管堆: {heap / 1048576.0:0.0} → {heapAfterRestCollection / 1048576.0:0.0} MB, 空闲 {slack / 1048576.0:0.0} MB");
                }
                if (FontLibrary.TrimGlyphCacheAtRest()) Debug.Log("[DesktopHost] 静止时清空字形缓存");
                if (NativeHeap.TrimIfKeepingMuch()) Debug.Log("[DesktopHost] 静止时归还 C 堆空闲页");
            }
            Pace(frameStart);
        }
        Application.RaiseQuitting();
        return exitCode;
    }

    /// <summary>Committed but unused managed memory a resting window gives back with a full compacting collection.</summary>
    public const long ManagedSlackLimit = 8L << 20;

    /// <summary>
    /// Growth of the managed heap since the last collection at rest that has a resting window collect again: what
    /// the closed screens left is garbage a resting window, allocating little, would otherwise keep for minutes.
    /// </summary>
    public const long ManagedGrowthLimit = 8L << 20;

    long heapAfterRestCollection;

    /// <summary>How often, at most, a resting window checks what the C heap keeps freed.</summary>
    public const double HeapTrimSeconds = 2.0;

    double nextHeapTrimAt;

    /// <summary>How long the last frame kept the main thread busy: events, the engine's frame and the present, not the sleep after.</summary>
    public double lastFrameWorkSeconds { get; private set; }

    /// <summary>Sleeps what is left of the frame (see <see cref="FrameSeconds"/>).</summary>
    void Pace(double frameStart)
    {
        double left = FrameSeconds(hidden, focused, Resting(), Application.targetFrameRate, refreshRate) - (now - frameStart);
        if (left > 0.0005) SDL_DelayNS((ulong)(left * 1e9));
    }

    /// <summary>Frames a second of a window that shows but has not the focus: the mascots still move, at less cost.</summary>
    public const int UnfocusedFrameRate = 20;

    /// <summary>Frames a second at rest: no input for <see cref="RestAfterSeconds"/> and frames that only redraw a small part (a breathing mascot).</summary>
    public const int RestingFrameRate = 30;

    public const double RestAfterSeconds = 1.0;

    double lastInput;

    /// <summary>True when nobody touched the window for a while and the last frame changed little of it.</summary>
    bool Resting() => IsResting(now - lastInput, FrameRenderer.lastFrameKept, FrameRenderer.lastDrawnArea, pixelWidth, pixelHeight);

    /// <summary>
    /// At rest: no input for <see cref="RestAfterSeconds"/>, and the last frame was kept or drew again at most half
    /// the window (a breathing mascot's pose, a blinking caret); a frame drawn whole (a page sliding in) is not.
    /// </summary>
    public static bool IsResting(double secondsSinceInput, bool frameKept, SKRectI drawnArea, int pixelWidth, int pixelHeight)
    {
        if (secondsSinceInput < RestAfterSeconds) return false;
        if (frameKept) return true;
        return (long)drawnArea.Width * drawnArea.Height * 2 <= (long)pixelWidth * pixelHeight;
    }

    /// <summary>
    /// How long a frame lasts: the app's target rate, else 60 a second (a present that waits for the display's
    /// vsync has used the time already), never faster than the display refreshes; at rest at most
    /// <see cref="RestingFrameRate"/> a second, a window without the focus at most <see cref="UnfocusedFrameRate"/>;
    /// a hidden or covered one wakes 10 times a second.
    /// </summary>
    public static double FrameSeconds(bool hidden, bool focused, bool resting, int targetFrameRate, float refreshRate)
    {
        if (hidden) return 0.1;
        double target = targetFrameRate > 0 ? 1.0 / targetFrameRate : 1.0 / 60.0;
        // Frames faster than the display refreshes are never seen (a virtual screen's vsync may not wait).
        if (refreshRate > 0) target = Math.Max(target, 1.0 / refreshRate);
        if (resting) target = Math.Max(target, 1.0 / RestingFrameRate);
        if (!focused) target = Math.Max(target, 1.0 / UnfocusedFrameRate);
        return target;
    }

    /// <summary>Whether the display's vsync paces the presents.</summary>
    public bool vsync { get; }

    /// <summary>Refreshes a second of the display the window is on (0 when it does not say).</summary>
    public float refreshRate { get; private set; }

    void ReadRefreshRate()
    {
        var mode = SDL_GetCurrentDisplayMode(SDL_GetDisplayForWindow(window));
        refreshRate = mode != null && mode->refresh_rate > 0 ? mode->refresh_rate : 0f;
    }

    // The frame surface's pixels drawn since the last present: only they go into the texture.
    SKRectI drawnSincePresent;

    void NoteDrawn(SKRectI area)
    {
        if (area.IsEmpty) return;
        drawnSincePresent = drawnSincePresent.IsEmpty ? area : SKRectI.Union(drawnSincePresent, area);
    }

    static readonly double[] MemoryReportTimes = { 20.0, 60.0 };
    bool hidden, needPresent;
    // Until the window system says otherwise the window counts as focused (a virtual screen may never say).
    bool focused = true;
    int memoryReports;

    string? shownTitle;

    void ApplyWindowTitle()
    {
        string title;
        try { title = Application.windowTitle?.Invoke() ?? options.title; }
        catch (Exception e)
        {
            Debug.LogWarning("[DesktopHost] 窗口标题读取失败: " + e.Message);
            title = options.title;
        }
        if (title == shownTitle) return;
        shownTitle = title;
        SDL_SetWindowTitle(window, title);
    }

    void PumpEvents()
    {
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            // Keys, text, mouse, touch and pens: someone is using the window, frames go at the full rate.
            if (e.type is >= (uint)SDL_EventType.SDL_EVENT_KEY_DOWN and < (uint)SDL_EventType.SDL_EVENT_CLIPBOARD_UPDATE
                or >= (uint)SDL_EventType.SDL_EVENT_PEN_PROXIMITY_IN and < (uint)SDL_EventType.SDL_EVENT_CAMERA_DEVICE_ADDED)
                lastInput = now;
            switch ((SDL_EventType)e.type)
            {
                case SDL_EventType.SDL_EVENT_QUIT:
                case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                    running = false;
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                    focused = true;
                    Application.SetFocus(true);
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                    focused = false;
                    Application.SetFocus(false);
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
                    hidden = true;
                    Application.SetPaused(true);
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_HIDDEN:
                case SDL_EventType.SDL_EVENT_WINDOW_OCCLUDED:
                    hidden = true;
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
                case SDL_EventType.SDL_EVENT_WINDOW_SHOWN:
                    hidden = false;
                    needPresent = true;
                    Application.SetPaused(false);
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
                    hidden = false;
                    needPresent = true;
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
                case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
                case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
                    needPresent = true;
                    UpdateSizes();
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_CHANGED:
                    ReadRefreshRate();
                    break;
                case SDL_EventType.SDL_EVENT_LOW_MEMORY:
                    Application.RaiseLowMemory();
                    break;
            }
            try { windowEvent?.Invoke(e); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    /// <summary>Uploads the frame surface to the window and shows it.</summary>
    public void Present() => Present(null);

    /// <summary>
    /// Uploads the pixels of <paramref name="changed"/> (null: all of them) to the window's texture and shows it.
    /// An opaque frame covers the window, so it replaces what is there instead of being blended over a clear.
    /// </summary>
    void Present(SKRectI? changed)
    {
        var surface = frameSurface?.Invoke();
        var pixmap = surface?.PeekPixels();
        bool opaque = FrameRenderer.clearColor.a >= 1f;
        drawnSincePresent = SKRectI.Empty;
        if (windowSurfaceOnly)
        {
            PresentToWindowSurface(pixmap, changed, opaque);
            return;
        }
        if (pixmap == null || !opaque)
        {
            SDL_SetRenderDrawColor(renderer, 0xFF, 0xF6, 0xE8, 0xFF);
            SDL_RenderClear(renderer);
        }
        if (pixmap != null)
        {
            var all = new SKRectI(0, 0, pixmap.Width, pixmap.Height);
            var area = EnsureTexture(pixmap.Width, pixmap.Height) || changed is not { } c ? all : SKRectI.Intersect(c, all);
            if (!area.IsEmpty)
            {
                var rect = new SDL_Rect { x = area.Left, y = area.Top, w = area.Width, h = area.Height };
                var first = pixmap.GetPixels() + area.Top * pixmap.RowBytes + area.Left * pixmap.BytesPerPixel;
                SDL_UpdateTexture(texture, &rect, first, pixmap.RowBytes);
            }
            SDL_SetTextureBlendMode(texture, opaque ? SDL_BlendMode.SDL_BLENDMODE_NONE : SDL_BlendMode.SDL_BLENDMODE_BLEND);
            SDL_RenderTexture(renderer, texture, null, null);
        }
        SDL_RenderPresent(renderer);
    }

    readonly bool windowSurfaceOnly;
    bool windowSurfaceFailed;

    /// <summary>
    /// Copies the changed pixels (null: all) into the window's surface and sends that area to the screen; the
    /// surface keeps the rest from before. A new or resized surface, and a frame that is not opaque (drawn over
    /// the cream background), take the whole frame.
    /// </summary>
    void PresentToWindowSurface(SKPixmap? pixmap, SKRectI? changed, bool opaque)
    {
        var target = SDL_GetWindowSurface(window);
        if (target == null)
        {
            if (!windowSurfaceFailed) Debug.LogError("[DesktopHost] 无法取得窗口画面: " + SDL_GetError());
            windowSurfaceFailed = true;
            return;
        }
        var all = new SKRectI(0, 0, target->w, target->h);
        bool fresh = target != lastWindowSurface;
        lastWindowSurface = target;
        var area = fresh || !opaque || pixmap == null || changed is not { } c ? all : SKRectI.Intersect(c, all);
        if (area.IsEmpty) return;
        var rect = new SDL_Rect { x = area.Left, y = area.Top, w = area.Width, h = area.Height };
        if (pixmap == null || !opaque || pixmap.Width < target->w || pixmap.Height < target->h)
            SDL_FillSurfaceRect(target, &rect, SDL_MapSurfaceRGB(target, 0xFF, 0xF6, 0xE8));
        if (pixmap != null)
        {
            // An opaque frame in the surface's own byte order is a plain copy of rows; anything else converts or blends.
            var bgra = SKImageInfo.PlatformColorType != SKColorType.Rgba8888;
            var format = bgra ? SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888 : SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888;
            if (opaque && bgra && target->format == SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888) format = SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888;
            var source = SDL_CreateSurfaceFrom(pixmap.Width, pixmap.Height, format, pixmap.GetPixels(), pixmap.RowBytes);
            if (source != null)
            {
                SDL_SetSurfaceBlendMode(source, opaque ? SDL_BlendMode.SDL_BLENDMODE_NONE : SDL_BlendMode.SDL_BLENDMODE_BLEND);
                SDL_BlitSurface(source, &rect, target, &rect);
                SDL_DestroySurface(source);
            }
        }
        if (area == all) SDL_UpdateWindowSurface(window);
        else SDL_UpdateWindowSurfaceRects(window, &rect, 1);
    }

    SDL_Surface* lastWindowSurface;

    /// <summary>Makes the texture the frame's size; true when it was made anew (it holds nothing yet).</summary>
    bool EnsureTexture(int w, int h)
    {
        if (texture != null && w == textureWidth && h == textureHeight) return false;
        if (texture != null) SDL_DestroyTexture(texture);
        // Skia's native 32-bit order on little-endian machines is BGRA in memory.
        var format = SKImageInfo.PlatformColorType == SKColorType.Rgba8888
            ? SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888
            : SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888;
        texture = SDL_CreateTexture(renderer, format, SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING, w, h);
        textureWidth = w;
        textureHeight = h;
        return true;
    }

    /// <summary>Writes the last drawn frame as PNG.</summary>
    public bool SaveScreenshot(string path)
    {
        var surface = frameSurface?.Invoke();
        if (surface == null)
        {
            Debug.LogError("[DesktopHost] 没有可保存的画面");
            return false;
        }
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var image = surface.Snapshot();
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            using var fs = File.Create(path);
            data.SaveTo(fs);
            Debug.Log($"[DesktopHost] 截图已保存: {path} ({image.Width}x{image.Height})");
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError($"[DesktopHost] 截图保存失败: {e.Message}");
            return false;
        }
    }

    /// <summary>Starts or stops OS text input (and the IME) for the focused field; the rect is in logical window pixels.</summary>
    public void SetTextInput(bool on, Rect? caretArea = null)
    {
        if (on)
        {
            SDL_StartTextInput(window);
            if (caretArea is Rect r)
            {
                var rect = new SDL_Rect { x = (int)r.x, y = (int)r.y, w = Math.Max(1, (int)r.width), h = Math.Max(1, (int)r.height) };
                SDL_SetTextInputArea(window, &rect, 0);
            }
        }
        else SDL_StopTextInput(window);
    }

    public void Dispose()
    {
        if (texture != null) { SDL_DestroyTexture(texture); texture = null; }
        if (renderer != null) { SDL_DestroyRenderer(renderer); renderer = null; }
        if (window != null) { SDL_DestroyWindow(window); window = null; }
        SDL_Quit();
    }
}
