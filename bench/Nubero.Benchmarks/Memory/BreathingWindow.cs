using System.Diagnostics;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Nubero.Benchmarks.Memory;

/// <summary>
/// The floor of a resting home screen: a bare SDL3 + SkiaSharp window (software renderer, 450 x 975) that does only
/// what a breathing mascot needs, 30 times a second: draws a mascot-sized area again (a few antialiased, outlined
/// shapes that swell and sway) over a kept background and uploads that area to the window. The memory mode runs it
/// beside the program to give its share of a core at rest as a ratio.
/// </summary>
public static class BreathingWindow
{
    public static unsafe int Run()
    {
        // As the program's host does without a GPU: the frame goes to the window's own surface, no GL in between.
        SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS)) return 1;
        const int w = 450, h = 975;
        var window = SDL_CreateWindow("breathing", w, h, 0);
        var renderer = SDL_CreateRenderer(window, "software");
        using var surface = SKSurface.Create(new SKImageInfo(w, h));
        var canvas = surface.Canvas;
        using var ground = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
            [new SKColor(0xFF, 0xF6, 0xE8), new SKColor(0xC8, 0xE6, 0xB0)], SKShaderTileMode.Clamp) };
        canvas.DrawRect(0, 0, w, h, ground);
        using var background = surface.Snapshot();
        using var fill = new SKPaint { IsAntialias = true, Color = new SKColor(0xF0, 0x8A, 0x18) };
        using var belly = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xF6, 0xE8) };
        using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(0x40, 0x2E, 0x29) };
        var format = SKImageInfo.PlatformColorType == SKColorType.Rgba8888 ? SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888 : SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888;
        var texture = SDL_CreateTexture(renderer, format, SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING, w, h);
        // The frame is opaque: it replaces the window's pixels rather than blending over them.
        SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_NONE);
        var pixmap = surface.PeekPixels();
        SDL_UpdateTexture(texture, null, pixmap.GetPixels(), pixmap.RowBytes);
        var area = SKRectI.Create(95, 370, 265, 390);
        var clock = Stopwatch.StartNew();
        bool running = true;
        while (running)
        {
            double start = clock.Elapsed.TotalSeconds;
            SDL_Event e;
            while (SDL_PollEvent(&e))
                if (e.type == (uint)SDL_EventType.SDL_EVENT_QUIT || e.type == (uint)SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED) running = false;
            float breath = (float)Math.Sin(start * Math.PI / 0.8);
            canvas.Save();
            canvas.ClipRect(SKRect.Create(area.Left, area.Top, area.Width, area.Height));
            canvas.DrawImage(background, 0, 0);
            canvas.Translate(area.MidX, area.Bottom - 20);
            canvas.RotateDegrees(breath * 2.5f);
            canvas.Scale(1 - 0.01f * breath, 1 + 0.03f * breath);
            for (int i = 0; i < 12; i++)
            {
                // Body, head, ears, arms, feet and tail: a dozen outlined parts like the mascot's.
                var oval = SKRect.Create(-110 + i % 4 * 55, -340 + i / 4 * 100, 110, 90);
                canvas.DrawOval(oval, i % 3 == 0 ? belly : fill);
                canvas.DrawOval(oval, outline);
            }
            canvas.Restore();
            var rect = new SDL_Rect { x = area.Left, y = area.Top, w = area.Width, h = area.Height };
            SDL_UpdateTexture(texture, &rect, pixmap.GetPixels() + area.Top * pixmap.RowBytes + area.Left * 4, pixmap.RowBytes);
            SDL_RenderTexture(renderer, texture, null, null);
            SDL_RenderPresent(renderer);
            double left = 1.0 / 30 - (clock.Elapsed.TotalSeconds - start);
            if (left > 0) SDL_DelayNS((ulong)(left * 1e9));
        }
        SDL_DestroyTexture(texture);
        SDL_DestroyRenderer(renderer);
        SDL_DestroyWindow(window);
        SDL_Quit();
        return 0;
    }
}
