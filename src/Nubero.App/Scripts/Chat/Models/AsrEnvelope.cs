/// <summary>The backend envelope of a speech-recognition reply; code 0 or 200, or none, is success.</summary>
public sealed class AsrEnvelope<T>
{
    public long? code;
    public T? data;
    public string? message;
    public string? requestId;
    public long? timestamp;

    public static bool IsSuccessCode(long? code) => code is not { } value || BackendCall.IsSuccessCode(value);
}
