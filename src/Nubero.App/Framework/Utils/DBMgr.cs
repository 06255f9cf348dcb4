/// <summary>Usage tracking that only writes log lines; the event data itself never reaches the log.</summary>
public class DBMgr : Singleton<DBMgr>
{
    public void TrackEvent(string name, object? data) => Debug.Log($"[DBMgr] Event #{name}");

    public void TrackEvent(string name, string data) { }

    public void AddEvent(string name) => Debug.Log("[DBMgr] UserAdd " + string.Format("{{\"{0}{1}\":1}}", "#", name));
}
