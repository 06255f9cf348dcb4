using System.Globalization;
using System.Text;

namespace Nubero.Platform.WebView;

/// <summary>One call into the page: the function's name and its arguments (text, number or flag).</summary>
public sealed record MapPageCall(string function, IReadOnlyList<object> arguments)
{
    public string Text(int i) => i < arguments.Count && arguments[i] is string s ? s : "";

    public double Number(int i) => i < arguments.Count && arguments[i] is double d ? d : 0d;

    public bool Flag(int i) => i < arguments.Count && arguments[i] is bool b && b;
}

/// <summary>
/// Reads the script texts the app runs in our map page. Every call has one fixed frame,
/// "window.F &amp;&amp; window.F(args);", whose arguments are double-quoted strings, numbers or the words true and
/// false; anything else is not a call the page answers and reads as none.
/// </summary>
public static class MapPageScript
{
    public static MapPageCall? Parse(string? script)
    {
        if (string.IsNullOrEmpty(script) || !script.StartsWith("window.", StringComparison.Ordinal)) return null;
        int amp = script.IndexOf(" && window.", StringComparison.Ordinal);
        if (amp < 0) return null;
        string name = script.Substring(7, amp - 7);
        if (name.Length == 0 || !name.All(c => char.IsLetterOrDigit(c) || c == '_')) return null;
        string head = " && window." + name + "(";
        if (string.CompareOrdinal(script, amp, head, 0, head.Length) != 0) return null;
        int i = amp + head.Length;
        var args = new List<object>();
        SkipSpaces(script, ref i);
        if (i < script.Length && script[i] == ')') i++;
        else
        {
            while (true)
            {
                SkipSpaces(script, ref i);
                var value = ReadValue(script, ref i);
                if (value == null) return null;
                args.Add(value);
                SkipSpaces(script, ref i);
                if (i >= script.Length) return null;
                if (script[i] == ',') { i++; continue; }
                if (script[i] == ')') { i++; break; }
                return null;
            }
        }
        return script.AsSpan(i).SequenceEqual(";") ? new MapPageCall(name, args) : null;
    }

    static void SkipSpaces(string s, ref int i)
    {
        while (i < s.Length && s[i] == ' ') i++;
    }

    static object? ReadValue(string s, ref int i)
    {
        if (i >= s.Length) return null;
        if (s[i] == '"') return ReadString(s, ref i);
        int start = i;
        while (i < s.Length && s[i] != ',' && s[i] != ')' && s[i] != ' ') i++;
        string word = s[start..i];
        if (word == "true") return true;
        if (word == "false") return false;
        if (word == "NaN") return double.NaN;
        return double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : null;
    }

    /// <summary>A double-quoted script string with the escapes a script reads: \\ \" \' \/ \n \r \t \uXXXX.</summary>
    static string? ReadString(string s, ref int i)
    {
        var sb = new StringBuilder();
        i++;
        while (i < s.Length)
        {
            char c = s[i++];
            if (c == '"') return sb.ToString();
            // A line feed or carriage return inside a string breaks the script; the line and paragraph separators
            // are plain characters there, as in every current script engine.
            if (c is '\n' or '\r') return null;
            if (c != '\\') { sb.Append(c); continue; }
            if (i >= s.Length) return null;
            char e = s[i++];
            switch (e)
            {
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'u':
                    if (i + 4 > s.Length || !int.TryParse(s.AsSpan(i, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int code)) return null;
                    sb.Append((char)code);
                    i += 4;
                    break;
                default: sb.Append(e); break;
            }
        }
        return null;
    }
}
