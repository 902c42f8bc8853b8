/*
 * Implements the analytics interface in memory, keeping the latest config, the events in order and
 * a flush count for tests to assert on. Events are stored even while IsActivated is false, so
 * checking that flag is the caller's job.
 */
using Sdk.Analytics;

namespace Game.Tests.Services.Analytics;

/// <summary>An analytics service that keeps what it is asked to do.</summary>
internal sealed class RecordingAnalytics : IAnalytics
{
    public bool IsActivated { get; set; }
    public AnalyticsConfig? Config { get; private set; }
    public List<(string Name, string Json)> Events { get; } = [];
    public int Flushes { get; private set; }

    public void Activate(AnalyticsConfig config)
    {
        Config = config;
        IsActivated = true;
    }

    public void ReportEvent(string name, string json) => Events.Add((name, json));

    public void SendEventsBuffer() => Flushes++;
}
