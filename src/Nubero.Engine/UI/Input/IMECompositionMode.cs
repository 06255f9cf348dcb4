/*
 * InputField asks for On while it is edited and for Auto afterwards.
 */
namespace Nubero.Engine.UI;

public enum IMECompositionMode { Auto, On, Off }
