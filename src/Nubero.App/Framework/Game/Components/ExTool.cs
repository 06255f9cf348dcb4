public static class ExTool
{
    /// <summary>The main camera's world point for a screen point (the point itself without a camera).</summary>
    public static Vector3 ScreenToWorldVector(Vector3 screen) => Camera.main is { } cam ? cam.ScreenToWorldPoint(screen) : screen;
}
