using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Guidance;

namespace CafeCarry.Game.Tests;

/// <summary>
/// A headless world for game tests: in-memory services, an empty running scene, and a frame pump.
/// Dispose clears the game's singletons so one test's scene never leaks into the next.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public Runtime Runtime { get; }
    public Scene Scene { get; }
    public IProgressStore Store { get; }
    public MemoryAnalytics Analytics { get; }
    public MemoryLog Log { get; }

    public GameFixture(IProgressStore? store = null, int seed = 12345, bool newScene = true)
    {
        ClearSingletons();
        Store = store ?? new MemoryProgressStore();
        Analytics = new MemoryAnalytics();
        Log = new MemoryLog();
        Runtime = new Runtime(new Services
        {
            Progress = Store,
            Analytics = Analytics,
            Log = Log,
            Random = new SeededRandom(seed),
        });
        Scene = newScene ? Runtime.NewScene("Test") : null!;
    }

    /// <summary>An empty live root object.</summary>
    public SceneObject Create(string name, Vector3 position = default) => Scene.Create(name, position);

    /// <summary>Puts an inert tree into the scene (its creation and enable run at once).</summary>
    public SceneObject Add(SceneObject root) => Scene.AddRoot(root);

    public void Step(int frames = 1, float frameTime = Frame)
    {
        Runtime.MakeCurrent();
        for (int i = 0; i < frames; i++) Runtime.Step(frameTime);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(float seconds, float frameTime = Frame)
    {
        int frames = (int)MathF.Ceiling(seconds / frameTime - 1e-4f);
        Step(Math.Max(frames, 0), frameTime);
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; false if it never did within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, float frameTime = Frame)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(1, frameTime);
        }
        return condition();
    }

    public void AssertNoErrors()
    {
        Assert.True(Runtime.CallbackErrors.Count == 0,
            "Callback errors:\n" + string.Join("\n---\n", Runtime.CallbackErrors));
    }

    public static void ClearSingletons()
    {
        LevelManager.Instance = null;
        Level.CurrentLevel = null;
        CoinCount.Instance = null;
        FoodManager.Instance = null;
        Tutorial.Instance = null;
    }

    public void Dispose()
    {
        ClearSingletons();
    }
}
