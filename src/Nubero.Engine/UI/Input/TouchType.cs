/*
 * Input reports screen fingers as Direct, mouse and pinch as Indirect.
 */
namespace Nubero.Engine.UI;

public enum TouchType { Direct, Indirect, Stylus }
