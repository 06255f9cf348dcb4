public static class ExTool
{
    /// <summary>The main camera's world point for a screen point.</summary>
    public static Vector3 ScreenToWorldVector(Vector3 screen) => Camera.main!.ScreenToWorldPoint(screen);
}
