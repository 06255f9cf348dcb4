namespace Nubero.Engine.UI;

/// <summary>A component that can veto pointer hits on its object and everything below it.</summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
