/*
 * Checks that the static Prefs calls go to whichever store is installed in Prefs.Store, and fail
 * when there is none. The store is shared static state, so Dispose clears it before deleting the
 * folder it saves to.
 */
namespace Engine.Tests;

public sealed class PrefsFacadeTests : IDisposable
{
    readonly ScratchFolder _folder = new();

    public void Dispose()
    {
        Prefs.Store = null;
        _folder.Dispose();
    }

    [Fact]
    public void Without_a_store_every_call_fails_with_a_clear_message()
    {
        Prefs.Store = null;

        var ex = Assert.Throws<InvalidOperationException>(() => Prefs.GetInt("a"));
        Assert.Contains("Prefs.Store", ex.Message);
        Assert.Throws<InvalidOperationException>(() => Prefs.Save());
        Assert.False(Prefs.HasStore);
    }

    [Fact]
    public void Calls_reach_the_installed_store()
    {
        var store = new PrefsStore(_folder.Path);
        Prefs.Store = store;

        Prefs.SetInt("a", 4);
        Prefs.SetFloat("b", 1.5f);
        Prefs.SetString("c", "да");
        Assert.True(Prefs.Save());

        // A second store on the same folder sees only what reached the disk, which proves
        // Prefs.Save went through.
        var reloaded = new PrefsStore(_folder.Path);
        Assert.Equal(4, reloaded.GetInt("a"));
        Assert.Equal(1.5f, reloaded.GetFloat("b"));
        Assert.Equal("да", reloaded.GetString("c"));
        Assert.Equal(["a", "b", "c"], Prefs.Keys);
    }
}
