namespace Nubero.Engine.UI;

/// <summary>Data sent with an event; a handler marks it used to stop others acting on it.</summary>
public class BaseEventData
{
    readonly EventSystem? system;

    public BaseEventData(EventSystem? eventSystem) => system = eventSystem;

    public bool used { get; private set; }

    public void Use() => used = true;

    public void Reset() => used = false;

    public BaseInputModule? currentInputModule => system?.currentInputModule;

    public GameObject? selectedObject
    {
        get => system?.currentSelectedGameObject;
        set => system?.SetSelectedGameObject(value, this);
    }
}
