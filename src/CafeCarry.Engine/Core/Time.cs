namespace CafeCarry.Engine;

/// <summary>
/// The running game's clock. Inside a physics callback <see cref="DeltaTime"/> reads the physics step
/// time and <see cref="Clock"/> the time of that step.
/// </summary>
public static class Time
{
    /// <summary>Seconds the last frame took (clamped), or the physics step inside physics callbacks.</summary>
    public static float DeltaTime => Runtime.Current.DeltaTime;

    /// <summary>Game clock in seconds since the runtime started.</summary>
    public static float Clock => (float)Runtime.Current.ClockDouble;

    public static double ClockAsDouble => Runtime.Current.ClockDouble;

    public static float FixedDeltaTime => Runtime.FixedStep;

    public static int FrameCount => Runtime.Current.FrameCount;

    /// <summary>The frame time the host measured before clamping (for diagnostics).</summary>
    public static float UnclampedDeltaTime => Runtime.Current.RawDeltaTime;

    public static bool InPhysicsStep => Runtime.Current.InPhysicsStep;
}
