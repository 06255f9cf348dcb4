using System.Reflection;

namespace Nubero.Engine.UI;

/// <summary>
/// Whether a pointer's last hit test still holds. Every change the frame tracks (hierarchy, layout,
/// transforms, what shows) and every setting that only hit tests read moves <see cref="version"/> on. A test
/// that read state nothing tracks (an app's hit filter, a graphic's own hit rule, a physics raycaster) clears
/// <see cref="tracked"/> and cannot be kept.
/// </summary>
internal static class HitTestState
{
    static readonly Dictionary<Type, bool> ownRules = new();
    static readonly Type[] raycastArgs = [typeof(Vector2), typeof(Camera)];

    static HitTestState() => EngineRuntime.OnReset(Changed);

    public static long version { get; private set; } = 1;

    /// <summary>True while the hit test under way has read only tracked state.</summary>
    public static bool tracked;

    public static void Changed() => version++;

    /// <summary>Marks the test under way untracked when <paramref name="graphic"/> decides its hits by its own rule.</summary>
    public static void Note(Graphic graphic)
    {
        if (tracked && OwnRule(graphic.GetType())) tracked = false;
    }

    /// <summary>Marks the test under way untracked unless <paramref name="filter"/> reads only rects and settings the engine tracks.</summary>
    public static void Note(ICanvasRaycastFilter filter)
    {
        if (!tracked) return;
        // An image with a hit threshold reads its sprite's pixels, which can change in place.
        if (filter is Image { alphaHitTestMinimumThreshold: > 0f } || OwnRule(filter.GetType())) tracked = false;
    }

    static readonly Dictionary<Type, bool> ownAreas = new();

    /// <summary>True when graphics of <paramref name="type"/> decide by their own rule where they take hits (not their rect).</summary>
    public static bool OwnHitArea(Type type)
    {
        if (ownAreas.TryGetValue(type, out bool own)) return own;
        own = type.GetMethod(nameof(Graphic.Raycast), raycastArgs)?.DeclaringType != typeof(Graphic);
        ownAreas[type] = own;
        return own;
    }

    static bool OwnRule(Type type)
    {
        if (ownRules.TryGetValue(type, out bool own)) return own;
        if (typeof(Graphic).IsAssignableFrom(type))
            own = type.GetMethod(nameof(Graphic.Raycast), raycastArgs)?.DeclaringType != typeof(Graphic)
                  || type.GetProperty(nameof(Graphic.raycastTarget))?.GetMethod?.DeclaringType != typeof(Graphic);
        if (!own && typeof(ICanvasRaycastFilter).IsAssignableFrom(type))
        {
            var declaring = type.GetMethod(nameof(ICanvasRaycastFilter.IsRaycastLocationValid), BindingFlags.Public | BindingFlags.Instance, raycastArgs)?.DeclaringType;
            own = declaring != typeof(Image) && declaring != typeof(Mask) && declaring != typeof(RectMask2D);
        }
        ownRules[type] = own;
        return own;
    }
}
