/*
 * Lists the ways a canvas can be placed; a default, zero value means ScreenSpaceOverlay.
 */
namespace Nubero.Engine.UI;

public enum RenderMode { ScreenSpaceOverlay = 0, ScreenSpaceCamera = 1, WorldSpace = 2 }
