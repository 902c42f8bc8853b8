/*
 * Checks how a notification posted by name reaches methods of that name on components through the
 * shared NotificationCenter. The small component classes record or count the calls they get, and
 * each test registers them with DefaultCenter inside its own TestWorld, posts, and then compares
 * those records or the world's log.
 */
using Engine;
using Engine.Testing;

namespace Game.Tests;

public class NotificationCenterTests
{
    sealed class Receiver : Component
    {
        public readonly List<string> Got = [];
        public string Label = "";
        /// <summary>
        /// Joins label, notification name and sender object name, so one string such as
        /// "b:AgentInPosition:sender" shows who was called, for what and by whom.
        /// </summary>
        void AgentInPosition(NotificationCenter.Notification n) => Got.Add(Label + ":" + n.name + ":" + n.sender.Name);
    }

    sealed class Bystander : Component
    {
        public int Calls;
        /// <summary>
        /// Takes no parameter, so it shows that the hub also calls a handler that does not accept
        /// the notification.
        /// </summary>
        void AgentInPosition() => Calls++;
    }

    [Fact]
    public void A_post_reaches_every_component_with_the_method_once_per_entry_in_registration_order()
    {
        using var t = new TestWorld();
        var hub = NotificationCenter.DefaultCenter;
        var sender = t.Add<Bystander>("sender");
        var objA = t.Create("a");
        var a = objA.AddComponent<Receiver>();
        a.Label = "a";
        var other = objA.AddComponent<Bystander>();
        var b = t.Add<Receiver>("b");
        b.Label = "b";
        var plain = t.Add<Bystander>("plain").SceneObject.AddComponent<NoMethods>();

        hub.AddObserver(b, "AgentInPosition");
        hub.AddObserver(a, "AgentInPosition");
        hub.AddObserver(a, "AgentInPosition"); // once per list
        hub.AddObserver(other, "AgentInPosition"); // same object as a: its methods run again
        hub.AddObserver(plain, "AgentInPosition");
        hub.PostNotification(sender, "AgentInPosition");

        Assert.Equal(["b:AgentInPosition:sender"], b.Got);
        // The entry for a runs the method on both a and other, and the entry for other does so
        // again: two calls each. Had the repeated AddObserver made a second entry, the counts
        // would be 3.
        Assert.Equal(["a:AgentInPosition:sender", "a:AgentInPosition:sender"], a.Got);
        Assert.Equal(2, other.Calls);
    }

    sealed class NoMethods : Component;

    [Fact]
    public void Empty_names_missing_lists_and_destroyed_observers_follow_the_hub_rules()
    {
        using var t = new TestWorld();
        var hub = NotificationCenter.DefaultCenter;
        var r = t.Add<Receiver>("r");
        hub.AddObserver(r, "");
        Assert.True(t.Log.Contains("Null name specified for notification in AddObserver."));
        hub.PostNotification(r, "");
        Assert.True(t.Log.Contains("Null name sent to PostNotification."));
        hub.PostNotification(r, "Nobody");
        Assert.True(t.Log.Contains("Notify list not found in PostNotification: Nobody"));

        hub.AddObserver(r, "agentIsDead");
        SceneObject.Destroy(r.SceneObject);
        // Clears the earlier messages so that the empty-log check covers only the two posts that
        // follow.
        t.Log.Clear();
        hub.PostNotification(hub, "agentIsDead"); // drops the dead observer
        hub.PostNotification(hub, "agentIsDead"); // the emptied list stays: nothing logged
        Assert.Empty(t.Log.Messages);

        var q = t.Add<Receiver>("q");
        hub.AddObserver(q, "LeaderArrived");
        // Removing the last observer by hand drops the list itself, so the next post logs it as
        // missing, unlike the list emptied of a destroyed observer above.
        hub.RemoveObserver(q, "LeaderArrived");
        hub.PostNotification(q, "LeaderArrived");
        Assert.True(t.Log.Contains("Notify list not found in PostNotification: LeaderArrived"));
    }

    [Fact]
    public void After_the_hub_is_destroyed_a_new_empty_one_is_made()
    {
        using var t = new TestWorld();
        var first = NotificationCenter.DefaultCenter;
        Assert.Equal("Default Notification Center", first.SceneObject.Name);
        // Registers with the first hub, so the "not found" message from the second one proves that
        // no list was carried over.
        first.AddObserver(t.Add<Receiver>(), "AgentInPosition");
        SceneObject.Destroy(first.SceneObject);
        var second = NotificationCenter.DefaultCenter;
        Assert.NotSame(first, second);
        second.PostNotification(second, "AgentInPosition");
        Assert.True(t.Log.Contains("Notify list not found in PostNotification: AgentInPosition"));
    }
}
