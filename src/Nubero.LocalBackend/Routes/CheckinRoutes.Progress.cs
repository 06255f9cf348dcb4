namespace Nubero.LocalBackend.Routes;

/// <summary>What each user has done at the places: check-ins and story runs, kept in the store.</summary>
public sealed partial class CheckinRoutes
{
    public static readonly StoreTables Tables = new("checkin",
    [
        StoreTables.Sql("""
            CREATE TABLE checkins (id INTEGER PRIMARY KEY, uid INTEGER NOT NULL, spot_id INTEGER NOT NULL,
                photo_url TEXT, created_at TEXT NOT NULL);
            CREATE TABLE checkin_stories (instance_id INTEGER PRIMARY KEY, uid INTEGER NOT NULL, spot_id INTEGER NOT NULL,
                status INTEGER NOT NULL, state_json TEXT NOT NULL, polls INTEGER NOT NULL, created_at TEXT NOT NULL);
            """),
    ]);

    static (bool checkedIn, int storyStatus) CheckinProgress(LocalBackendServer server, long uid, SeedPoint p)
    {
        if (p.SpotType == 2)
        {
            long? status = server.State.Store.Read(db => db.Scalar<long?>(
                "SELECT status FROM checkin_stories WHERE uid = $1 AND spot_id = $2 ORDER BY instance_id DESC LIMIT 1", uid, p.Id));
            if (status == null) return (p.CheckedIn, p.StoryStatus);
            return status == 2 ? (true, 3) : (false, 2);
        }
        bool done = server.State.Store.Read(db => db.Exists("SELECT 1 FROM checkins WHERE uid = $1 AND spot_id = $2", uid, p.Id));
        return (p.CheckedIn || done, p.StoryStatus);
    }

    static void MapCheckIns(IEndpointRouteBuilder routes, LocalBackendServer server)
    {
    }
}
