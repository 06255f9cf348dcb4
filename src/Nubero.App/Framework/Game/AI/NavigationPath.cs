/// <summary>A computed route: its corner points from the start to the end.</summary>
public sealed class NavigationPath
{
    public Vector3[] corners = Array.Empty<Vector3>();

    public void ClearCorners() => corners = Array.Empty<Vector3>();
}
