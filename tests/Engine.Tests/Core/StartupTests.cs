/*
 * Checks that static methods marked StartupHook are found in an assembly and run once, ordered by
 * type name and then method name. The hooks append to the shared Ran list, which the test compares
 * after two launches in a row.
 */
namespace Engine.Tests;

public class StartupTests
{
    internal static readonly List<string> Ran = [];

    static class HooksB
    {
        /// <summary>
        /// Declared before Alpha, as HooksB is before HooksA, so running in declaration order would
        /// fail the test.
        /// </summary>
        [StartupHook] static void Zeta() => Ran.Add("B.Zeta");
        [StartupHook] static void Alpha() => Ran.Add("B.Alpha");
    }

    static class HooksA
    {
        [StartupHook] public static void Only() => Ran.Add("A.Only");
        /// <summary>
        /// Sorts after Only and before HooksB, so the B entries prove that the run continued past
        /// the exception.
        /// </summary>
        [StartupHook] static void Throws() => throw new InvalidOperationException("hook failed");
    }

    [Fact]
    public void Hooks_run_once_per_launch_in_type_then_method_order_and_a_failure_does_not_stop_the_rest()
    {
        // Startup remembers that it has run for the whole process, so this must come before the
        // first Run.
        Startup.ResetForTests();
        Ran.Clear();
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            Startup.Run([typeof(StartupTests).Assembly]);
            Startup.Run([typeof(StartupTests).Assembly]);
        }
        finally { Log.RemoveSink(sink); }
        Assert.Equal(["A.Only", "B.Alpha", "B.Zeta"], Ran);
        Assert.True(sink.Contains("hook failed"));
    }
}
