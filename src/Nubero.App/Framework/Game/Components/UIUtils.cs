public static class UIUtils
{
    /// <summary>The world point's x and y as they are.</summary>
    public static Vector2 TransPointWorldToUI(Transform? parent, Vector3 world) => new(world.X, world.Y);
}
