namespace Ringfall.Engine;

/// <summary>The analytics SDK: named events with a list of parameters.</summary>
public interface IAnalytics
{
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}
