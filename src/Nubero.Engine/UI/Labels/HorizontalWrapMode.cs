/*
 * InputField wraps multi-line plain labels and lets single lines overflow.
 */
namespace Nubero.Engine.UI;

public enum HorizontalWrapMode { Wrap, Overflow }
