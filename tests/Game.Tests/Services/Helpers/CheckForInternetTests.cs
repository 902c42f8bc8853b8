/*
 * Checks that the CheckForInternet action looks up the configured probe host and sends ON when the
 * lookup returns, OFF when it throws. The resolver and the build settings are static, so the
 * constructor puts in settings for probe.example and Dispose undoes both; each test sets its own
 * resolver before it runs the action. The events lead to states of the same names, so the current
 * state tells which one was sent.
 */
using System.Net;
using System.Net.Sockets;
using Statecraft.Actions;

namespace Game.Tests.Services.Helpers;

public sealed class CheckForInternetTests : IDisposable
{
    /// <summary>
    /// Read by the initializer, before a test body can replace the resolver; Dispose needs it to
    /// undo that.
    /// </summary>
    readonly Func<string, IPAddress[]> _resolver = CheckForInternet.Resolver;
    readonly List<string> _asked = [];

    public CheckForInternetTests() =>
        BuildSettings.Use(BuildSettings.Parse("""{ "analytics": { "apiKey": "" }, "connection": { "probeHost": "probe.example" } }"""));

    public void Dispose()
    {
        CheckForInternet.Resolver = _resolver;
        BuildSettings.Use(null);
    }

    const string Action = """{ "type": "CheckForInternet", "fields": { "internetIsOn": { "event": "ON" }, "internetIsOff": { "event": "OFF" } } }""";
    static readonly string[] Events = ["ON", "OFF"];

    public static TheoryData<string, Func<string, IPAddress[]>, string> Answers => new()
    {
        { "resolved", _ => [IPAddress.Loopback], "ON" },
        { "no addresses is still an answer", _ => [], "ON" },
        { "no network", _ => throw new SocketException((int)SocketError.NetworkUnreachable), "OFF" },
        { "unknown name", _ => throw new SocketException((int)SocketError.HostNotFound), "OFF" },
        { "anything else", _ => throw new InvalidOperationException("resolver gone"), "OFF" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void TheProbeHostsLookupDecidesTheEvent(string why, Func<string, IPAddress[]> resolver, string expected)
    {
        using var w = new ActionWorld();
        // Notes the host before answering, so that lookups which throw are counted too.
        CheckForInternet.Resolver = host =>
        {
            _asked.Add(host);
            return resolver(host);
        };
        var m = w.Run(Action, Events);
        Assert.True(expected == m.CurrentStateName, why);
        Assert.Equal(["probe.example"], _asked);
    }

    [Fact]
    public void ABrokenBuildSettingIsLoggedAndCountsAsOffline()
    {
        using var w = new ActionWorld();
        // Drops the constructor's settings, so the action has to load the broken file written
        // below.
        BuildSettings.Use(null);
        string assets = Path.Combine(w.T.DataDir, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "Settings"));
        File.WriteAllText(Path.Combine(assets, "Settings", "build.json"), """{ "analytics": { "apiKey": "" }, "connection": { "probeHost": "" } }""");
        string? previous = TryRoot();
        Engine.Assets.Use(assets);
        try
        {
            // An empty probe host must be refused before a lookup. This exception would also give
            // OFF, so it's the log check below that tells the two apart.
            CheckForInternet.Resolver = host => throw new InvalidOperationException("must not be asked");
            var m = w.Run(Action, Events);
            Assert.Equal("OFF", m.CurrentStateName);
            Assert.Contains(w.T.Log.Messages, l => l.Contains("build.json at $.connection.probeHost"));
        }
        finally
        {
            if (previous is not null) Engine.Assets.Use(previous);
        }
    }

    /// <summary>
    /// Gives null when no root has been set, for reading Root then throws.
    /// </summary>
    static string? TryRoot()
    {
        try { return Engine.Assets.Root; }
        catch (InvalidOperationException) { return null; }
    }
}
