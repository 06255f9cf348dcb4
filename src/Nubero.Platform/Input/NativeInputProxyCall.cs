namespace Nubero.Platform.Input;

/// <summary>One static call into the native text box class: its method name and arguments.</summary>
public sealed record NativeInputProxyCall(string Method, object[] Args);
