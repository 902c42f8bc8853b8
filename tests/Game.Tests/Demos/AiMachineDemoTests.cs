using Engine.Testing;

namespace Game.Tests.Demos;

/// <summary>
/// The enumeration-machine demo, run for 30 s of game time: the crate falls into the zone, lands,
/// rests and jumps out and back in, and the gate keeper follows it in and out.
/// </summary>
public class AiMachineDemoTests
{
    static readonly string[] Bounce =
    [
        "Bouncer: Resting -> Falling",
        "GateKeeper: Alert -> Idle",
        "GateKeeper: Idle -> Alert",
        "Bouncer: Falling -> Landing",
        "Bouncer: Landing -> Resting",
    ];

    [Fact]
    public void The_crate_bounces_in_and_out_of_the_zone_and_both_hosts_follow_it()
    {
        using var t = new TestWorld();
        DemoScene.Load(t, "AiMachineDemo");

        t.Advance(30f);

        string[] expected =
        [
            "GateKeeper: starts in Idle",
            "Bouncer: starts in Falling",
            "GateKeeper: Idle -> Alert",
            "Bouncer: Falling -> Landing",
            "Bouncer: Landing -> Resting",
            .. Bounce, .. Bounce, .. Bounce,
        ];
        DemoScene.AssertInOrder(t.Log.Messages, expected, "the hosts' state lines");
        DemoScene.AssertNoErrors(t.Log);
    }
}
