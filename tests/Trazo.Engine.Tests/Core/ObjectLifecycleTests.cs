/*
 * Checks when scene objects come to life, move and go: destruction, scene loads, copies of
 * templates and parenting. Destroy and Load only make a request that a later point of the frame
 * loop carries out, so the tests look at the state both before and after the Step that does it.
 * Probe components write their hook calls to a shared journal as "label.Hook", which gives the
 * order of events. Variables assigned inside a scene's builder are set once Boot has run it.
 */
using System.Numerics;
using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;

namespace Trazo.Engine.Tests.Core;

public class ObjectLifecycleTests
{
    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var victim = host.Game.CreateObject("victim");
        victim.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "v"; });
        var child = host.Game.CreateObject("child", victim);
        var killer = host.Game.CreateObject("killer").AddComponent<Killer>(k => k.Target = victim);
        host.Step();

        killer.Armed = true;
        host.Step();

        // Drops whatever was noted before Start, so the list compared begins there.
        var frame = journal.SkipWhile(l => l != "v.Start").ToList();
        // The victim still updates in the frame it was destroyed, then goes at the frame's end.
        Assert.Equal(["v.Start", "v.Update", "v.LateUpdate", "v.Update", "v.LateUpdate", "v.OnDisable", "v.OnDestroy"], frame);
        Assert.True(victim.IsDestroyed);
        // The child was never destroyed by name; it goes with its parent.
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(victim, host.Game.Roots);
    }

    private sealed class Killer : Trazo.Engine.Scenes.Component
    {
        public Trazo.Engine.Scenes.SceneObject? Target { get; set; }

        public bool Armed { get; set; }

        protected internal override void Update()
        {
            // The IsAlive test keeps a target that has already gone from being destroyed again,
            // and the pattern also passes over a null target.
            if (Armed && Target is { IsAlive: true } t)
            {
                t.Destroy();
                // Runs inside a hook, where the game catches exceptions; the headless host raises
                // them again from Step, so a failure here still fails the test.
                Assert.False(t.IsDestroyed);
            }
        }
    }

    [Fact]
    public void Objects_kept_across_scenes_survive_a_load_and_the_others_are_destroyed()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Trazo.Engine.Scenes.SceneObject? kept = null, plain = null;
        host.Game.Scenes.Register("a", g =>
        {
            kept = g.CreateObject("kept");
            kept.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "kept"; });
            kept.KeepAcrossScenes();
            plain = g.CreateObject("plain");
            plain.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "plain"; });
        });
        host.Game.Scenes.Register("b", g => g.CreateObject("fresh"));
        var loaded = new List<string>();
        // Subscribed before Boot, so the list also holds the first scene, "a".
        host.Game.Scenes.SceneLoaded += loaded.Add;
        host.Boot("a");
        host.Step();

        host.Game.Scenes.Load("b");
        Assert.Equal("a", host.Game.Scenes.ActiveSceneName); // loads between frames
        host.Step();

        Assert.Equal(["a", "b"], loaded);
        Assert.Equal("b", host.Game.Scenes.ActiveSceneName);
        Assert.False(kept!.IsDestroyed);
        Assert.True(plain!.IsDestroyed);
        Assert.Contains("plain.OnDestroy", journal);
        Assert.DoesNotContain("kept.OnDestroy", journal);
        // The kept object stays a root of the new scene and comes before those the new scene
        // creates.
        Assert.Equal(["kept", "fresh"], host.Game.Roots.Select(r => r.Name));
    }

    [Fact]
    public void Loading_an_unknown_scene_is_an_error_and_nothing_changes()
    {
        using var host = new HeadlessHost();
        host.Game.Scenes.Register("a", g => g.CreateObject("x"));
        host.Boot("a");
        host.Game.Scenes.Load("nowhere");
        // Step returns normally although no errors were announced: an unknown scene is written to
        // the log and not raised as a game error.
        host.Step();
        Assert.Equal("a", host.Game.Scenes.ActiveSceneName);
        Assert.Contains(host.Log.Lines(Logging.LogLevel.Error), l => l.Contains("nowhere"));
    }

    [Fact]
    public void A_copy_of_a_template_is_independent_and_placed_at_the_given_position()
    {
        using var host = new HeadlessHost();
        var template = host.Game.CreateTemplate("stars");
        template.AddComponent<ParticleEffect>(p => p.BurstCount = 5);
        host.Game.CreateObject("sub", template).Tag = "inner";
        // A frame runs while only the template exists, so its effect would have had the chance to
        // burst if templates were live.
        host.Step();
        Assert.Empty(host.Game.Roots); // templates are not part of the scene

        var a = host.Game.Instantiate(template, new Vector3(1, 2, 0));
        var b = host.Game.Instantiate(template, new Vector3(-1, 0, 0));
        // The copies' effects burst in this frame, their first.
        host.Step();

        Assert.Equal(new Vector3(1, 2, 0), a.Position);
        Assert.Equal("inner", a.GetChild(0).Tag);
        Assert.Equal(5, a.RequireComponent<ParticleEffect>().Particles.Count);
        // Each copy has its own particle list; a shared one would mix the two bursts.
        Assert.NotSame(a.RequireComponent<ParticleEffect>().Particles, b.RequireComponent<ParticleEffect>().Particles);
        // The template has now been through two frames and two copies without emitting anything
        // itself.
        Assert.Empty(template.RequireComponent<ParticleEffect>().Particles);
    }

    [Fact]
    public void Children_follow_their_parent_and_attaching_keeps_the_world_position()
    {
        using var host = new HeadlessHost();
        var parent = host.Game.CreateObject("parent");
        parent.Position = new Vector3(1, 1, 0);
        var child = host.Game.CreateObject("child");
        child.Position = new Vector3(3, 0, 0);

        child.SetParent(parent);
        Assert.Equal(new Vector3(3, 0, 0), child.Position);
        // Attaching rewrites the local position as world minus parent: (3 - 1, 0 - 1) = (2, -1).
        Assert.Equal(new Vector3(2, -1, 0), child.LocalPosition);
        parent.Position = new Vector3(0, 0, 0);
        // From here the local position is what stays fixed: parent (0, 0) plus (2, -1) moves the
        // child in the world.
        Assert.Equal(new Vector3(2, -1, 0), child.Position);
        Assert.Same(child, parent.GetChild(0));
        // The child is already below the parent, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }
}
