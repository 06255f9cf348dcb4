/*
 * Tells Texture2D how to pack raw data: three bytes per pixel for RGB24, four otherwise.
 */
namespace Nubero.Engine;

public enum TextureFormat
{
    RGBA32,
    RGB24,
    ARGB32,
    Alpha8,
}
