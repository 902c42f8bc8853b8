/*
 * Checks when destroyed things stop counting as alive. Destroy takes effect for Live and for
 * lookups at once, while removal from the world's lists is checked only after the next step. The
 * tests destroy objects, components and an asset, from outside or from inside Awake, and look at
 * both moments.
 */
using Engine.Testing;

namespace Engine.Tests;

public class LivenessTests
{
    sealed class DestroysInAwake : Component
    {
        public bool DidStart, Enabled2;
        /// <summary>
        /// Kills its own object while AddComponent is still running, before OnEnable or Start has
        /// had a turn.
        /// </summary>
        protected internal override void Awake() => Destroy(SceneObject);
        protected internal override void OnEnable() => Enabled2 = true;
        protected internal override void Start() => DidStart = true;
    }

    sealed class Plain : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void Start_never_runs_after_a_destroy_in_Awake()
    {
        using var t = new TestWorld();
        // The caller still gets a reference back although the component is already dead, so its
        // fields can be read below.
        var c = t.Add<DestroysInAwake>();
        t.Step(2);
        Assert.False(c.DidStart);
        Assert.False(c.Enabled2);
        Assert.True(Live.IsNone(c));
    }

    [Fact]
    public void A_destroyed_object_counts_as_none_at_once_and_is_found_nowhere()
    {
        using var t = new TestWorld();
        var o = t.Create("target");
        o.Tag = "Enemy";
        var c = o.AddComponent<Plain>();
        // Held as a plain object, which shows that Destroy and IsNone accept something that is
        // neither a scene object nor a component.
        object? asset = new TextLike();
        t.Step();
        SceneObject.Destroy(o);
        SceneObject.Destroy(asset);
        Assert.True(Live.IsNone(o));
        Assert.True(Live.IsNone(c));
        Assert.True(Live.IsNone(asset));
        Assert.True(Live.IsNone(null));
        Assert.Null(SceneObject.Find("target"));
        Assert.Null(SceneObject.FindWithTag("Enemy"));
        t.Step();
        // The one update came from the step before the destroy; the step after it must add none.
        Assert.Equal(1, c.Updates);
        Assert.DoesNotContain(o, t.World.Objects);
    }

    sealed class TextLike : Asset;

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        using var t = new TestWorld();
        var o = t.Create();
        var c = o.AddComponent<Plain>();
        SceneObject.Destroy(c);
        // The lookup skips the dead component at once, before any step has run.
        Assert.Null(o.GetComponent<Plain>());
        t.Step();
        Assert.Empty(o.Components);
        Assert.True(Live.Exists(o));
    }

    [Fact]
    public void Children_die_with_their_parent_and_delayed_destroy_waits_game_time()
    {
        using var t = new TestWorld();
        var parent = t.Create("p");
        var child = t.Create("c");
        child.Transform.SetParent(parent.Transform);
        t.Step();
        SceneObject.Destroy(parent, 0.5f);
        // The delay runs in game time: at 0.3 both objects still live, and at 0.6 the 0.5 has
        // passed. Only the parent was given to Destroy, so the child's death comes through the
        // hierarchy.
        t.Advance(0.3f);
        Assert.True(Live.Exists(child));
        t.Advance(0.3f);
        Assert.True(Live.IsNone(child));
    }
}
