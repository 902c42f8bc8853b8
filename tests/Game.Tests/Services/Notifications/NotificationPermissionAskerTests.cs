/*
 * Tests when the player is asked to allow notifications: on a result screen, once five levels are
 * done and only while the permission is undecided. The entry point is static, so Run resets that
 * shared state, sets the permission and the finished levels, then starts one asker in a headless
 * world. A successful TryAskOnResultScreen claims the screen, and the prompt follows 1.5 s of game
 * time later. The tests therefore claim first, advance the clock next, and read the log and the
 * stored status last.
 */
using Engine;
using Sdk;
using Sdk.Notifications;

namespace Game.Tests.Services.Notifications;

public class NotificationPermissionAskerTests
{
    /// <summary>A world whose notification stand-in reports <paramref name="status"/>, with an asker started on it.</summary>
    sealed class Run : IDisposable
    {
        public readonly ActionWorld W = new();
        public readonly DesktopNotifications Notifications;
        public readonly NotificationPermissionAsker Asker;

        public Run(int completedLevels, PermissionStatus status = PermissionStatus.NotRequested, PermissionStatus answer = PermissionStatus.Allowed)
        {
            // Clears what an earlier test left in the static state; a claim already used up there
            // would make every call here return false.
            NotificationPermissionAsker.ResetForTests();
            // Status and answer are set before the asker exists, because it reports the status in
            // the log when it starts.
            W.Settings.Notifications.Permission = status;
            W.Settings.Notifications.HeadlessAnswer = answer;
            SdkServices.Notifications = Notifications = new DesktopNotifications(W.Settings, W.T.DataDir);
            // A level counts as done through its stored key, so 4 here writes the keys (1, 1) to
            // (1, 4), and 0 writes none.
            for (int i = 1; i <= completedLevels; i++) Prefs.SetInt(GameProgress.LevelKey(1, i), 1);
            Asker = W.T.Add<NotificationPermissionAsker>("Asker");
            W.T.Step();
        }

        public bool Logged(string line) => W.T.Log.Contains(line);
        public bool Prompted => W.T.Log.Messages.Any(m => m.Contains("prompt \"Allow notifications?\""));

        public void Dispose()
        {
            NotificationPermissionAsker.ResetForTests();
            W.Dispose();
        }
    }

    [Fact]
    public void AnUndecidedPermissionIsAskedOnTheFirstResultScreenAfterFiveLevels()
    {
        using var r = new Run(completedLevels: 4);
        Assert.True(r.Logged("[Notifications] permission not decided yet — will ask on a victory / defeat screen after 5 levels (now 4)"));
        Assert.False(NotificationPermissionAsker.TryAskOnResultScreen());
        Assert.False(NotificationPermissionAsker.TryAskOnResultScreen());

        // The count is taken again at the call: the asker started with 4, and this key makes 5.
        // Its first argument is 3 instead of 1, so levels are counted across that argument too.
        Prefs.SetInt(GameProgress.LevelKey(3, 7), 1);
        Assert.True(NotificationPermissionAsker.TryAskOnResultScreen());
        Assert.True(r.Logged("[Notifications] 5 levels done — asking on the result screen"));
        Prefs.SetInt(GameProgress.LevelKey(3, 8), 1);
        Assert.False(NotificationPermissionAsker.TryAskOnResultScreen());   // once per run

        // The prompt comes 1.5 s of game time after the screen was claimed.
        r.W.T.Advance(1.4f);
        // 1.4 s is just short of the delay; the next 0.2 s brings it to 1.6 s.
        Assert.False(r.Prompted);
        r.W.T.Advance(0.2f);
        Assert.True(r.Prompted);
        // Showing the prompt and getting the answer are separate moments, so no answer may be
        // logged yet.
        Assert.DoesNotContain(r.W.T.Log.Messages, m => m.StartsWith("[Notifications] permission: ", StringComparison.Ordinal));

        r.W.T.Advance(1f);
        Assert.Equal(PermissionStatus.Allowed, r.Notifications.PermissionStatus);
        Assert.Single(r.W.T.Log.Messages, m => m == "[Notifications] permission: Allowed");
        Assert.False(NotificationPermissionAsker.TryAskOnResultScreen());
    }

    [Theory]
    [InlineData(PermissionStatus.Allowed)]
    [InlineData(PermissionStatus.Denied)]
    [InlineData(PermissionStatus.NotificationsBlockedForApp)]
    public void ADecidedPermissionNeverClaimsAScreen(PermissionStatus status)
    {
        // Twelve levels are well past the threshold, which leaves the status as the only reason to
        // refuse.
        using var r = new Run(completedLevels: 12, status);
        Assert.True(r.Logged($"[Notifications] permission already decided: {status} ({PlatformInfo.OsDescription})"));
        for (int i = 0; i < 3; i++) Assert.False(NotificationPermissionAsker.TryAskOnResultScreen());
    }

    [Theory]
    [InlineData(PermissionStatus.Denied)]
    [InlineData(PermissionStatus.DeniedDontAskAgain)]
    public void TheAnswerIsLoggedByName(PermissionStatus answer)
    {
        using var r = new Run(completedLevels: 5, answer: answer);
        Assert.True(NotificationPermissionAsker.TryAskOnResultScreen());
        // Long enough for the 1.5 s delay and the answer that follows it.
        r.W.T.Advance(3f);
        Assert.True(r.Logged("[Notifications] permission: " + answer));
    }

    [Fact]
    public void WithoutALiveAskerNoScreenIsClaimed()
    {
        // With no asker at all the static call must return false, not throw.
        NotificationPermissionAsker.ResetForTests();
        Assert.False(NotificationPermissionAsker.TryAskOnResultScreen());

        using var r = new Run(completedLevels: 5);
        // Five levels are done and nothing was claimed, so only the destroyed asker can explain
        // the refusal after this step.
        Component.Destroy(r.Asker.SceneObject);
        r.W.T.Step();
        Assert.False(NotificationPermissionAsker.TryAskOnResultScreen());
    }

    [Fact]
    public void AnAskerDestroyedBeforeThePromptNeverAsks()
    {
        using var r = new Run(completedLevels: 5);
        Assert.True(NotificationPermissionAsker.TryAskOnResultScreen());
        // Destroys the asker 1 s into the 1.5 s delay, then runs to 3 s, well past the moment the
        // prompt was due.
        r.W.T.Advance(1f);
        Component.Destroy(r.Asker.SceneObject);
        r.W.T.Advance(2f);
        Assert.False(r.Prompted);
        Assert.Equal(PermissionStatus.NotRequested, r.Notifications.PermissionStatus);
    }

    [Fact]
    public void TheAskerCreatedLastIsTheOneAsked()
    {
        using var r = new Run(completedLevels: 5);
        var second = r.W.T.Add<NotificationPermissionAsker>("Second asker");
        r.W.T.Step();
        Assert.True(NotificationPermissionAsker.TryAskOnResultScreen());
        // The first asker is still alive here. Had it taken the claim, its prompt would show
        // within the next 2 s.
        Component.Destroy(second.SceneObject);
        r.W.T.Advance(2f);
        Assert.False(r.Prompted);   // the delayed prompt went with the second asker
    }
}
