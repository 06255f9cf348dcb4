/// <summary>A phone number as a page shows it without editing it: the first three and last four digits.</summary>
public static class PhoneNumberDisplay
{
    public static string Masked(string? phone)
    {
        string p = (phone ?? "").Trim();
        // Too short to keep both ends and still hide something: shown as it is.
        if (p.Length < 8) return p;
        return p[..3] + new string('*', p.Length - 7) + p[^4..];
    }
}
