using System.Numerics;
using Engine;
using Engine.UI;

namespace Sdk.Ads;

/// <summary>
/// What a shown ad puts in the window: an opaque panel over everything, the ad's heading, a
/// countdown, a button that plays the advertiser's link and a close button that works once the
/// countdown has ended. It survives scene loads, as an ad belongs to the application.
/// </summary>
internal sealed class AdOverlay
{
    // Over every canvas of the game; prompts are drawn over canvases by the UI system anyway.
    const int SortOrder = 30_000;

    readonly SceneObject _root;
    readonly UiButton _close;
    readonly AdCountdown _countdown;

    AdOverlay(SceneObject root, UiButton close, AdCountdown countdown)
    {
        _root = root;
        _close = close;
        _countdown = countdown;
    }

    /// <param name="heading">What kind of ad it is, in words.</param>
    /// <param name="counting">Text before the seconds left, while counting down.</param>
    /// <param name="done">Text once the countdown has ended.</param>
    public static AdOverlay Open(string heading, string counting, string done, float seconds, Action onClose, Action onClick)
    {
        var root = new SceneObject("Ad overlay", World.Current);
        SceneObject.DontDestroyOnLoad(root);
        root.AddComponent<UiCanvas>().sortOrder = SortOrder;
        var backdrop = root.AddComponent<UiPanel>();
        backdrop.Stretch();
        backdrop.color = new Color(0.05f, 0.05f, 0.07f, 1f);

        var title = Child<UiText>(root, "Heading");
        title.Place(new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(900, 60));
        title.text = heading;
        title.fontSize = 40;
        title.alignment = TextAlignment.MiddleCenter;

        var countdown = Child<UiText>(root, "Countdown");
        countdown.Place(new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(900, 40));
        countdown.fontSize = 26;
        countdown.alignment = TextAlignment.MiddleCenter;

        var visit = Child<UiButton>(root, "Visit advertiser");
        visit.Place(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(280, 56));
        visit.label = "Visit advertiser";
        visit.Clicked += onClick;

        var close = Child<UiButton>(root, "Close");
        close.Place(new Vector2(1f, 1f), new Vector2(-24, -24), new Vector2(120, 48));
        close.label = "Close";
        close.interactable = false;
        close.Clicked += onClose;

        var timer = root.AddComponent<AdCountdown>();
        timer.Begin(countdown, counting, done, seconds);
        return new AdOverlay(root, close, timer);
    }

    /// <summary>The countdown has ended: the player may close the ad.</summary>
    public void AllowClose()
    {
        _countdown.Finish();
        _close.interactable = true;
    }

    public void Close() => SceneObject.Destroy(_root);

    static T Child<T>(SceneObject root, string name) where T : Component, new()
    {
        var child = new SceneObject(name, root.World);
        child.Transform.SetParent(root.Transform, worldPositionStays: false);
        return child.AddComponent<T>();
    }
}
