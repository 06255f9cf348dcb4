using Nubero.Engine;

namespace Nubero.Platform.Analytics;

/// <summary>The SDK's host component on the persistent "GameAnalytics" object.</summary>
public sealed class AnalyticsSdkHost : MonoBehaviour
{
}
