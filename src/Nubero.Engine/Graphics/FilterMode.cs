/*
 * Names three filtering choices; an unset value is Point, being zero.
 */
namespace Nubero.Engine;

public enum FilterMode { Point, Bilinear, Trilinear }
