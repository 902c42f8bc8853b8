/*
 * Checks how the backend initialises: its latency, callers that overlap, failure and retry, and
 * the refusal of work before it is done. Each test builds its backend through the fixture after
 * changing the settings, then moves the clock by hand to see when the tasks complete. The last
 * test stands apart and only checks how the default cloud folder's path is formed.
 */
using Sdk.Backend;
using Sdk.Settings;

namespace Sdk.Tests;

public sealed class BackendInitializationTests : IDisposable
{
    readonly SdkFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Two_initialisations_at_once_both_complete_after_the_latency_and_a_later_one_is_done_at_once()
    {
        _f.Settings.Backend.Initialize.LatencyMs = 200;
        var backend = _f.Backend();
        _f.T.Step();

        var first = backend.InitializeAsync();
        var second = backend.InitializeAsync();
        // With a latency of 200 ms, 0.15 s is too early and the further 0.1 s, making 0.25 s, is
        // past it.
        _f.T.Advance(0.15f);
        Assert.False(first.IsCompleted || second.IsCompleted);
        Assert.False(backend.IsInitialized);

        _f.T.Advance(0.1f);
        Assert.True(first.IsCompletedSuccessfully && second.IsCompletedSuccessfully);
        Assert.True(backend.IsInitialized);
        // The clock does not move here, so the task must already be complete when it is returned.
        Assert.True(backend.InitializeAsync().IsCompletedSuccessfully);
    }

    [Fact]
    public void A_failed_initialisation_fails_every_waiting_caller_and_the_next_call_tries_again()
    {
        // Times = 1 allows a single failure. Both callers receive it, so they share one attempt; a
        // second attempt would have succeeded, as the later call does.
        _f.Settings.Backend.Initialize.Fail = new CallFailure { Code = RequestErrorCodes.TransportError, Message = "offline", Times = 1 };
        var backend = _f.Backend();
        var first = backend.InitializeAsync();
        var second = backend.InitializeAsync();

        Assert.Equal(RequestErrorCodes.TransportError, _f.Fails<RequestFailedException>(first).ErrorCode);
        Assert.Equal("offline", _f.Fails<RequestFailedException>(second).Message);
        Assert.False(backend.IsInitialized);

        _f.Run(backend.InitializeAsync());
        Assert.True(backend.IsInitialized);
    }

    [Fact]
    public void Services_refuse_work_before_initialisation()
    {
        var backend = _f.Backend();
        // The async call carries its exception in the task, whereas FetchConfigs throws straight
        // to the caller.
        Assert.IsType<InvalidOperationException>(backend.Auth.SignInAnonymouslyAsync().Exception!.InnerException);
        Assert.Throws<InvalidOperationException>(() => backend.RemoteConfig.FetchConfigs(new object(), new object()));
        Assert.False(backend.Auth.IsSignedIn);
    }

    [Fact]
    public void The_default_cloud_folder_lies_beside_the_data_folder()
    {
        string data = Path.Combine(Path.GetTempPath(), "some-parent", "ActionGame");
        Assert.Equal(Path.Combine(Path.GetTempPath(), "some-parent", "ActionGame-cloud"), DesktopGameBackend.DefaultCloudFolder(data));
        // A trailing separator must not change the result, or the cloud folder would land inside
        // the data folder instead of beside it.
        Assert.Equal(DesktopGameBackend.DefaultCloudFolder(data), DesktopGameBackend.DefaultCloudFolder(data + Path.DirectorySeparatorChar));
    }
}
