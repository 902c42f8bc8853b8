namespace Sdk.Analytics;

/// <summary>Gameplay events for the analytics service.</summary>
public interface IAnalytics
{
    /// <exception cref="ArgumentException">The API key is not a 36-character key.</exception>
    void Activate(AnalyticsConfig config);

    bool IsActivated { get; }

    /// <summary>Queues an event; <paramref name="json"/> is a JSON object of its parameters. Events before activation are dropped.</summary>
    /// <exception cref="ArgumentException">The name is empty or the parameters are not a JSON object.</exception>
    void ReportEvent(string name, string json);

    /// <summary>Sends the queued events now.</summary>
    void SendEventsBuffer();
}
