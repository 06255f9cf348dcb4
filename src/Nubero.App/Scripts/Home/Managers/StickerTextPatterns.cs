using System.Text.RegularExpressions;

/// <summary>
/// The patterns a chat text is read with for stickers and links, generated at build time: a regex compiled at run
/// time cost the home screen's first frame tens of milliseconds of code emitting and compiling.
/// </summary>
internal static partial class StickerTextPatterns
{
    [GeneratedRegex(@"^\s*(?<tag>[^\(\)\[\]\s]+)\s*\((?<url>https?://[^\s\)]+)\)\s*$", RegexOptions.IgnoreCase)]
    internal static partial Regex TagThenUrl();

    [GeneratedRegex(@"^\s*\[(?:表情|emoji)\s*[:：]?\s*(?<tag>[^\]]+)\]\s*\((?<url>https?://[^\s\)]+)\)\s*$", RegexOptions.IgnoreCase)]
    internal static partial Regex BracketedTagThenUrl();

    [GeneratedRegex(@"https?://[^\s\)]+", RegexOptions.IgnoreCase)]
    internal static partial Regex Url();
}
