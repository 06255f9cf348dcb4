/// <summary>The nearby reply: only <c>data</c> is read; its code is not checked.</summary>
public class NearbyAroundEnvelope
{
    public int code;
    public NearbyAroundData? data;
    public string? message;
    public string? requestId;
    public long timestamp;
}
