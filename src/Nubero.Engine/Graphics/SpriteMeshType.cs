/*
 * Names two sprite mesh shapes; FullRect is zero, so an unset field holds it.
 */
namespace Nubero.Engine;

public enum SpriteMeshType { FullRect, Tight }
