namespace Nubero.Platform.Push;

/// <summary>How a payload reaches the app: a silent custom message, a shown notification, or one the user opened.</summary>
public enum PushKind
{
    Message = 0,
    Notification = 1,
    Opened = 2,
}
