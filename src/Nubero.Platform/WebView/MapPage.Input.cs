using System.Text.Json;
using Nubero.Engine.UI;

namespace Nubero.Platform.WebView;

/// <summary>The page's pointer: buttons, places and people by a tap, the map by a drag; only outside the engine's rectangles.</summary>
public sealed partial class MapPage
{
    bool pressed, dragging;
    float downX, downY, lastX, lastY;

    /// <summary>
    /// The page's own buttons: the message each posts and where it sits (reference units from the view's corners). The
    /// footprint and locate buttons are the app's own, drawn over the page.
    /// </summary>
    public IEnumerable<(string message, string label, float x, float y)> Buttons(MapPageView view)
    {
        float s = view.scale, w = view.width, h = view.height;
        yield return ("home", "首页", 80 * s, 130 * s);
        if (config.floatingActions)
        {
            yield return ("side-menu", "菜单", w - 80 * s, 130 * s);
            yield return ("game", "游戏", w - 80 * s, 260 * s);
            yield return ("chat", "聊天", w - 80 * s, 390 * s);
        }
    }

    public const float ButtonRadius = 46f;

    /// <summary>
    /// Whether an engine panel covers part of the button at a view point but not all of it (a sheet over the lower
    /// buttons): such a button is not drawn, so that no half of one peeks out; one wholly under a dimmed page stays.
    /// </summary>
    public bool IsCutByEngine(MapPageView view, float x, float y)
    {
        float r = (ButtonRadius + 4) * view.scale, left = view.left + x - r, top = view.top + y - r, right = left + 2 * r, bottom = top + 2 * r;
        bool touched = false;
        foreach (var b in view.blocking)
        {
            if (b.left <= left && b.top <= top && b.right >= right && b.bottom >= bottom) return false;
            touched |= b.left < right && b.right > left && b.top < bottom && b.bottom > top;
        }
        return touched;
    }

    void HandlePointer(MapPageView view)
    {
        var p = Nubero.Engine.UI.Input.mousePosition;
        float sx = p.X, sy = Screen.height - p.Y;
        if (Nubero.Engine.UI.Input.GetMouseButtonDown(0))
        {
            pressed = view.Contains(sx, sy) && !view.IsBlocked(sx, sy);
            dragging = false;
            (downX, downY, lastX, lastY) = (sx, sy, sx, sy);
        }
        if (!pressed) return;
        if (Nubero.Engine.UI.Input.GetMouseButton(0))
        {
            if (!dragging && Math.Abs(sx - downX) + Math.Abs(sy - downY) > DragThreshold)
            {
                dragging = true;
                post("map-user-interaction:start");
            }
            if (dragging) PanBy(sx - lastX, sy - lastY, view.scale);
            (lastX, lastY) = (sx, sy);
        }
        if (Nubero.Engine.UI.Input.GetMouseButtonUp(0) || !Nubero.Engine.UI.Input.GetMouseButton(0))
        {
            pressed = false;
            if (dragging) post("map-interaction:end");
            else Tap(view, sx - view.left, sy - view.top);
            dragging = false;
        }
    }

    /// <summary>A tap at a view point: the topmost of button, person, place, else the bare map.</summary>
    public void Tap(MapPageView view, float x, float y)
    {
        float s = view.scale;
        foreach (var b in Buttons(view))
            if (!IsCutByEngine(view, b.x, b.y) && Near(x, y, b.x, b.y, ButtonRadius * s)) { post(b.message); return; }
        foreach (var f in friends)
        {
            var at = ToView(f.lng, f.lat, view.width, view.height, s);
            if (Near(x, y, at.x, at.y - 20 * s, HitRadius * s))
            {
                post("friend:" + Uri.EscapeDataString(JsonSerializer.Serialize(new { uid = f.uid, nickname = f.nickname, distance = f.distance })));
                return;
            }
        }
        for (int i = spots.Count - 1; i >= 0; i--)
        {
            var at = ToView(spots[i].lng, spots[i].lat, view.width, view.height, s);
            if (Near(x, y, at.x, at.y - 30 * s, HitRadius * s * 1.3f))
            {
                post("trace-point:" + Uri.EscapeDataString(SpotJson(spots[i])));
                return;
            }
        }
        post("map-tap:empty");
    }

    /// <summary>Where a place's marker sits on the screen (top-left origin), for taps by a user or a test.</summary>
    public (float x, float y)? ScreenPointOfSpot(MapPageView view, int id)
    {
        var spot = spots.FirstOrDefault(s => s.id == id);
        if (spot == null) return null;
        var at = ToView(spot.lng, spot.lat, view.width, view.height, view.scale);
        return (view.left + at.x, view.top + at.y - 30 * view.scale);
    }

    public (float x, float y)? ScreenPointOfButton(MapPageView view, string message)
    {
        foreach (var b in Buttons(view))
            if (b.message == message) return (view.left + b.x, view.top + b.y);
        return null;
    }

    static bool Near(float x, float y, float cx, float cy, float r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
}
