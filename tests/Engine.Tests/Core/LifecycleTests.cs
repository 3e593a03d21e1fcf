/*
 * Pins down when component hooks run: on adding, enabling, stepping, destroying, quitting and
 * loading a scene. Add gives the recorders one shared journal, so a test can compare the exact
 * order of hooks across objects. Most tests set up objects, clear the journal to drop the setup
 * entries, act, step the host by a frame and compare. Some hooks run at once inside the call that
 * causes them, while others wait for the step, which is why the place of each step matters.
 */
using Quillmoor.Engine;
using Quillmoor.Engine.Testing;

namespace Quillmoor.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The journal and label are set before AddComponent, because on an active object Awake and
    /// OnEnable write to the journal during that call.
    /// </summary>
    private HookRecorder Add(SceneObject obj, string label) =>
        obj.AddComponent(new HookRecorder { Journal = _journal, Label = label });

    [Fact]
    public void AddingToAnActiveObjectAwakesAndEnablesAtOnceStartPrecedesFirstUpdate()
    {
        var obj = new SceneObject("a");
        Add(obj, "a");
        Assert.Equal(["a:Awake", "a:OnEnable"], _journal);

        _host.Step();
        // Start comes before FixedUpdate as well, not just before Update.
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate"], _journal);
    }

    [Fact]
    public void DisabledComponentIsAwokenButNotEnabledOrStarted()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var c = Add(obj, "a");
        // Switched off while the object is still inactive. On an active object, OnEnable would
        // already have run inside Add.
        c.Enabled = false;
        Assert.Empty(_journal);

        obj.SetActive(true);
        _host.Step();
        // Activating the object is enough for Awake, but OnEnable and Start also need the
        // component itself to be enabled.
        Assert.Equal(["a:Awake"], _journal);

        c.Enabled = true;
        _host.Step();
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate"], _journal);
    }

    [Fact]
    public void DeactivatingAParentCascadesOnDisableAndReactivatingEnablesWithoutSecondAwakeOrStart()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        Add(parent, "p");
        Add(child, "c");
        _host.Step();
        _journal.Clear();

        parent.SetActive(false);
        // The child is off only through its parent. Its own flag stays on, which lets it come back
        // when the parent does.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal(["p:OnDisable", "c:OnDisable"], _journal);

        _journal.Clear();
        parent.SetActive(true);
        _host.Step();
        // A phase runs for both objects before the next phase begins, parent first. Awake and
        // Start are missing because they ran before the journal was cleared.
        Assert.Equal(["p:OnEnable", "c:OnEnable", "p:FixedUpdate", "c:FixedUpdate", "p:Update", "c:Update", "p:LateUpdate", "c:LateUpdate"], _journal);
    }

    [Fact]
    public void ChildOfInactiveParentStaysInactiveWhenItsOwnFlagTurnsOn()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c", parent.Transform);
        child.SetActive(false);
        Add(child, "c");
        // Turning on the child's own flag is not enough under an inactive parent, so even Awake
        // has to wait.
        child.SetActive(true);
        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(_journal);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrame()
    {
        var obj = new SceneObject("a");
        var c = Add(obj, "a");
        _host.Step();
        _journal.Clear();

        obj.Destroy();
        // Destroy only marks the object, so until the frame ends it still counts as existing.
        Assert.False(obj.IsDestroyed);
        Assert.True(SceneObject.Exists(obj));

        _host.Step();
        Assert.True(obj.IsDestroyed);
        Assert.True(c.IsDestroyed);
        Assert.False(Scene.Exists(c));
        // The frame of the destroy call still runs the object's updates.
        Assert.Equal(["a:FixedUpdate", "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy"], _journal);
        Assert.Empty(Scene.FindAll<HookRecorder>(includeInactive: true));
    }

    [Fact]
    public void OnDestroyOnlyRunsForComponentsThatAwoke()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        Add(obj, "a");
        obj.Destroy();
        _host.Step();
        // The object was never active, so Awake never ran, and neither OnDisable nor OnDestroy may
        // run without it.
        Assert.Empty(_journal);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void ObjectsCreatedAndDestroyedInsideHooksFollowTheSameRules()
    {
        var spawner = new SceneObject("spawner");
        SceneObject? spawned = null;
        var first = true;
        var c = Add(spawner, "s");
        c.OnUpdate = _ =>
        {
            if (!first)
                return;
            first = false;
            spawned = new SceneObject("spawned");
            // Destroying itself in Awake does not stop OnEnable, since destruction waits for the
            // end of the frame.
            spawned.AddComponent(new HookRecorder { Journal = _journal, Label = "n", OnAwake = self => self.SceneObject.Destroy() });
        };
        // Awake already ran during AddComponent for "s"; the spawned one destroys itself in its own Awake.
        _host.Step();
        Assert.NotNull(spawned);
        Assert.True(spawned!.IsDestroyed);
        // The spawned object appears in the middle of the update phase, so it gets no Start,
        // Update or LateUpdate in this frame and is gone before the next one.
        Assert.Equal(["s:Awake", "s:OnEnable", "s:Start", "s:FixedUpdate", "s:Update", "n:Awake", "n:OnEnable", "s:LateUpdate", "n:OnDisable", "n:OnDestroy"], _journal);
    }

    [Fact]
    public void ComponentEnabledDuringUpdateStartsAndUpdatesNextFrame()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.SetActive(false);
        Add(b, "b");
        var ca = Add(a, "a");
        ca.OnUpdate = _ => b.SetActive(true);
        _host.Step();
        // OnEnable runs at once inside SetActive, but Start and the first Update wait for the next
        // frame.
        Assert.DoesNotContain("b:Update", _journal);
        Assert.Contains("b:OnEnable", _journal);
        _journal.Clear();
        _host.Step();
        // Start leads the frame, ahead even of the FixedUpdate of "a", which has been running
        // longer.
        Assert.Equal("b:Start", _journal[0]);
        Assert.Contains("b:Update", _journal);
    }

    [Fact]
    public void ApplicationSignalsReachEveryActiveComponentOnly()
    {
        var on = new SceneObject("on");
        var off = new SceneObject("off");
        Add(on, "on");
        Add(off, "off");
        // Deactivated before the journal is cleared, so its OnDisable entry does not get in the
        // way.
        off.SetActive(false);
        _journal.Clear();

        _host.Pause();
        _host.Pause(false);
        _host.Focus(false);
        _host.Quit();
        Assert.Equal(["on:Pause(True)", "on:Pause(False)", "on:Focus(False)", "on:Quit"], _journal);
    }

    [Fact]
    public void AQuitAskedForDuringAFrameIsHeardAtItsEndAfterTheFramesOtherWorkAndOnlyOnce()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var first = Add(a, "a");
        Add(b, "b");
        _host.Step();
        // The request comes from the first object, so the frame still has b's Update and both
        // LateUpdates ahead of it.
        first.OnUpdate = _ => _host.Host.Quit();
        _journal.Clear();

        _host.Step();
        // FixedUpdate entries are left out, so the check does not depend on how many fixed steps
        // the frame takes.
        Assert.Equal(["a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate", "a:Quit", "b:Quit"],
            _journal.Where(e => !e.EndsWith(":FixedUpdate", StringComparison.Ordinal)));
        _host.Host.Quit();
        // Two entries, one for each component, are left from the first quit. The second request
        // adds none.
        Assert.Equal(2, _journal.Count(e => e.EndsWith(":Quit", StringComparison.Ordinal)));
    }

    [Fact]
    public void ExceptionInAHookIsLoggedAndTheFrameGoesOn()
    {
        var bad = new SceneObject("bad");
        Add(bad, "bad").OnUpdate = _ => throw new InvalidOperationException("boom");
        // Created after the failing object, so its Update comes later in the same pass and shows
        // that the pass went on.
        var good = new SceneObject("good");
        Add(good, "good");
        _host.Step();
        Assert.Contains("good:Update", _journal);
        Assert.Contains(_host.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void FindOrderIsRootsInSiblingOrderDepthFirst()
    {
        var r1 = new SceneObject("r1");
        var r2 = new SceneObject("r2");
        var c1 = new SceneObject("c1", r1.Transform);
        var c2 = new SceneObject("c2", r1.Transform);
        var g = new SceneObject("g", c1.Transform);
        foreach (var o in new[] { r2, g, c2, c1, r1 })
            Add(o, o.Name);
        var hidden = new SceneObject("hidden", r2.Transform);
        Add(hidden, "hidden");
        // An inactive object keeps its place in the hierarchy, so it is listed after its parent r2
        // when inactive ones are included and left out otherwise.
        hidden.SetActive(false);

        // The components were added in the order r2, g, c2, c1, r1, so this result can only come
        // from walking the hierarchy.
        Assert.Equal(["r1", "c1", "g", "c2", "r2"], Scene.FindAll<HookRecorder>().Select(h => h.Label));
        Assert.Equal(["r1", "c1", "g", "c2", "r2", "hidden"], Scene.FindAll<HookRecorder>(includeInactive: true).Select(h => h.Label));
        Assert.Equal("r1", Scene.FindFirst<HookRecorder>()!.Label);

        // Moving c2 to the front also puts it ahead of g, because g is visited as part of c1.
        c2.Transform.SetAsFirstSibling();
        Assert.Equal(["r1", "c2", "c1", "g", "r2"], Scene.FindAll<HookRecorder>().Select(h => h.Label));
    }

    [Fact]
    public void SceneLoadDestroysTheOldSceneButKeepsMarkedObjects()
    {
        var kept = new SceneObject("kept");
        Add(kept, "kept");
        Scene.KeepAcrossSceneLoads(kept);
        var old = new SceneObject("old");
        Add(old, "old");
        _journal.Clear();

        // Unlike Destroy, loading does not wait for a frame: the old scene's hooks have finished
        // before the build callback runs, and no step is needed.
        _host.Host.LoadScene(new SceneDefinition("Next", () =>
        {
            var fresh = new SceneObject("fresh");
            fresh.AddComponent(new HookRecorder { Journal = _journal, Label = "fresh" });
            // Built objects run no hooks until the whole scene is attached.
            Assert.Equal(["old:OnDisable", "old:OnDestroy"], _journal);
        }));

        Assert.True(old.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Equal("Next", Scene.ActiveName);
        // The kept object is listed after the new scene's objects, although it was created first.
        Assert.Equal(["fresh", "kept"], Scene.FindAll<HookRecorder>().Select(h => h.Label));
        // The kept object has no entries here, so a load neither disables it nor wakes it again.
        Assert.Equal(["old:OnDisable", "old:OnDestroy", "fresh:Awake", "fresh:OnEnable"], _journal);
    }

    [Fact]
    public void ObjectsSwitchedOnAndOffManyTimesDoNotGrowTheLiveListAndPauseStillReachesThemInOrder()
    {
        var steady = Enumerable.Range(0, 3).Select(i => new SceneObject($"s{i}")).ToList();
        foreach (var o in steady)
            Add(o, o.Name);
        var pooled = new SceneObject("pooled");
        Add(pooled, "pooled");
        // Like a pooled copy taken and returned: no pause or quit between, only frames.
        for (int i = 0; i < 10_000; i++)
        {
            pooled.SetActive(false);
            pooled.SetActive(true);
            // Runs 100 frames among the 10,000 switches, so about a hundred of them pile up
            // between two passes over the live list.
            if (i % 100 == 0)
                _host.Step();
        }
        // Three steady objects and the pooled one. Switching an object off and on again must not
        // count it twice.
        Assert.Equal(4, _host.Host.LiveComponentCount);
        // 10,000 switches would leave 10,000 slots without compaction; the list stays within its first size.
        Assert.InRange(_host.Host.Lifecycle.LiveSlotCount, 4, 1024);

        _journal.Clear();
        _host.Pause();
        Assert.Equal(["s0:Pause(True)", "s1:Pause(True)", "s2:Pause(True)", "pooled:Pause(True)"],
            _journal);
    }

    [Fact]
    public void RemovalsBetweenPassesKeepTheUpdateOrderAndTheLiveCount()
    {
        var objects = Enumerable.Range(0, 5).Select(i => new SceneObject($"o{i}")).ToList();
        foreach (var o in objects)
            Add(o, o.Name);
        // Runs Start for the five objects now, so that it does not appear among the entries
        // compared at the end.
        _host.Step();
        int before = _host.Host.LiveComponentCount;

        objects[1].Destroy();
        objects[3].SetActive(false);
        // The destroyed object leaves at the end of this frame, while the deactivated one left at
        // once.
        _host.Step();
        _journal.Clear();
        // Both kinds of removal lower the count, from 5 to 3.
        Assert.Equal(before - 2, _host.Host.LiveComponentCount);

        objects[3].SetActive(true);
        _host.Step();
        // An object that is enabled again joins at the end of the order and does not take its old
        // place back, so o3 now runs after o4.
        Assert.Equal(["o3:OnEnable", "o0:FixedUpdate", "o2:FixedUpdate", "o4:FixedUpdate", "o3:FixedUpdate"], _journal.Take(5));
    }
}
