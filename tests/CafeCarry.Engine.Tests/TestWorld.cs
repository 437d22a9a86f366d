/*
 * Gives the engine tests a small world to build in and step, plus comparisons that allow for
 * rounding. TestWorld owns one Runtime and one scene and forwards to them, so tests create
 * objects, call Step or Run, and finish with AssertNoErrors, which reads the errors the runtime
 * collected.
 */
using System.Numerics;

namespace CafeCarry.Engine.Tests;

/// <summary>A runtime with an empty running scene, stepped at a fixed frame time.</summary>
internal sealed class TestWorld
{
    public const float Frame = 1f / 60f;

    public Runtime Runtime { get; }
    public Scene Scene { get; }

    public TestWorld()
    {
        Runtime = new Runtime();
        Scene = Runtime.NewScene("Test");
    }

    public SceneObject Create(string name = "obj", Vector3 position = default) => Scene.Create(name, position);

    /// <summary>
    /// Makes a new object on each call, so components added this way do not share an owner.
    /// </summary>
    public T Add<T>(string name = "obj", Action<T>? init = null) where T : Component, new() => Create(name).Add(init);

    public void Step(float dt = Frame) => Runtime.Step(dt);

    public void Run(int frames, float dt = Frame) => Runtime.Run(frames, dt);

    /// <summary>Every test that ran frames ends here: callbacks must not have thrown.</summary>
    public void AssertNoErrors() => Assert.Empty(Runtime.CallbackErrors);
}

internal static class VectorAssert
{
    /// <summary>
    /// The tolerance bounds the straight-line distance between the points, not each axis
    /// separately.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual}");
    }

    public static void Near(float expected, float actual, float tolerance = 1e-4f)
    {
        if (MathF.Abs(expected - actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual}");
    }
}
