using Engine;
using Engine.Testing;
using Engine.UI;

namespace Game.Tests.Demos;

/// <summary>The menu's buttons lead to each demo, and each demo's "Back" leads to the menu.</summary>
public class DemoMenuTests
{
    [Theory]
    [InlineData("AiGraph", "AiGraphDemo")]
    [InlineData("AiMachine", "AiMachineDemo")]
    public void The_menu_opens_the_demo_and_back_returns_to_the_menu(string button, string scene)
    {
        using var t = new TestWorld();
        DemoScene.Load(t, "Menu");
        t.Step();

        Click(t, button);
        Assert.Equal(scene, t.World.ActiveSceneName);

        Click(t, "Back");
        Assert.Equal("Menu", t.World.ActiveSceneName);
        DemoScene.AssertNoErrors(t.Log);
    }

    static void Click(TestWorld t, string button)
    {
        var target = SceneObject.Find(button)?.GetComponent<UiButton>();
        Assert.True(target is not null, $"no button \"{button}\" in {t.World.ActiveSceneName}");
        t.Step();
        target.Click();
        // The machine takes the click at its next update and the scene loads at the end of that frame.
        t.Step(2);
    }
}
