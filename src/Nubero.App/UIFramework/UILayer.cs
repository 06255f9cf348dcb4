namespace Nubero.UI;

/// <summary>The four layers of the root canvas; the values are stored in view templates.</summary>
public enum UILayer
{
    Page = 0,
    Popup = 1,
    Overlay = 2,
    System = 3,
}
