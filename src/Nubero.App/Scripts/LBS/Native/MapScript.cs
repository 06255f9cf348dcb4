using System.Text;

/// <summary>Text handed to the map page's script.</summary>
public static class MapScript
{
    /// <summary>
    /// Escapes a text for a double-quoted script string: backslash, double quote, carriage return and line feed.
    /// Any closing tag ("&lt;/", which takes in "&lt;/script>" whatever its letter case) becomes "&lt;\/" and an
    /// opening comment "&lt;!--" becomes "\u003C!--", so no name or address can end or bend the page's script block.
    /// The page reads its settings block as JSON, where a raw control character would make the whole block
    /// unreadable: the other control characters, tab included, are written as \u escapes.
    /// </summary>
    public static string EscapeJavaScriptString(string? s)
    {
        if (string.IsNullOrEmpty(s)) return "";
        var sb = new StringBuilder(s.Length + 8);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            switch (c)
            {
                case '\\': sb.Append("\\\\"); break;
                case '"': sb.Append("\\\""); break;
                case '\r': sb.Append("\\r"); break;
                case '\n': sb.Append("\\n"); break;
                case '<' when i + 1 < s.Length && s[i + 1] == '/': sb.Append("<\\/"); i++; break;
                case '<' when string.CompareOrdinal(s, i, "<!--", 0, 4) == 0: sb.Append("\\u003C"); break;
                case < ' ': sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture)); break;
                default: sb.Append(c); break;
            }
        }
        return sb.ToString();
    }
}
