/*
 * Input's finger tracks finish on either Ended or Canceled.
 */
namespace Nubero.Engine.UI;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }
