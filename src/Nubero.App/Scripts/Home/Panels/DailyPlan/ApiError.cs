/// <summary>A failed task or wallet call: the envelope's code (0 when the transfer failed, -1 for a bad reply).</summary>
public class ApiError
{
    public ApiError(int code, string? message, string? requestId = null)
    {
        Code = code;
        Message = message ?? "";
        RequestId = requestId ?? "";
    }

    public int Code { get; }

    public string Message { get; }

    public string RequestId { get; }

    public override string ToString() => RequestId.Length > 0 ? $"{Code} {Message} ({RequestId})" : $"{Code} {Message}";
}
