/// <summary>How a home panel enters and leaves.</summary>
public enum PanelAnimationType
{
    None = 0,
    SlideFromRight = 1,
    SlideFromLeft = 2,
    SlideFromTop = 3,
    SlideFromBottom = 4,
    FadeOnly = 5,
    ScaleAndFade = 6,
}
