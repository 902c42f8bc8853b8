/*
 * Tests DesktopAnalytics by reading the file it writes, one JSON object per line. Activation comes
 * first and writes its own line at once; later events wait in a buffer until it is sent, fills up
 * or reaches the flush interval. The fixture supplies settings, data folder and simulated time,
 * and a test that changes settings does so before creating the analytics object.
 */
using System.Text.Json;
using Sdk.Analytics;

namespace Sdk.Tests;

public sealed class AnalyticsTests : IDisposable
{
    readonly SdkFixture _f = new();
    const string Key = "5d0c8a47-3e21-4b9f-a6d2-7f81c0e9b534";

    public void Dispose() => _f.Dispose();

    DesktopAnalytics Analytics()
    {
        var a = new DesktopAnalytics(_f.Settings, _f.T.DataDir);
        _f.T.Step();
        return a;
    }

    /// <summary>
    /// No file yet counts as no lines, so tests can ask before anything has been written.
    /// </summary>
    string[] Lines(DesktopAnalytics a) => File.Exists(a.FilePath) ? File.ReadAllLines(a.FilePath) : [];

    [Fact]
    public void Events_are_written_as_json_lines_when_the_buffer_is_sent()
    {
        var a = Analytics();
        a.Activate(new AnalyticsConfig(Key) { FirstActivationAsUpdate = true });
        a.ReportEvent("Level_Complete", """{"chapter_ID":1,"level_ID":3,"level_key":"1-3","character_ID":2,"weapon_ID":0}""");
        a.ReportEvent("Buy_Weapon", """{"Weapon_ID":4}""");
        // The one line is the activation; both events are still in the buffer.
        Assert.Single(Lines(a));

        a.SendEventsBuffer();
        var lines = Lines(a).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(["$activation", "Level_Complete", "Buy_Weapon"], lines.Select(l => l.GetProperty("event").GetString()));
        Assert.True(lines[0].GetProperty("firstActivationAsUpdate").GetBoolean());
        // The parameters are stored as a nested object, not as a quoted string, so their members
        // can be read directly.
        Assert.Equal("1-3", lines[1].GetProperty("params").GetProperty("level_key").GetString());
    }

    [Fact]
    public void Buffered_events_are_written_after_the_flush_interval_or_when_the_buffer_fills()
    {
        _f.Settings.Analytics.FlushIntervalMs = 3000;
        _f.Settings.Analytics.BufferSize = 3;
        var a = Analytics();
        a.Activate(new AnalyticsConfig(Key));
        a.ReportEvent("A", "{}");
        // 2.5 s is short of the 3 s interval; one more second passes it and adds event A to the
        // activation line.
        _f.T.Advance(2.5f);
        Assert.Single(Lines(a));
        _f.T.Advance(1f);
        Assert.Equal(2, Lines(a).Length);

        a.ReportEvent("B", "{}");
        a.ReportEvent("C", "{}");
        Assert.Equal(2, Lines(a).Length);
        // The third buffered event reaches BufferSize and sends all three without any time
        // passing: 2 + 3 = 5 lines.
        a.ReportEvent("D", "{}");
        Assert.Equal(5, Lines(a).Length);
    }

    [Fact]
    public void Before_activation_events_are_dropped_with_a_warning()
    {
        var a = Analytics();
        a.ReportEvent("Level_Failed", "{}");
        // Shows that the event was dropped rather than held back: sending the buffer writes
        // nothing.
        a.SendEventsBuffer();
        Assert.Empty(Lines(a));
        Assert.True(_f.T.Log.Contains("Level_Failed dropped"));
    }

    /// <summary>
    /// The last key has the same digits as Key but no hyphens, 32 characters in all, so it is
    /// refused for its shape alone.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not-a-key")]
    [InlineData("5d0c8a473e214b9fa6d27f81c0e9b534")]
    public void Activation_refuses_a_key_that_is_not_36_characters_of_groups(string key)
    {
        var a = Analytics();
        Assert.Throws<ArgumentException>(() => a.Activate(new AnalyticsConfig(key)));
        Assert.False(a.IsActivated);
    }

    /// <summary>
    /// The first is valid JSON but an array; the second does not parse. Both must surface as
    /// ArgumentException.
    /// </summary>
    [Theory]
    [InlineData("[1]")]
    [InlineData("{oops")]
    public void Parameters_must_be_a_json_object(string json)
    {
        var a = Analytics();
        a.Activate(new AnalyticsConfig(Key));
        Assert.Throws<ArgumentException>(() => a.ReportEvent("E", json));
    }
}
