namespace Nubero.LocalBackend;

/// <summary>A user of the stand-in backend. The phone number is kept for replies only and never logged.</summary>
public sealed class BackendUser
{
    /// <summary>
    /// Where internal ids start: every uid (demo people and accounts) stays below it, so an internal id and a uid
    /// never name two different people, as the app takes either one as the user's.
    /// </summary>
    public const long InternalIdBase = 1_000_000_000;

    public long Uid { get; init; }

    /// <summary>The service's internal number of the user, which sign-in and profile replies give beside the uid.</summary>
    public long InternalId => InternalIdOf(Uid);

    public static long InternalIdOf(long uid) => InternalIdBase + uid;

    public string Nickname { get; set; } = "";
    public string Phone { get; set; } = "";
    public string AvatarUrl { get; set; } = "";
    public int CurrentCharacterId { get; set; } = 1;
}
