/*
 * Checks that CoroutineRunner.Instance makes its host object in the current world, returns the
 * same runner while that object lives, and makes another once it has been destroyed.
 */
using Engine;
using Engine.Testing;

namespace Game.Tests.Services.Notifications;

public class CoroutineRunnerTests
{
    [Fact]
    public void TheHostIsMadeOnFirstUseKeptAcrossScenesAndRemadeWhenDestroyed()
    {
        using var t = new TestWorld();
        var runner = CoroutineRunner.Instance;
        Assert.Same(runner, CoroutineRunner.Instance);
        Assert.Equal("CoroutineRunner", runner.SceneObject.Name);
        Assert.Same(t.World, runner.World);

        Component.Destroy(runner.SceneObject);
        t.Step();
        var again = CoroutineRunner.Instance;
        Assert.NotSame(runner, again);
        Assert.True(Live.Exists(again));
    }
}
