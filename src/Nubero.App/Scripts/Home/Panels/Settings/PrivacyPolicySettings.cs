/// <summary>The host of the product's privacy policy page, a setting (the path is fixed).</summary>
public static class PrivacyPolicySettings
{
    public static string Host = "https://www.nubero.example";

    public static string PrivacyUrl => Host.TrimEnd('/') + "/privacy";
}
