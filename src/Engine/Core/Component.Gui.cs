namespace Engine;

public abstract partial class Component
{
    /// <summary>
    /// Immediate-mode GUI: called once a frame, after LateUpdate, while the frame is drawn.
    /// Only here may the <see cref="Gui"/> calls be used. Found once per type, like the other hooks.
    /// </summary>
    protected internal virtual void OnGUI() { }
}
