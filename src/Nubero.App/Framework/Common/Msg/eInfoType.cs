/// <summary>
/// Classifies a message; MsgData.type carries the value to its handlers.
/// </summary>
public enum eInfoType
{
    normal = 0,
    error = 1,
    good = 2,
    bigError = 3,
}
