/*
 * Checks when a scene load takes effect and what survives it. Scenes are registered as builder
 * callbacks, and components log their life-cycle calls to a shared journal whose order the tests
 * compare. A load between frames happens at once, while one asked for during a frame or while a
 * scene is being created waits for the end of a frame. The old scene's objects are destroyed
 * before the new builder runs, and the new objects get their callbacks after it returns.
 */
namespace CafeCarry.Engine.Tests;

public class SceneTests
{
    private sealed class Singleton : Component
    {
        public static Singleton? Instance;
        public static int Created;
        public Journal? Log;
        public string Tagline = "";

        protected internal override void OnCreate()
        {
            // Each new instance overwrites the last, so Instance shows which component was created
            // last.
            Instance = this;
            Created++;
            Log?.Add("create " + Tagline);
        }

        protected internal override void OnStart() => Log?.Add("start " + Tagline);
        protected internal override void OnDestroyed() => Log?.Add("destroy " + Tagline);
    }

    [Fact]
    public void LoadingASceneReplacesItsObjectsWhileStaticsSurvive()
    {
        var rt = new Runtime();
        var log = new Journal();
        int built = 0;
        rt.Scenes.Register("Boot", s =>
        {
            s.Create("Setup").Add<Singleton>(c => { c.Log = log; c.Tagline = "boot"; });
            rt.Scenes.TargetFrameRate = 60;
        });
        rt.Scenes.Register("Game", s =>
        {
            built++;
            s.Create("Level").Add<Singleton>(c => { c.Log = log; c.Tagline = "level"; });
            s.Create("Food").Add<Singleton>(c => { c.Log = log; c.Tagline = "food"; });
            log.Add("built"); // no callbacks while the scene is being built
        });
        // Statics outlive any runtime, so the count is reset before the first load.
        Singleton.Created = 0;

        rt.Scenes.Load("Boot"); // between frames: at once
        var boot = Singleton.Instance!;
        Assert.Equal("boot", boot.Tagline);
        rt.Step(1 / 60f);
        rt.Scenes.Load("Game"); // between frames: at once
        Assert.Equal("Game", rt.ActiveScene!.Name);
        // The variable still holds the component, so this is true only because a destroyed engine
        // object compares equal to null.
        Assert.True(boot == null);
        Assert.Equal("food", Singleton.Instance!.Tagline); // the scene's build order decides the last writer
        rt.Step(1 / 60f);
        Assert.Equal(new[]
        {
            "create boot", "start boot", "destroy boot", "built", "create level", "create food", "start level", "start food",
        }, log);
        Assert.Equal(3, Singleton.Created);
        // Set by the Boot builder and still in force after Game replaced that scene.
        Assert.Equal(60, rt.Scenes.TargetFrameRate);
        Assert.NotNull(SceneObject.Find("Level"));
        Assert.Null(SceneObject.Find("Setup"));
        // An unknown name throws straight to the caller and is not recorded among the callback
        // errors checked below.
        Assert.Throws<ArgumentException>(() => rt.Scenes.Load("Nope"));
        Assert.Empty(rt.CallbackErrors);
    }

    private sealed class Loader : Component
    {
        public string Next = "";
        protected internal override void OnUpdate() => Runtime.Current.Scenes.Load(Next);
    }

    [Fact]
    public void ALoadAskedForDuringAFrameHappensAtItsEnd()
    {
        var rt = new Runtime();
        var log = new Journal();
        rt.Scenes.Register("A", s =>
        {
            s.Create("loader").Add<Loader>(l => l.Next = "B");
            s.Create("p").Add<Probe>(p => { p.Log = log; p.Id = "a"; });
        });
        rt.Scenes.Register("B", s => s.Create("p").Add<Probe>(p => { p.Log = log; p.Id = "b"; }));
        rt.Scenes.Load("A");
        // Drops the create and enable entries of scene A, which the load above has already logged.
        log.Clear();
        rt.Step(1 / 60f);
        // The load is asked for in OnUpdate, yet a.late still runs before the old scene goes.
        // Physics steps are filtered out because they are not part of the order tested here.
        Assert.Equal(new[] { "a.start", "a.update", "a.late", "a.disable", "a.destroy", "b.create", "b.enable" }, log.Without("fixed"));
        Assert.Equal("B", rt.ActiveScene!.Name);
        Assert.Empty(rt.CallbackErrors);
    }

    private sealed class EagerLoader : Component
    {
        public string Next = "";
        /// <summary>
        /// This runs while the load is still creating the scene; acting at once would make the
        /// self-loading scene below recurse without end.
        /// </summary>
        protected internal override void OnCreate() => Runtime.Current.Scenes.Load(Next);
    }

    [Fact]
    public void ALoadAskedForWhileASceneIsCreatedWaitsForTheNextFrameEnd()
    {
        var rt = new Runtime();
        var log = new Journal();
        rt.Scenes.Register("Loop", s =>
        {
            s.Create("loader").Add<EagerLoader>(l => l.Next = "Loop"); // a scene that reloads itself
            s.Create("p").Add<Probe>(p => { p.Log = log; p.Id = "p"; });
        });
        rt.Scenes.Load("Loop");
        Assert.Equal(new[] { "p.create", "p.enable" }, log);
        rt.Step(1 / 60f);
        // One step carries out one reload. The new loader asks again during that reload, and its
        // request is left for a later frame, so only one new create and enable pair appears.
        Assert.Equal(new[] { "p.create", "p.enable", "p.start", "p.update", "p.late", "p.disable", "p.destroy", "p.create", "p.enable" }, log.Without("fixed"));
        Assert.Equal("Loop", rt.ActiveScene!.Name);
        Assert.Empty(rt.CallbackErrors);
    }
}
