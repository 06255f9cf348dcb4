/// <summary>Placeholder identity values for builds without a player account.</summary>
public static class GameUtilsEx
{
    const string Placeholder = "test";

    public static string uuid => Placeholder;

    public static string name => Placeholder;

    public static string GetUUID() => Placeholder;

    public static string GetPlayerID() => Placeholder;

    public static string GetPlayerName() => Placeholder;
}
