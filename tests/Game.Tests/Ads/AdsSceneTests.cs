/*
 * Loads an ads object from a scene file and checks that the manager finds its machine by name and
 * uses the retry delays given there. Component types must be registered before the scene is
 * loaded, as the file refers to them by name. With no ads to fill, failed loads then drive the
 * reload delays that the test reads from the log.
 */
using Engine;
using Sdk.Ads;
using Statecraft;

namespace Game.Tests.Ads;

/// <summary>The ads manager as a scene sets it up: its object, its machine and its fields from the scene file.</summary>
public class AdsSceneTests
{
    const string Scene = """
        { "objects": [
            { "id": "ads", "name": "Ads", "components": [
                { "type": "Machine", "fields": { "MachineName": "Ads", "Data": { "states": [
                    { "name": "Listen", "actions": [ { "type": "Wait", "fields": { "time": 100000 } } ] } ] } } },
                { "type": "MediationAdsManager", "fields": { "FsmName": "Ads", "retryBaseDelaySeconds": 1.5, "retryMaxDelaySeconds": 5 } } ] } ] }
        """;

    /// <summary>
    /// Runs once before the first test, so both type names in the scene can be resolved.
    /// </summary>
    static AdsSceneTests()
    {
        ComponentRegistry.RegisterAssembly(typeof(Machine).Assembly);
        ComponentRegistry.RegisterAssembly(typeof(MediationAdsManager).Assembly);
    }

    [Fact]
    public void TheSceneNamesTheMachineAndSetsTheBackOff()
    {
        // A fill rate of 0 makes the loads fail, which starts the back-off.
        using var w = new AdsWorld(mediation: new MediationSettings { FillRate = 0 });
        string file = Path.Combine(w.T.DataDir, "AdsScene.json");
        File.WriteAllText(file, Scene);
        var objects = SceneFiles.LoadInto(w.T.World, file);
        var machine = objects[0].GetComponent<Machine>()!;
        Assert.Same(objects[0].GetComponent<MediationAdsManager>(), MediationAdsManager.Instance);

        // The fourth line comes after waits of 1.5, 3 and 5 s, 9.5 s in all, well inside the
        // limit.
        w.Until(() => AdKind.Interstitial.Reloads(w.Lines).Count() == 4, maxSeconds: 30);

        // The delay doubles from 1.5 to 3.0; the next would be 6.0 but is capped at 5, and stays
        // there.
        Assert.Equal(
            new[] { "1.5", "3.0", "5.0", "5.0" }.Select(d => $"{AdKind.Interstitial.Reload}{d}s. Reason: Load failed"),
            AdKind.Interstitial.Reloads(w.Lines));
        Assert.Equal(["L/InitializeSuccess"], AdsWorld.Events(machine));
    }
}
