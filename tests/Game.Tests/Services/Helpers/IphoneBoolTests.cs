/*
 * Runs the IphoneBool action under an overridden platform and checks that it writes its variable
 * and finishes on Android and iPhone only; the static override is cleared afterwards.
 */
using Engine;

namespace Game.Tests.Services.Helpers;

public class IphoneBoolTests
{
    [Theory]
    [InlineData(RuntimePlatform.Android, false, "FINISHED")]
    [InlineData(RuntimePlatform.IPhone, true, "FINISHED")]
    [InlineData(RuntimePlatform.Desktop, null, "Run")]    // nothing written, the state keeps running
    [InlineData(RuntimePlatform.Editor, null, "Run")]
    public void OnlyAPhoneAnswersAndFinishes(RuntimePlatform platform, bool? isIos, string state)
    {
        using var w = new ActionWorld();
        PlatformInfo.Override(platform);
        try
        {
            var m = w.Run("""{ "type": "IphoneBool", "fields": { "deviceIsIos": { "var": "ios" } } }""", ["FINISHED"],
                variablesJson: """[ { "name": "ios", "kind": "bool", "value": true } ]""");
            w.T.Step(5);
            // The variable starts true, so a null expectation means it must still be true; the
            // Android row, expecting false, is the one that proves a write.
            Assert.Equal((isIos ?? true, state), (m.Variables.GetBool("ios")!.Value, m.CurrentStateName));
        }
        finally
        {
            PlatformInfo.Override(null);
        }
    }
}
