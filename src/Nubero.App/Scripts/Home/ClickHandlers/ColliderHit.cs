using Nubero.Engine.UI;

/// <summary>Whether a screen point falls on one of the home character's colliders, in the plane of a UI rectangle.</summary>
internal static class ColliderHit
{
    public static bool Any(Collider2D?[] colliders, RectTransform plane, Vector2 screenPoint, Camera? camera)
    {
        if (colliders.Length == 0) return false;
        if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(plane, screenPoint, camera, out var world)) return false;
        var p = new Vector2(world.X, world.Y);
        foreach (var c in colliders)
            if (c != null && c.OverlapPoint(p)) return true;
        return false;
    }
}
