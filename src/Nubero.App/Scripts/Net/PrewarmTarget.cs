/// <summary>One origin kept warm: its URI, the last touch and the pre-warm requests in the air.</summary>
public sealed class PrewarmTarget
{
    public PrewarmTarget(Uri baseUri)
    {
        BaseUri = baseUri;
        LastKeepAliveUtc = DateTime.MinValue;
    }

    public Uri BaseUri { get; }

    public DateTime LastKeepAliveUtc { get; set; }

    public byte Inflight { get; set; }
}
