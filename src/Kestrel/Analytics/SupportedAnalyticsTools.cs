namespace Kestrel.Analytics;

/// <summary>The analytics services the controller connects.</summary>
public enum SupportedAnalyticsTools
{
    GameAnalytics = 0,
    EngineAnalytics = 1,
}
