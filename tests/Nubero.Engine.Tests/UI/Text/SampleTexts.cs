namespace Nubero.Engine.Tests.UI.Text;

/// <summary>Emoji sequences that must behave as one character.</summary>
internal static class SampleTexts
{
    /// <summary>Man, woman, girl, boy joined by zero-width joiners.</summary>
    public const string Family = "\U0001F468\u200D\U0001F469\u200D\U0001F467\u200D\U0001F466";
    /// <summary>Two regional indicators.</summary>
    public const string Flag = "\U0001F1E8\U0001F1F3";
    /// <summary>Thumbs up with a skin-tone modifier.</summary>
    public const string ThumbsUpMedium = "\U0001F44D\U0001F3FD";
}
