/*
 * Checks that DesktopNotifications shows due notifications as toasts, repeats and cancels them,
 * and asks for permission through a prompt. Notifications() builds the object under test with one
 * registered channel and runs a frame, and In() builds what is sent. Time then moves only as the
 * tests advance the fixture's world. Toasts and Prompts are static, and the fixture clears them
 * before and after a test.
 */
using Engine.UI;
using Sdk.Notifications;

namespace Sdk.Tests;

public sealed class NotificationTests : IDisposable
{
    readonly SdkFixture _f = new();

    static readonly NotificationChannel Channel = new() { Id = "default_channel", Name = "Default Channel", Description = "Standard game notifications" };

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Permission goes into the settings before the object is built. With allowed set to false it
    /// keeps its default, which the log reports as NotRequested.
    /// </summary>
    DesktopNotifications Notifications(bool allowed = true)
    {
        if (allowed) _f.Settings.Notifications.Permission = PermissionStatus.Allowed;
        var n = new DesktopNotifications(_f.Settings, _f.T.DataDir);
        n.RegisterChannel(Channel);
        _f.T.Step();
        return n;
    }

    /// <summary>
    /// The fire time is taken from the real clock while the tests advance a manual one, so tests
    /// leave a margin around the due moment instead of checking it exactly.
    /// </summary>
    static Notification In(double seconds, double? repeat = null) => new()
    {
        Title = "Squad",
        Text = "Come back",
        FireTime = DateTime.Now.AddSeconds(seconds),
        RepeatInterval = repeat is { } r ? TimeSpan.FromSeconds(r) : null,
    };

    [Fact]
    public void A_due_notification_shows_as_a_toast_on_the_engine_clock()
    {
        var n = Notifications();
        n.SendNotification(In(10), "default_channel");
        // The notification is due at about 10 s: nothing may show at 9.5 s, and the toast must be
        // up by 10.5 s. A one-time notification then leaves the schedule.
        _f.T.Advance(9.5f, dt: 0.25f);
        Assert.Empty(Toasts.Active);
        _f.T.Advance(1f, dt: 0.25f);
        Assert.Equal("Squad: Come back", Assert.Single(Toasts.Active).Text);
        Assert.Empty(n.Scheduled);
    }

    [Fact]
    public void A_repeating_notification_comes_back_until_everything_is_cancelled()
    {
        var n = Notifications();
        int id = n.SendNotification(In(0, repeat: 5), "default_channel");
        _f.T.Advance(11f, dt: 0.25f);
        // With a first showing at 0 s and a repeat of 5 s, toasts fall at about 0, 5 and 10 s,
        // which makes three within 11 s. Log lines are counted because they remain however long a
        // toast stays up.
        Assert.Equal(3, _f.T.Log.Messages.Count(m => m.Contains("toast: Squad")));
        Assert.Contains(id, n.Scheduled);

        n.CancelAll();
        _f.T.Advance(20f, dt: 0.25f);
        Assert.Equal(3, _f.T.Log.Messages.Count(m => m.Contains("toast: Squad")));
    }

    [Fact]
    public void Without_the_permission_a_due_notification_is_only_logged()
    {
        var n = Notifications(allowed: false);
        n.SendNotification(In(0), "default_channel");
        _f.T.Advance(1f);
        Assert.Empty(Toasts.Active);
        Assert.True(_f.T.Log.Contains("not shown: permission NotRequested"));
    }

    [Fact]
    public void Sending_on_an_unknown_channel_is_refused()
    {
        var n = Notifications();
        Assert.Throws<ArgumentException>(() => n.SendNotification(In(1), "other_channel"));
        Assert.Empty(n.Scheduled);
    }

    [Theory]
    [InlineData(PermissionStatus.Allowed)]
    [InlineData(PermissionStatus.Denied)]
    [InlineData(PermissionStatus.DeniedDontAskAgain)]
    public void A_permission_request_is_pending_while_the_prompt_is_up_and_its_answer_is_kept_for_the_next_run(PermissionStatus answer)
    {
        _f.Settings.Notifications.HeadlessAnswer = answer;
        var n = Notifications(allowed: false);
        var request = n.RequestPermission();
        Assert.Equal(PermissionStatus.RequestPending, request.Status);
        Assert.Equal("Allow notifications?", Prompts.Active?.Title);
        // A second request while the prompt is up joins the pending one instead of opening
        // another.
        Assert.Same(request, n.RequestPermission());

        _f.T.Advance(1f);
        Assert.Equal(answer, request.Status);
        Assert.Equal(answer, n.PermissionStatus);
        // A new instance on the same data folder plays the part of the next run, and must start
        // with the answer given here.
        Assert.Equal(answer, new DesktopNotifications(_f.Settings, _f.T.DataDir).PermissionStatus);
    }

    [Fact]
    public void A_decided_permission_is_not_asked_again()
    {
        var n = Notifications();
        Assert.Equal(PermissionStatus.Allowed, n.RequestPermission().Status);
        Assert.Null(Prompts.Active);
    }
}
