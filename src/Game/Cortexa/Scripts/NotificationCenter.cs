/*
 * Keeps a list of observers per message name and delivers a post by walking that list and sending
 * the notification to each live observer's scene object. The overloads of PostNotification all end
 * in the one that takes a Notification, which also weeds out observers that no longer exist.
 * Registrations live in the hub instance, so a newly made default hub starts with none.
 */
using System.Numerics;
using Engine;

/// <summary>
/// A small publish-and-subscribe hub: observers register for a message name, and a post of
/// that name sends a message of the same name to each observer's scene object.
/// </summary>
[SceneComponent]
public sealed class NotificationCenter : Component
{
    static NotificationCenter? defaultCenter;

    /// <summary>
    /// Names match by exact case. A list is made with the first observer of a name, and
    /// RemoveObserver deletes it with the last.
    /// </summary>
    readonly Dictionary<string, List<Component?>> notifications = new(StringComparer.Ordinal);

    /// <summary>The message every receiver gets.</summary>
    public sealed class Notification
    {
        public Component sender;
        public string name;
        public NCData? data;

        public Notification(Component aSender, string aName)
        {
            sender = aSender;
            name = aName;
        }

        public Notification(Component aSender, string aName, NCData? aData) : this(aSender, aName) => data = aData;
    }

    /// <summary>The default hub, made on demand; it belongs to the current scene.</summary>
    public static NotificationCenter DefaultCenter
    {
        get
        {
            // Live.IsNone is tested on each access, so a hub that is gone is replaced here.
            if (Live.IsNone(defaultCenter))
                defaultCenter = new SceneObject("Default Notification Center").AddComponent<NotificationCenter>();
            return defaultCenter!;
        }
    }

    public void AddObserver(Component observer, string name) => AddObserver(observer, name, null);

    public void AddObserver(Component observer, string name, Component? sender)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Info("Null name specified for notification in AddObserver.");
            return;
        }
        if (!notifications.TryGetValue(name, out var list))
            notifications[name] = list = [];
        // Registering twice under one name has no further effect: the observer still gets one
        // message per post.
        if (!list.Contains(observer)) list.Add(observer);
    }

    public void RemoveObserver(Component observer, string name)
    {
        if (!notifications.TryGetValue(name, out var list)) return;
        list.Remove(observer);
        // Without its entry, a later post of this name takes the "not found" path.
        if (list.Count == 0) notifications.Remove(name);
    }

    public void PostNotification(Component aSender, string aName) => PostNotification(aSender, aName, null);

    public void PostNotification(Component aSender, string aName, NCData? aData) =>
        PostNotification(new Notification(aSender, aName, aData));

    public void PostNotification(Notification aNotification)
    {
        if (string.IsNullOrEmpty(aNotification.name))
        {
            Log.Info("Null name sent to PostNotification.");
            return;
        }
        if (!notifications.TryGetValue(aNotification.name, out var list))
        {
            Log.Info("Notify list not found in PostNotification: " + aNotification.name);
            return;
        }
        // Dead observers are collected first, since removing from a list inside its own foreach
        // makes the enumeration throw. With A, B and C registered and B gone, A and C get the
        // message, then B is removed.
        var drop = new List<Component?>();
        foreach (var observer in list)
        {
            if (Live.IsNone(observer)) drop.Add(observer);
            else observer!.SceneObject.SendMessage(aNotification.name, aNotification);
        }
        foreach (var gone in drop) list.Remove(gone);
    }
}

/// <summary>Optional payload of a notification.</summary>
public sealed class NCData
{
    /// <summary>
    /// Fields left unset read as 0 or null, so a receiver cannot tell a sent 0 from an unset one.
    /// </summary>
    public float ShareFloat;
    public int ShareInt;
    public string? ShareString;
    public Vector2 ShareVector2;
    public Vector3 ShareVector3;
    public Vector4 ShareVector4;
    public SceneObject? ShareGameobject;
    public Transform? ShareTransform;
}
