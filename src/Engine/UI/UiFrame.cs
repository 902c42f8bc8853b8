namespace Engine.UI;

/// <summary>Builds the whole 2D overlay of a frame; the host calls it once while drawing, after the 3D scene.</summary>
public static class UiFrame
{
    /// <summary>Scene UI, then the immediate-mode GUI (running the OnGUI hooks), then toasts, then the modal prompt.</summary>
    public static UiDrawList Compose(World world)
    {
        var list = new UiDrawList();
        var ui = world.GetOrAddSystem<UiSystem>();
        ui.DrawElements(list);
        world.GetOrAddSystem<GuiSystem>().Run(list);
        UiSystem.DrawToasts(list);
        ui.DrawPrompt(list);
        return list;
    }
}
