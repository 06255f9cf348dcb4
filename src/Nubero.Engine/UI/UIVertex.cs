namespace Nubero.Engine.UI;

/// <summary>One vertex of a UI mesh: position in rect space, colour and texture coordinate.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Color32 color;
    public Vector4 uv0;
    public Vector4 uv1;

    public static UIVertex simpleVert => new() { position = Vector3.Zero, normal = -Vector3.UnitZ, color = new Color32(255, 255, 255, 255) };
}
