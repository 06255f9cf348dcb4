namespace Nubero.Engine.UI;

/// <summary>Sprites of a selectable's image per state (sprite-swap transition).</summary>
public struct SpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? selectedSprite;
    public Sprite? disabledSprite;
}
