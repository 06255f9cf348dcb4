namespace Nubero.Engine.UI;

/// <summary>Escape (the device back key) was pressed while the object is selected.</summary>
public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData eventData);
}
