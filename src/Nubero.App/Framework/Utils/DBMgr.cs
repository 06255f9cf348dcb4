using System.Globalization;

/// <summary>Usage tracking that only writes log lines; the event data itself never reaches the log.</summary>
public class DBMgr : Singleton<DBMgr>
{
    public void TrackEvent(string name, object? data) => DebugEX.Log("Event", "#" + name);

    public void TrackEvent(string name, string data) { }

    public void AddEvent(string name) => DebugEX.Log("UserAdd", string.Format(CultureInfo.InvariantCulture, "{{\"{0}{1}\":1}}", "#", name));
}
