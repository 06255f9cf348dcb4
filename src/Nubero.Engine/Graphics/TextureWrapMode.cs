/*
 * Lists the four texture wrap modes, numbered from 0 in order.
 */
namespace Nubero.Engine;

public enum TextureWrapMode { Repeat, Clamp, Mirror, MirrorOnce }
