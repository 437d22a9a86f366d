/*
 * Checks that destroyed copies of a template marked Pooled are kept and handed out again by
 * SceneObject.Spawn, looking like new ones. Most tests follow one cycle: spawn, step, destroy,
 * step, spawn, where the second step is what puts the copy back in the pool. Template builds the
 * usual subject, a root whose Part refers both inside and outside its own tree, so that a reset
 * can be checked field by field. Other tests cover the cases where no reuse may happen, memory
 * use, reserves built ahead, and fields that keep their value across lives. The pool's FreeCount,
 * ReuseCount and BuildCount tell a reused copy from a new one.
 */
using System.Numerics;

namespace CafeCarry.Engine.Tests;

public class PoolTests
{
    /// <summary>
    /// Holds one field for each case the copier must handle. References into the tree (Child,
    /// Other, Items, ByName) must point into the copy, Outside stays shared, the collections must
    /// belong to the copy, and Callback must be bound to the copy's own method.
    /// </summary>
    private sealed class Part : Component
    {
        public int Value = 3;
        public string Label = "new";
        public SceneObject? Child;
        public Part? Other;
        public SceneObject? Outside;
        public List<SceneObject> Items = new();
        public List<int> Numbers = new() { 1, 2 };
        public Dictionary<string, Transform> ByName = new();
        public Action? Callback;
        /// <summary>
        /// Ordinary copied fields, so a reused copy starts again from the template's zeros and the
        /// counts cover just its current life.
        /// </summary>
        public int Creates, Pings;
        /// <summary>Outside the tree: shared by every copy, so it outlives a copy's reset.</summary>
        public Recorder? Log;

        public void Ping() => Pings++;

        protected internal override void OnCreate() { Creates++; Log?.Add("create"); }
        protected internal override void OnEnable() => Log?.Add("enable");
        protected internal override void OnStart() => Log?.Add("start");
        protected internal override void OnDisable() => Log?.Add("disable");
        protected internal override void OnDestroyed() => Log?.Add("destroyed");
    }

    /// <summary>A plain class, so copies share it rather than each getting its own.</summary>
    private sealed class Recorder
    {
        public readonly List<string> Lines = new();
        public void Add(string line) => Lines.Add(line);
    }

    /// <summary>
    /// Lets a test run code in the middle of a frame, during the update, instead of between two
    /// steps.
    /// </summary>
    private sealed class Hook : Component
    {
        public Action? Tick;
        protected internal override void OnUpdate() => Tick?.Invoke();
    }

    private sealed class Ticker : Component
    {
        public int Ticks;
        protected internal override void OnUpdate() => Ticks++;
    }

    /// <summary>A template with a child, wired inside and out, marked for pooling.</summary>
    private static (SceneObject Template, SceneObject Outside) Template(bool pooled = true, Recorder? log = null)
    {
        // Both objects are made with new and never join a scene, so the template gets no callbacks
        // itself; its Creates stays 0.
        var outside = new SceneObject("Outside");
        var root = new SceneObject("Item");
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = root.AddChild("Child", new Vector3(0, 1, 0));
        child.Add<Ticker>();
        var part = root.Add<Part>(p => { p.Child = child; p.Outside = outside; p.Items.Add(child); p.ByName["c"] = child.Transform; p.Log = log; });
        // A reference to itself and a delegate on itself: if they were copied unchanged, a copy
        // would call into the template.
        part.Other = part;
        part.Callback = part.Ping;
        if (pooled) root.Add<Pooled>();
        return (root, outside);
    }

    [Fact]
    public void ADestroyedCopyIsSpawnedAgainResetToTheTemplateWithFreshCallbacks()
    {
        var w = new TestWorld();
        var log = new Recorder();
        var (template, outside) = Template(log: log);
        var first = SceneObject.Spawn(template, new Vector3(5, 0, 0), Quaternion.Identity);
        // The step lets the copy start, so it has lived a full life before it is destroyed.
        w.Step();
        var part = first.GetComponent<Part>()!;
        var child = first.Transform.GetChild(0).SceneObject;
        // A life that changes everything a copy can change.
        part.Value = 99;
        part.Label = "used";
        part.Outside = null;
        part.Items.Clear();
        part.Numbers.Add(7);
        part.ByName.Clear();
        part.Callback = null;
        part.Enabled = false;
        child.SetActive(false);
        first.Transform.LocalScale = Vector3.One;
        child.Transform.LocalPosition = new Vector3(9, 9, 9);
        first.Name = "Renamed";

        EngineObject.Destroy(first);
        // The object counts as gone straight away, although it reaches the pool only after the
        // step below.
        Assert.False(first);
        w.Step();
        Assert.Equal(1, w.Runtime.Pool.FreeCount(template));
        Assert.Equal(new[] { "create", "enable", "start", "disable", "destroyed" }, log.Lines);

        var again = SceneObject.Spawn(template, new Vector3(0, 0, 3), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.True(again);
        Assert.Equal(0, w.Runtime.Pool.FreeCount(template));
        // Generation counts reuses: 0 in the first life, 1 here, 2 after the next round.
        Assert.Equal(1, again.GetComponent<Pooled>()!.Generation);
        Assert.Same(part, again.GetComponent<Part>());
        Assert.Equal("Item", again.Name);
        Assert.Equal(new Vector3(0, 0, 3), again.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), again.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 1, 0), child.Transform.LocalPosition);
        Assert.True(child.activeInHierarchy);
        Assert.Equal(3, part.Value);
        Assert.Equal("new", part.Label);
        Assert.Same(child, part.Child);
        Assert.Same(part, part.Other);
        Assert.Same(outside, part.Outside);
        // The list was emptied in the last life and must hold the copy's own child again, not the
        // template's.
        Assert.Equal(new[] { child }, part.Items);
        Assert.Equal(new[] { 1, 2 }, part.Numbers);
        Assert.Same(child.Transform, part.ByName["c"]);
        // Same contents, but a separate list; sharing it would let one copy's changes leak into
        // the template.
        Assert.NotSame(template.GetComponent<Part>()!.Items, part.Items);
        Assert.True(part.Enabled);
        // One call raises this copy's Pings from 0 to 1, which proves that the delegate was
        // restored, is bound to this copy, and that the counter was reset.
        part.Callback!();
        Assert.Equal(1, part.Pings);
        w.Step();
        // OnCreate runs again for each life; the value is 1 and not 2 because the field was reset
        // first.
        Assert.Equal(1, part.Creates);
        Assert.Equal(new[] { "create", "enable", "start", "disable", "destroyed", "create", "enable", "start" }, log.Lines);
        EngineObject.Destroy(again);
        w.Step();
        Assert.Same(first, SceneObject.Spawn(template));
        Assert.Equal(2, first.GetComponent<Pooled>()!.Generation);
        w.Step();
        var ticker = child.GetComponent<Ticker>()!;
        int ticks = ticker.Ticks;
        w.Step();
        // Exactly one tick per step: a copy still registered from an earlier life would be updated
        // more than once.
        Assert.Equal(ticks + 1, ticker.Ticks);
        // The template itself never changed.
        Assert.Equal(3, template.GetComponent<Part>()!.Value);
        Assert.Equal(0, template.GetComponent<Part>()!.Creates);
        w.AssertNoErrors();
    }

    [Fact]
    public void TheCopyComesBackOnlyAfterTheFrameItWasDestroyedIn()
    {
        var w = new TestWorld();
        var (template, _) = Template();
        var first = SceneObject.Spawn(template);
        w.Step();
        SceneObject? second = null;
        var hook = w.Add<Hook>("spawner");
        hook.Tick = () =>
        {
            // Clears itself first, so the destroy and spawn happen in one frame only.
            hook.Tick = null;
            EngineObject.Destroy(first);
            second = SceneObject.Spawn(template);
        };
        w.Step();
        // In the frame it was destroyed in the copy was not free yet: that spawn built a new one.
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Same(first, SceneObject.Spawn(template));
        // Three spawns in all: the first two were built, and the third got the first copy back.
        Assert.Equal(1, w.Runtime.Pool.ReuseCount);
        Assert.Equal(2, w.Runtime.Pool.BuildCount);
        w.AssertNoErrors();
    }

    [Fact]
    public void NothingScheduledForTheOldLifeReachesTheReusedCopy()
    {
        var w = new TestWorld();
        var (template, _) = Template();
        var first = SceneObject.Spawn(template);
        w.Step();
        var part = first.GetComponent<Part>()!;
        // A delayed call, a tween and a delayed destroy are all left pending on the first life,
        // and each would hit the same object after its reuse.
        part.Invoke(part.Ping, 0.5f);
        var mover = Tweens.Move(first.Transform, new Vector3(10, 0, 0), 1f);
        var other = w.Create("other");
        // A delayed destroy from the old life must not take the reused copy with it.
        EngineObject.Destroy(first, 1f);
        EngineObject.Destroy(first);
        w.Step();
        var again = SceneObject.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, again);
        // The run has to outlast the longest delay above, one second, or the checks after it would
        // prove nothing.
        w.Run(90);
        Assert.True(again);
        Assert.Equal(0, part.Pings);
        Assert.Equal(Vector3.Zero, again.Transform.Position);
        Assert.False(mover.IsActive);
        Assert.True(other);
        w.AssertNoErrors();
    }

    /// <summary>
    /// Each case changes the components or children rather than field values. A reset can restore
    /// values, but such a copy must be dropped and a new one built.
    /// </summary>
    [Theory]
    [InlineData("component added")]
    [InlineData("component destroyed")]
    [InlineData("child destroyed")]
    [InlineData("child added")]
    public void ACopyThatNoLongerMatchesItsTemplateIsNotReused(string change)
    {
        var w = new TestWorld();
        var (template, _) = Template();
        var first = SceneObject.Spawn(template);
        w.Step();
        switch (change)
        {
            case "component added": first.AddComponent<Ticker>(); break;
            case "component destroyed": EngineObject.Destroy(first.GetComponent<Part>()); break;
            case "child destroyed": EngineObject.Destroy(first.Transform.GetChild(0).SceneObject); break;
            case "child added": first.AddChild("Extra"); break;
        }
        // Lets the destroyed component or child really go before the copy itself is destroyed.
        w.Step();
        EngineObject.Destroy(first);
        w.Step();
        var again = SceneObject.Spawn(template);
        Assert.NotSame(first, again);
        Assert.NotNull(again.GetComponent<Part>());
        // The new copy has the template's single child, neither missing it nor carrying the extra
        // one.
        Assert.Equal(1, again.Transform.ChildCount);
        w.AssertNoErrors();
    }

    [Fact]
    public void OnlyMarkedTemplatesArePooledAndDestroyingAParentDoesNotPoolItsPooledChild()
    {
        var w = new TestWorld();
        var (plain, _) = Template(pooled: false);
        var a = SceneObject.Spawn(plain);
        w.Step();
        EngineObject.Destroy(a);
        w.Step();
        Assert.NotSame(a, SceneObject.Spawn(plain));

        var (template, _) = Template();
        var holder = w.Create("holder");
        // The pooled copy is destroyed here only as part of its parent, and that way it is lost to
        // the pool instead of returned.
        var held = SceneObject.Spawn(template, holder.Transform);
        w.Step();
        EngineObject.Destroy(holder);
        w.Step();
        Assert.Equal(0, w.Runtime.Pool.FreeCount(template));
        Assert.False(held);
        w.AssertNoErrors();
    }

    [Fact]
    public void SpawningALiveCopyMakesAPlainCopyThatIsNotTiedToThePool()
    {
        var w = new TestWorld();
        var (template, _) = Template();
        var live = SceneObject.Spawn(template);
        w.Step();
        var copyOfLive = SceneObject.Spawn(live);
        // The clone carries the Pooled component along but is not marked as a copy of the
        // template, so destroying it leaves the free count at 0.
        Assert.False(copyOfLive.GetComponent<Pooled>()!.IsCopy);
        w.Step();
        EngineObject.Destroy(copyOfLive);
        w.Step();
        Assert.Equal(0, w.Runtime.Pool.FreeCount(template));
        w.AssertNoErrors();
    }

    [Fact]
    public void AComponentSpawnFromAPooledTemplateReturnsTheReusedCopysComponent()
    {
        var w = new TestWorld();
        var (template, _) = Template();
        var first = SceneObject.Spawn(template.GetComponent<Part>()!);
        w.Step();
        EngineObject.Destroy(first.SceneObject);
        w.Step();
        // Spawning by component has to find the matching component on the reused object, so the
        // very same Part comes back, moved to the new position.
        var again = SceneObject.Spawn(template.GetComponent<Part>()!, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.Equal(new Vector3(1, 2, 3), again.Transform.Position);
        w.AssertNoErrors();
    }

    [Fact]
    public void ReusingACopyAllocatesNothing()
    {
        var w = new TestWorld();
        var (template, _) = Template();
        // Warm: the copier is compiled and the lists have grown once.
        for (int i = 0; i < 3; i++)
        {
            var o = SceneObject.Spawn(template, Vector3.Zero, Quaternion.Identity);
            w.Step();
            EngineObject.Destroy(o);
            w.Step();
        }
        // The measured loop includes the steps, so spawning, updating, destroying and returning to
        // the pool must together allocate not a single byte on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            var o = SceneObject.Spawn(template, Vector3.Zero, Quaternion.Identity);
            w.Step();
            EngineObject.Destroy(o);
            w.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        w.AssertNoErrors();
    }

    [Fact]
    public void AReserveBuildsItsCopiesAfterItsFirstFrameAndOnlyOncePerReserve()
    {
        var w = new TestWorld();
        var (template, _) = Template();
        var holder = new SceneObject("Kitchen");
        // Two reservations of the same template add up: 3 + 2 = 5.
        var reserve = holder.Add<PoolReserve>(r => { r.Reserve(template, 3); r.Reserve(template, 2); });
        // The holder is set up outside the scene, so the reserve cannot begin before both amounts
        // are known.
        w.Scene.AddRoot(holder);
        w.Step();
        Assert.Equal(0, w.Runtime.Pool.FreeCount(template)); // the first frame does not wait for them
        w.Step();
        Assert.Equal(5, w.Runtime.Pool.FreeCount(template));
        Assert.True(reserve.Filled);
        // A second kitchen reserves its own share; the same reserve waking again builds nothing more.
        var second = SceneObject.Spawn(holder);
        w.Run(2);
        Assert.Equal(10, w.Runtime.Pool.FreeCount(template));
        // Switching off and on enables the reserve again, but it is already filled and stays at
        // 10.
        holder.SetActive(false);
        holder.SetActive(true);
        w.Run(2);
        Assert.Equal(10, w.Runtime.Pool.FreeCount(template));
        var taken = SceneObject.Spawn(template);
        Assert.Equal(9, w.Runtime.Pool.FreeCount(template));
        // Copies built by a reserve do not count as builds; the counter would rise only if a spawn
        // had found the pool empty.
        Assert.Equal(0, w.Runtime.Pool.BuildCount);
        Assert.True(taken && second && reserve);
        w.AssertNoErrors();
    }

    private sealed class Keeper : Component
    {
        [NotCopied] public Recorder? Own;
        [NotCopied] public int Made;
        public Recorder? Shared;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ANotCopiedFieldStartsEmptyInEveryNewCopyAndAReusedCopyKeepsItsOwn(bool pooled)
    {
        var w = new TestWorld();
        var template = new SceneObject("Keeper");
        var shared = new Recorder();
        // The template's own values are set on purpose: a copy that starts with null and 0 shows
        // that they were skipped, not that they were empty to begin with.
        template.Add<Keeper>(k => { k.Own = new Recorder(); k.Made = 5; k.Shared = shared; });
        if (pooled) template.Add<Pooled>();
        var copy = SceneObject.Spawn(template).GetComponent<Keeper>()!;
        Assert.Null(copy.Own);
        Assert.Equal(0, copy.Made);
        Assert.Same(shared, copy.Shared);
        // Gives the copy something of its own, so the reuse below can show which fields survive.
        // Shared is cleared to show the opposite.
        var own = copy.Own = new Recorder();
        copy.Made = 1;
        copy.Shared = null;
        w.Step();
        EngineObject.Destroy(copy.SceneObject);
        w.Step();
        var next = SceneObject.Spawn(template).GetComponent<Keeper>()!;
        Assert.Equal(pooled, ReferenceEquals(copy, next));
        // A reused copy keeps what it made in its last life; without pooling a new copy is built
        // and starts empty.
        Assert.Same(pooled ? own : null, next.Own);
        Assert.Equal(pooled ? 1 : 0, next.Made);
        Assert.Same(shared, next.Shared); // the rest is the template's again
        // A live copy spawned as it stands: its own cache is not handed to the new copy either.
        var ofLive = SceneObject.Spawn(next.SceneObject).GetComponent<Keeper>()!;
        Assert.Null(ofLive.Own);
        Assert.Equal(0, ofLive.Made);
        w.AssertNoErrors();
    }

    [Fact]
    public void AReusedParticleEffectKeepsItsBuffersAndStartsEmpty()
    {
        var w = new TestWorld();
        var template = new SceneObject("Puff");
        // A lifetime of 10 seconds far outlasts the single step of each life, so leftovers would
        // still be alive and push the count above 5.
        template.Add<ParticleEffect>(p => { p.MaxParticles = 32; p.Burst = 5; p.PlayOnEnable = true; p.Lifetime = 10f; });
        template.Add<Pooled>();
        int wrong = 0;
        void Life()
        {
            var o = SceneObject.Spawn(template, Vector3.Zero, Quaternion.Identity);
            w.Step();
            // Mismatches are counted and asserted at the end, which keeps the assertion itself out
            // of the measured loop.
            if (o.GetComponent<ParticleEffect>()!.AliveCount != 5) wrong++; // the last life's particles are gone
            EngineObject.Destroy(o);
            w.Step();
        }
        // Three unmeasured lives first, so that one-time work and buffer growth are over before
        // the bytes are counted.
        for (int i = 0; i < 3; i++) Life();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Life();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, wrong);
        w.AssertNoErrors();
    }
}
