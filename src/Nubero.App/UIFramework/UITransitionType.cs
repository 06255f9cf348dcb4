namespace Nubero.UI;

/// <summary>How a view shows and hides.</summary>
public enum UITransitionType
{
    None = 0,
    Fade = 1,
    ScaleAndFade = 2,
    SlideFromRight = 3,
    SlideFromLeft = 4,
}
