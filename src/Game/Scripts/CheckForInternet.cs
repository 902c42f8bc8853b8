using System.Net;
using Engine;

namespace Statecraft.Actions;

/// <summary>
/// Tells whether the internet is reachable by resolving the build's probe host name. The lookup
/// blocks the frame until the resolver answers; any failure counts as offline.
/// </summary>
[MachineAction, ActionCategory("Device"), ActionTooltip("Check for internet connection.")]
public sealed class CheckForInternet : StateAction
{
    public EventField internetIsOn = new();
    public EventField internetIsOff = new();

    /// <summary>The system's host-name resolver; tests put a stand-in here so they never touch the network.</summary>
    public static Func<string, IPAddress[]> Resolver { get; set; } = Dns.GetHostAddresses;

    protected override void Reset()
    {
        internetIsOn = new EventField();
        internetIsOff = new EventField();
    }

    protected override void OnEnter()
    {
        bool online;
        try
        {
            Resolver(BuildSettings.Current.Connection.ProbeHost);
            online = true;
        }
        catch (BuildSettingsException ex)
        {
            // A broken build setting is not the player's connection: say so, then report offline.
            Log.Error("CheckForInternet: " + ex.Message);
            online = false;
        }
        catch (Exception)
        {
            online = false;
        }
        SendEvent(online ? internetIsOn : internetIsOff);
        Finish();
    }
}
