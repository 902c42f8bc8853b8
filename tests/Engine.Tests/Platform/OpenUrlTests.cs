/*
 * Checks which links PlatformInfo.OpenUrl passes to the launcher, which it refuses, and how the
 * system launcher builds its process start. The launcher and the log sinks are static state, so
 * the constructor installs a recording launcher and a memory sink, and Dispose undoes both. xUnit
 * creates a new instance for each case, so the recorded lists start empty every time.
 */
namespace Engine.Tests;

public sealed class OpenUrlTests : IDisposable
{
    readonly List<Uri> _opened = [];
    readonly MemoryLogSink _log = new();

    public OpenUrlTests()
    {
        // Records the link and reports success, so no browser opens during the tests.
        PlatformInfo.UrlLauncher = uri => { _opened.Add(uri); return true; };
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        PlatformInfo.Reset();
    }

    /// <summary>
    /// The launcher gets the normalised form: a bare host gains a slash, and scheme and host become
    /// lower case while the path keeps its case. Shell characters in the query pass through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("https://play.example.com/store/apps/details?id=com.game&hl=ru#top", "https://play.example.com/store/apps/details?id=com.game&hl=ru#top")]
    [InlineData("HTTPS://Example.COM/Path", "https://example.com/Path")]
    [InlineData("https://example.com/?q=$(reboot);rm&x='1'", "https://example.com/?q=$(reboot);rm&x='1'")]
    public void Web_links_are_handed_to_the_launcher(string url, string launched)
    {
        Assert.True(PlatformInfo.OpenUrl(url));

        Assert.Equal(launched, Assert.Single(_opened).AbsoluteUri);
        Assert.Empty(_log.Entries);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("/relative/path")]
    [InlineData("relative/path.html")]
    [InlineData("example.com")]
    [InlineData("http://x y")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\n--help")]
    [InlineData("http://")]
    [InlineData("http:///path")]
    public void Anything_but_an_absolute_web_link_is_refused_with_a_warning(string url)
    {
        Assert.False(PlatformInfo.OpenUrl(url));

        Assert.Empty(_opened);
        // Single also demands that a refusal logs one entry, not several.
        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("OpenUrl refused", warning.Message);
    }

    [Fact]
    public void A_launcher_that_fails_gives_false_and_a_warning()
    {
        PlatformInfo.UrlLauncher = _ => throw new System.ComponentModel.Win32Exception("No such file or directory");
        Assert.False(PlatformInfo.OpenUrl("https://example.com"));
        Assert.True(_log.Contains("No such file or directory"));

        // Cleared so that the next check can't be met by the entry from the throwing launcher.
        _log.Clear();
        PlatformInfo.UrlLauncher = _ => false;
        Assert.False(PlatformInfo.OpenUrl("https://example.com"));
        Assert.True(_log.Contains("https://example.com/"));
    }

    [Fact]
    public void The_system_opener_gets_the_link_as_one_argument_without_a_shell()
    {
        var uri = new Uri("https://example.com/?a=1&b=$(x);y");

        var start = SystemUrlLauncher.StartInfoFor(uri);

        Assert.False(start.UseShellExecute);
        // The list holds one item, so the characters & $ ; in the link can't split it. Arguments
        // must stay empty, since Process.Start rejects a start info that fills both.
        Assert.Equal([uri.AbsoluteUri], start.ArgumentList);
        Assert.Empty(start.Arguments);
        string expected = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        Assert.Equal(expected, start.FileName);
    }
}
