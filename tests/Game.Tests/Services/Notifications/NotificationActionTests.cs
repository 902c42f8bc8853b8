/*
 * Checks the actions QZ_NotificationInit and QZ_NotificationShow without a real notification
 * service. World puts a RecordingNotifications into the static SdkServices; a test then runs the
 * action and looks at the state, which is named after the event sent, at the recorded channels or
 * notifications, and at the log. Setting Failure on the recorder before the run makes its calls
 * throw, which leads to the failure outcome.
 */
using Sdk;
using Sdk.Notifications;

namespace Game.Tests.Services.Notifications;

public class NotificationActionTests
{
    /// <summary>A world whose notification service records what it is asked.</summary>
    static ActionWorld World(out RecordingNotifications notifications)
    {
        var w = new ActionWorld();
        // Set before a machine is run, so that the actions find the recorder.
        SdkServices.Notifications = notifications = new RecordingNotifications();
        return w;
    }

    static readonly string[] Outcomes = ["OK", "FAIL"];

    [Fact]
    public void InitRegistersTheGameChannelAndSendsSuccess()
    {
        using var w = World(out var notifications);
        var m = w.Run("""{ "type": "QZ_NotificationInit", "fields": { "successEvent": { "event": "OK" }, "failureEvent": { "event": "FAIL" } } }""", Outcomes);

        Assert.Equal("OK", m.CurrentStateName);
        var channel = Assert.Single(notifications.Channels);
        Assert.Equal(("default_channel", "Default Channel", "Standard game notifications"), (channel.Id, channel.Name, channel.Description));
        // The casts give the nulls the types of the tuple's members; they ask for a channel with
        // no group and no vibration pattern.
        Assert.Equal((Importance.Default, LockScreenVisibility.Private, (string?)null, (long[]?)null),
            (channel.Importance, channel.LockScreenVisibility, channel.Group, channel.VibrationPattern));
        Assert.False(channel.CanBypassDoNotDisturb || channel.CanShowBadge || channel.EnableLights || channel.EnableVibration);
        Assert.True(w.T.Log.Contains("[QZ_NotificationInit] Android: init OK (no permission API in this version)"));
    }

    [Fact]
    public void InitThatThrowsLogsTheErrorAndSendsFailure()
    {
        using var w = World(out var notifications);
        // RegisterChannel throws this, and its message must come back at the end of the log line.
        notifications.Failure = new InvalidOperationException("no notification service");
        var m = w.Run("""{ "type": "QZ_NotificationInit", "fields": { "successEvent": { "event": "OK" }, "failureEvent": { "event": "FAIL" } } }""", Outcomes);

        Assert.Equal("FAIL", m.CurrentStateName);
        Assert.True(w.T.Log.Contains("[QZ_NotificationInit] Android init failed: no notification service"));
    }

    [Theory]
    [InlineData(60f, 0f, 60.0, null)]
    [InlineData(-5f, 0f, 0.0, null)]              // a negative delay fires at once
    [InlineData(0f, -3f, 0.0, null)]              // no repeat at 0 or less
    [InlineData(10f, 0.25f, 10.0, 0.25)]          // any positive repeat, fractions too
    [InlineData(0f, 86400f, 0.0, 86400.0)]
    public void ShowSchedulesOnTheGameChannel(float delay, float repeat, double expectedDelay, double? expectedRepeat)
    {
        using var w = World(out var notifications);
        // The fire time is worked out from the clock during the run, so readings before and after
        // bracket it: with a delay of 60 it must lie between before + 60 s and after + 60 s.
        var before = DateTime.Now;
        var m = w.Run($$"""
            { "type": "QZ_NotificationShow", "fields": { "title": "Squad", "text": "Come back", "delaySeconds": {{delay}}, "repeatSeconds": {{repeat}},
              "successEvent": { "event": "OK" }, "failureEvent": { "event": "FAIL" } } }
            """, Outcomes);
        var after = DateTime.Now;

        Assert.Equal("OK", m.CurrentStateName);
        var (n, channel) = Assert.Single(notifications.Sent);
        Assert.Equal(("default_channel", "Squad", "Come back"), (channel, n.Title, n.Text));
        Assert.InRange(n.FireTime, before.AddSeconds(expectedDelay), after.AddSeconds(expectedDelay));
        // A null expectation asks for no repeat interval at all, not for one of zero.
        Assert.Equal(expectedRepeat is { } r ? TimeSpan.FromSeconds(r) : null, n.RepeatInterval);
        Assert.True(w.T.Log.Contains("[QZ_NotificationShow] Android: scheduled"));
    }

    [Fact]
    public void ShowWithoutFieldsUsesTheResetTexts()
    {
        using var w = World(out var notifications);
        w.Run("""{ "type": "QZ_NotificationShow" }""");
        // With no fields given, the action's own defaults apply, and they include no repeat.
        var (n, _) = Assert.Single(notifications.Sent);
        Assert.Equal(("Title", "Text", (TimeSpan?)null), (n.Title, n.Text, n.RepeatInterval));
    }

    [Theory]
    [InlineData("3e38", "0", "Value to add was out of range")]  // past the calendar's end
    [InlineData("0", "0", "channel refused")]                   // the service throws
    public void ShowThatThrowsLogsTheErrorAndSendsFailure(string delay, string repeat, string message)
    {
        using var w = World(out var notifications);
        // The other row needs no failing service: 3e38 still fits a float, but adding that many
        // seconds to a date leaves DateTime's range and throws.
        if (message == "channel refused") notifications.Failure = new ArgumentException("channel refused");
        var m = w.Run($$"""
            { "type": "QZ_NotificationShow", "fields": { "delaySeconds": {{delay}}, "repeatSeconds": {{repeat}},
              "successEvent": { "event": "OK" }, "failureEvent": { "event": "FAIL" } } }
            """, Outcomes);

        Assert.Equal("FAIL", m.CurrentStateName);
        // Nothing is recorded in either row: the bad date stops the action before it sends, and
        // the recorder throws before it adds.
        Assert.Empty(notifications.Sent);
        Assert.Contains(w.T.Log.Messages, l => l.StartsWith("[QZ_NotificationShow] Android schedule failed: ", StringComparison.Ordinal) && l.Contains(message));
    }

    [Fact]
    public void WithNoEventsEitherOutcomeOnlyLogsAndFinishes()
    {
        using var w = World(out var notifications);
        // Both actions sit in one state and neither names an event, so the machine can leave only
        // by finishing.
        var m = w.Run("""{ "type": "QZ_NotificationShow" }, { "type": "QZ_NotificationInit" }""", ["FINISHED"]);
        Assert.Equal("FINISHED", m.CurrentStateName);

        notifications.Failure = new InvalidOperationException("down");
        // A second machine in the same world, so it meets the same recorder, which now throws.
        var failing = w.Run("""{ "type": "QZ_NotificationShow" }, { "type": "QZ_NotificationInit" }""", ["FINISHED"]);
        Assert.Equal("FINISHED", failing.CurrentStateName);
        Assert.True(w.T.Log.Contains("[QZ_NotificationShow] Android schedule failed: down"));
        Assert.True(w.T.Log.Contains("[QZ_NotificationInit] Android init failed: down"));
    }

    [Fact]
    public void EachEntryAddsAnotherNotification()
    {
        using var w = World(out var notifications);
        var m = w.RunMachine("""
            { "states": [ { "name": "Run", "actions": [ { "type": "QZ_NotificationShow" } ], "transitions": { "AGAIN": "Run" } } ] }
            """);
        // The event leads back to Run itself, so the action is entered again; the first entry and
        // two more make the three counted below.
        m.SendEvent("AGAIN");
        w.T.Step();
        m.SendEvent("AGAIN");
        w.T.Step();
        Assert.Equal(3, notifications.Sent.Count);
    }

    sealed class RecordingNotifications : INotifications
    {
        public List<NotificationChannel> Channels { get; } = [];
        public List<(Notification Notification, string Channel)> Sent { get; } = [];
        /// <summary>
        /// While this is set, both recording methods throw it before they store anything.
        /// </summary>
        public Exception? Failure { get; set; }

        public void RegisterChannel(NotificationChannel channel)
        {
            if (Failure is not null) throw Failure;
            Channels.Add(channel);
        }

        public int SendNotification(Notification notification, string channelId)
        {
            if (Failure is not null) throw Failure;
            Sent.Add((notification, channelId));
            // The count serves as the id, so the first notification gets 1.
            return Sent.Count;
        }

        public void CancelAll() { }
        public PermissionStatus PermissionStatus => PermissionStatus.NotRequested;
        /// <summary>
        /// Throws, so that a request for permission can't pass for one that was answered.
        /// </summary>
        public PermissionRequest RequestPermission() => throw new NotSupportedException();
    }
}
