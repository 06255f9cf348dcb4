/// <summary>
/// Inherits the base state's empty callbacks, so idling does nothing.
/// </summary>
public class AIStateIdle : AIStateBase
{
}
