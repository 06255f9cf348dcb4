/*
 * Values held by Screen.orientation, which resets to Portrait; zero, the enum's default, matches
 * no member.
 */
namespace Nubero.Engine.UI;

public enum ScreenOrientation { Portrait = 1, PortraitUpsideDown = 2, LandscapeLeft = 3, LandscapeRight = 4, AutoRotation = 5 }
