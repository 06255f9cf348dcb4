namespace Nubero.Platform.Native;

/// <summary>One call that crossed the native bridge: class, member, what kind of access, and the arguments.</summary>
public sealed record NativeCall(string ClassName, string Member, NativeCallKind Kind, object?[] Args)
{
    public override string ToString() => $"{ClassName}.{Member}({string.Join(", ", Args.Select(a => a?.ToString() ?? "null"))})";
}

public enum NativeCallKind
{
    New,
    CallStatic,
    GetStatic,
    SetStatic,
    Call,
    Get,
    Set,
}
