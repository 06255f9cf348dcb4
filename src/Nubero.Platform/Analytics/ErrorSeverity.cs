/*
 * Grades error events; DesktopAnalyticsSdk logs the member's name, so renaming one changes the
 * output.
 */
namespace Nubero.Platform.Analytics;

public enum ErrorSeverity
{
    Undefined = 0,
    Debug = 1,
    Info = 2,
    Warning = 3,
    Error = 4,
    Critical = 5,
}
