/*
 * Says whether text taller than its rect is cut or runs on.
 */
namespace Nubero.Engine.UI;

public enum VerticalWrapMode { Truncate, Overflow }
