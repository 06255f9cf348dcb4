/*
 * Stages of a progression event, which DesktopAnalyticsSdk logs by name, not number.
 */
namespace Nubero.Platform.Analytics;

public enum ProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}
