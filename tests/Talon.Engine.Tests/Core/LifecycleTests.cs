/*
 * Pins down the order and conditions in which the host calls component hooks, from the first
 * scene's start through activation, destruction, templates and failing hooks. Each test builds a
 * scene with recorders that share one call list, drives the host by frames, and compares that
 * list. The list is cleared between phases so a comparison sees only the hooks of the step under
 * test. Two private components supply the events a recorder cannot: one destroys another object
 * during its update, the other throws once.
 */
using Talon.Engine.Core;

namespace Talon.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Scene_objects_get_created_and_enabled_after_wiring_then_start_before_the_first_frame_hooks()
    {
        var calls = new List<string>();
        using var host = HostFixture.Create(scene =>
        {
            var a = scene.CreateObject("a").AddComponent<Recorder>();
            a.Calls = calls;
            var b = scene.CreateObject("b").AddComponent<Recorder>();
            b.Calls = calls;
            // Nothing may run while the builder is still wiring fields.
            Assert.Empty(calls);
        }, out _);

        // The host has already started when the fixture returns it, so these hooks are noted
        // without a frame. Each object gets both hooks before the next object gets its first.
        Assert.Equal(["a:created", "a:enabled", "b:created", "b:enabled"], calls);
        calls.Clear();
        host.RunFrame(0.02f);
        // The hooks go in phases: every component finishes one phase before the next begins, and a
        // 0.02 s frame holds exactly one fixed step.
        Assert.Equal(["a:start", "b:start", "a:fixed", "b:fixed", "a:update", "b:update", "a:late", "b:late"], calls);
    }

    [Fact]
    public void Deactivating_a_parent_disables_every_active_component_below_it_and_reactivating_enables_them_again()
    {
        var calls = new List<string>();
        GameObject parent = null!;
        GameObject child = null!;
        GameObject grandchildOff = null!;
        using var host = HostFixture.Create(scene =>
        {
            parent = scene.CreateObject("parent");
            parent.AddComponent<Recorder>().Calls = calls;
            child = scene.CreateObject("child", parent.Transform);
            child.AddComponent<Recorder>().Calls = calls;
            grandchildOff = scene.CreateObject("off", child.Transform);
            grandchildOff.AddComponent<Recorder>().Calls = calls;
            // Switched off while the scene is still being built, this object does not even get its
            // created hook at start, which the last part of the test relies on.
            grandchildOff.SetActive(false);
        }, out _);
        // This frame uses up the start hooks, so they cannot turn up in the lists compared below.
        host.Step();
        calls.Clear();

        parent.SetActive(false);
        // Hooks run from the parent down, and "off" is missing because it was not active to begin
        // with. The child's own flag stays true, which is how reactivating the parent knows to
        // bring it back.
        Assert.Equal(["parent:disabled", "child:disabled"], calls);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        calls.Clear();
        host.Step();
        Assert.Empty(calls);

        parent.SetActive(true);
        Assert.Equal(["parent:enabled", "child:enabled"], calls);

        // The object that was never active is created the first time it becomes active.
        calls.Clear();
        grandchildOff.SetActive(true);
        Assert.Equal(["off:created", "off:enabled"], calls);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_runs_disabled_then_destroyed_hooks()
    {
        var calls = new List<string>();
        GameObject target = null!;
        using var host = HostFixture.Create(scene =>
        {
            target = scene.CreateObject("target");
            target.AddComponent<Recorder>().Calls = calls;
            scene.CreateObject("kid", target.Transform).AddComponent<Recorder>().Calls = calls;
            // The killer's object comes after the target, so the target has already updated in
            // this frame when it is destroyed. Its late hook still runs, because the removal waits
            // for the frame's end.
            scene.CreateObject("killer").AddComponent<Killer>().Target = target;
        }, out _);

        host.Step();
        Assert.Contains("target:update", calls);
        Assert.Contains("target:late", calls);
        // The last four entries show that the whole branch is disabled first and only then
        // destroyed, parent before child in both passes.
        Assert.Equal(["target:disabled", "kid:disabled", "target:destroyed", "kid:destroyed"], calls[^4..]);
        Assert.True(target.IsDestroyed);
        Assert.Null(host.Scenes.ActiveScene.FindRoot("target"));
        calls.Clear();
        host.Step();
        Assert.Empty(calls);
    }

    [Fact]
    public void Disabling_one_component_leaves_its_siblings_running_and_starts_only_once()
    {
        var calls = new List<string>();
        Recorder a = null!;
        using var host = HostFixture.Create(scene =>
        {
            var go = scene.CreateObject("go");
            a = go.AddComponent<Recorder>();
            // Both recorders sit on one object and would share its name, so labels tell their
            // entries apart.
            a.Label = "a";
            a.Calls = calls;
            var b = go.AddComponent<Recorder>();
            b.Label = "b";
            b.Calls = calls;
        }, out _);
        host.Step();
        a.Enabled = false;
        calls.Clear();
        // A frame of 0.001 s is too short to bring a fixed step here, which keeps the expected
        // lists to update and late.
        host.RunFrame(0.001f);
        Assert.Equal(["b:update", "b:late"], calls);
        a.Enabled = true;
        calls.Clear();
        // No "a:start" appears in this frame, since the component had its start before it was
        // disabled.
        host.RunFrame(0.001f);
        // A re-enabled component joins the end of the hook lists.
        Assert.Equal(["b:update", "a:update", "b:late", "a:late"], calls);
    }

    [Fact]
    public void Templates_are_wired_before_their_hooks_and_placed_where_asked()
    {
        var calls = new List<string>();
        var template = new ObjectTemplate("prey", root =>
        {
            var r = root.AddComponent<Recorder>();
            r.Calls = calls;
            r.Label = "prey";
            root.Scene.CreateObject("head", root.Transform).AddComponent<Recorder>().Calls = calls;
            // The template's builder follows the same rule as a scene's: hooks wait until it
            // returns, so fields set here are in place when they run.
            Assert.Empty(calls);
        });
        GameObject parent = null!;
        using var host = HostFixture.Create(scene => parent = scene.CreateObject("herd"), out _);

        var made = host.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity, parent.Transform);
        Assert.Equal(["prey:created", "prey:enabled", "head:created", "head:enabled"], calls);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), made.Transform.Position);
        Assert.Same(parent.Transform, made.Transform.Parent);
        // Two recorders now exist, on the root and on its head, and the search gives the root's.
        Assert.Same(made.GetComponent<Recorder>(), host.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void Find_object_of_type_skips_inactive_and_disabled_components()
    {
        Recorder hidden = null!;
        Recorder off = null!;
        Recorder live = null!;
        using var host = HostFixture.Create(scene =>
        {
            // The three recorders cover an inactive object, a disabled component on an active
            // object, and one that is live in both respects. Only the last may be found, though it
            // was made last.
            var a = scene.CreateObject("a");
            hidden = a.AddComponent<Recorder>();
            a.SetActive(false);
            off = scene.CreateObject("b").AddComponent<Recorder>();
            off.Enabled = false;
            live = scene.CreateObject("c").AddComponent<Recorder>();
        }, out _);

        Assert.Same(live, host.FindObjectOfType<Recorder>());
        var all = new List<Recorder>();
        host.FindObjectsOfType(all);
        Assert.Equal([live], all);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on_when_the_host_catches()
    {
        var calls = new List<string>();
        using var host = HostFixture.Create(scene =>
        {
            scene.CreateObject("bad").AddComponent<Thrower>();
            scene.CreateObject("good").AddComponent<Recorder>().Calls = calls;
        }, out var log);
        // This has to be set before the step, since the exception comes from the first update.
        host.CatchHookExceptions = true;

        host.Step();
        // The thrower was created first, so the recorder's update comes after the failure and
        // proves the frame carried on.
        Assert.Contains("good:update", calls);
        Assert.Single(log.Errors);
        Assert.Contains("bad (Thrower) failed", log.Errors[0]);
    }

    private sealed class Killer : Component
    {
        public GameObject? Target { get; set; }

        protected override void Update()
        {
            if (Target != null)
            {
                Destroy(Target);
            }
        }
    }

    private sealed class Thrower : Component
    {
        private bool _thrown;

        protected override void Update()
        {
            if (!_thrown)
            {
                // The flag is set before the throw, as nothing after it runs; otherwise each later
                // frame would fail and log again.
                _thrown = true;
                throw new InvalidOperationException("boom");
            }
        }
    }
}
