/// <summary>An observer of a named message. Handlers for the same object and method compare equal.</summary>
public delegate void MsgHandler(MsgData msg);
