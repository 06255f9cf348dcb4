/// <summary>
/// What every score board's reply envelope carries; each game's own envelope adds the keys its board declares.
/// The shared submit reads a reply through this, so the games parse one way.
/// </summary>
[Serializable]
public abstract class MiniGameScoreReply<TData> where TData : class
{
    public int code;
    public string? message;
    public TData? data;
}
