using Engine;
using Sdk.PlayGames;
using Sdk.Settings;

namespace Sdk.Tests;

/// <summary>The services as the app wires them, on default settings: the road the game's start-up takes.</summary>
public sealed class BootRoadTests : IDisposable
{
    readonly SdkFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Play Games silently, its server code, the backend sign-in with it, then the cloud data.</summary>
    static async Task<string?> SignInAndLoad()
    {
        var backend = SdkServices.Backend;
        await backend.InitializeAsync();
        var pgs = SdkServices.PlayGames;
        pgs.Activate();
        var status = new TaskCompletionSource<SignInStatus>();
        pgs.Authenticate(s => status.TrySetResult(s));
        Assert.Equal(SignInStatus.Success, await status.Task);
        var code = new TaskCompletionSource<string>();
        pgs.RequestServerSideAccess(true, c => code.TrySetResult(c));
        await backend.Auth.SignInWithPlayGamesAsync(await code.Task);
        var loaded = await backend.CloudSave.LoadAsync(new HashSet<string> { "save_prefs" });
        return loaded.TryGetValue("save_prefs", out var item) ? item.GetAsString() : null;
    }

    [Fact]
    public void On_default_settings_sign_in_and_cloud_load_take_under_a_second_and_a_reinstall_finds_the_same_cloud_data()
    {
        // Game code awaits on the main thread's context, as it does in the running game.
        SynchronizationContext.SetSynchronizationContext(_f.T.World.MainThread);
        var settings = new ServiceSettings { Backend = { CloudFolder = _f.CloudDir } };
        SdkServices.CreateDesktop(settings);
        _f.T.Step();

        double start = _f.T.Clock.Now;
        Assert.Null(_f.Run(SignInAndLoad()));
        Assert.True(_f.T.Clock.Now - start < 1.0, $"the boot road took {_f.T.Clock.Now - start:0.00} s");
        _f.Run(SdkServices.Backend.CloudSave.SaveAsync(new Dictionary<string, object> { ["save_prefs"] = "progress" }));

        DataFolder.Use(_f.NewFolder("reinstall"));
        SdkServices.CreateDesktop(settings);
        Assert.Equal("progress", _f.Run(SignInAndLoad()));
    }
}
