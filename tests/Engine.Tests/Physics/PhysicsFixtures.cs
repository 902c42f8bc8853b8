/*
 * Shared set-up and observation for the physics tests. Box and Sphere each make a scene object
 * with one collider, and Body can then turn that collider's object into a moving one. FixedSteps
 * advances the world by an exact number of physics steps, while a ContactRecorder added to an
 * object logs the callbacks it receives, so a test can compare the log with the number of steps it
 * ran.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Testing;

namespace Engine.Tests;

/// <summary>Builders for physics scenes: one object per collider, placed and configured in one call.</summary>
internal static class PhysicsFixtures
{
    /// <summary>
    /// Size is the full edge length on each axis. The object is reached through the returned
    /// collider's SceneObject.
    /// </summary>
    public static BoxCollider Box(this TestWorld t, string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var box = t.Create(name).AddComponent<BoxCollider>();
        box.SceneObject.Layer = layer;
        box.Transform.Position = position;
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(this TestWorld t, string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var sphere = t.Create(name).AddComponent<SphereCollider>();
        sphere.SceneObject.Layer = layer;
        sphere.Transform.Position = position;
        sphere.radius = radius;
        sphere.isTrigger = trigger;
        return sphere;
    }

    /// <summary>
    /// Adds the body to the collider's own object, so the collider has to exist first. It returns
    /// the body, not the collider, and so ends a chain of calls.
    /// </summary>
    public static Rigidbody Body(this Collider collider, bool kinematic = false, bool gravity = true)
    {
        var body = collider.SceneObject.AddComponent<Rigidbody>();
        body.isKinematic = kinematic;
        body.useGravity = gravity;
        return body;
    }

    /// <summary>Runs the first frame (which moves no time) and then frames of exactly one fixed step each.</summary>
    public static void FixedSteps(this TestWorld t, int steps)
    {
        // Only a world that has not run yet needs the extra frame. Later calls skip it, so calling
        // this with 1 eighty times gives eighty steps.
        if (t.World.Time.FrameCount == 0) t.Step();
        // A frame as long as the fixed step holds exactly one step, which lets tests predict how
        // many stay events they get.
        t.Step(steps, t.World.Time.FixedDeltaTime);
    }
}

/// <summary>Writes every contact hook it gets into a shared trace, as "label hook other".</summary>
internal sealed class ContactRecorder : Component
{
    /// <summary>
    /// Each recorder starts with its own list. Assigning one list to several recorders interleaves
    /// their entries in the order the hooks ran.
    /// </summary>
    public List<string> Trace = [];
    /// <summary>
    /// Left empty, entries begin with a space, as in " TriggerEnter2D Gate", and expected strings
    /// must include it.
    /// </summary>
    public string Label = "";
    /// <summary>
    /// Holds enter, stay and exit events together in order of arrival, so the first element belongs
    /// to the first contact.
    /// </summary>
    public List<Collision> Collisions = [];
    public List<Collision2D> Collisions2D = [];

    void Note(string hook, string other) => Trace.Add($"{Label} {hook} {other}");

    /// <summary>
    /// Trigger hooks carry only the other collider, so the trace is all there is to keep.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) => Note("TriggerEnter", other.Name);
    protected internal override void OnTriggerStay(Collider other) => Note("TriggerStay", other.Name);
    protected internal override void OnTriggerExit(Collider other) => Note("TriggerExit", other.Name);
    /// <summary>
    /// Keeps the collision itself besides the trace entry, because the text holds only the name and
    /// tests also read contact points and velocities.
    /// </summary>
    protected internal override void OnCollisionEnter(Collision c) { Collisions.Add(c); Note("CollisionEnter", c.collider.Name); }
    protected internal override void OnCollisionStay(Collision c) { Collisions.Add(c); Note("CollisionStay", c.collider.Name); }
    protected internal override void OnCollisionExit(Collision c) { Collisions.Add(c); Note("CollisionExit", c.collider.Name); }
    protected internal override void OnTriggerEnter2D(Collider2D other) => Note("TriggerEnter2D", other.Name);
    protected internal override void OnTriggerStay2D(Collider2D other) => Note("TriggerStay2D", other.Name);
    protected internal override void OnTriggerExit2D(Collider2D other) => Note("TriggerExit2D", other.Name);
    protected internal override void OnCollisionEnter2D(Collision2D c) { Collisions2D.Add(c); Note("CollisionEnter2D", c.collider.Name); }
    protected internal override void OnCollisionStay2D(Collision2D c) { Collisions2D.Add(c); Note("CollisionStay2D", c.collider.Name); }
    protected internal override void OnCollisionExit2D(Collision2D c) { Collisions2D.Add(c); Note("CollisionExit2D", c.collider.Name); }
}
