/*
 * Checks that work handed over by other threads runs on the world's main thread, and only inside
 * Step. One test resumes an awaiting component and posts a callback from worker threads, then
 * compares thread ids and frame numbers. The other covers Send from the main thread and a callback
 * that throws.
 */
using Engine.Testing;

namespace Engine.Tests;

public class MainThreadTests
{
    sealed class AsyncStarter : Component
    {
        public readonly List<(string What, int Thread, int Frame)> Seen = [];
        /// <summary>
        /// The option keeps SetResult from running continuations inline on the worker that calls
        /// it.
        /// </summary>
        public TaskCompletionSource Gate = new(TaskCreationOptions.RunContinuationsAsynchronously);

        protected internal override void Start() => _ = Run();

        async Task Run()
        {
            await Gate.Task;
            Seen.Add(("continuation", Environment.CurrentManagedThreadId, World.Time.FrameCount));
        }
    }

    [Fact]
    public void Task_continuations_and_posts_from_workers_run_on_the_main_thread_in_the_next_step()
    {
        using var t = new TestWorld();
        int main = Environment.CurrentManagedThreadId;
        var c = t.Add<AsyncStarter>();
        // Start has to run first, so that the component is already awaiting Gate when the worker
        // opens it.
        t.Step();

        OnWorker(() => c.Gate.SetResult());
        var posted = new List<(int Thread, int Frame)>();
        OnWorker(() => t.World.MainThread.Post(_ => posted.Add((Environment.CurrentManagedThreadId, t.World.Time.FrameCount)), null));
        Assert.Empty(c.Seen);
        Assert.Empty(posted);

        t.Step();
        // Frame 2 is this second step, which shows that the continuation waited for it.
        Assert.Equal([("continuation", main, 2)], c.Seen);
        Assert.Equal([(main, 2)], posted);
    }

    static void OnWorker(Action work)
    {
        var thread = new Thread(() => work());
        thread.Start();
        // Waiting for the worker means its call has returned before the test looks at the lists,
        // so the empty checks do not race with it.
        thread.Join();
    }

    [Fact]
    public void Send_from_the_main_thread_runs_inline_and_a_failing_callback_is_logged()
    {
        using var t = new TestWorld();
        bool ran = false;
        t.World.MainThread.Send(_ => ran = true, null);
        Assert.True(ran);
        t.World.MainThread.Post(_ => throw new InvalidOperationException("cb"), null);
        t.Step();
        Assert.True(t.Log.Contains("main-thread callback"));
    }
}
