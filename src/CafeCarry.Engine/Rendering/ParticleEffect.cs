using System.Numerics;

namespace CafeCarry.Engine;

/// <summary>
/// A simple emitter of coloured quads (confetti, puffs). The engine simulates the particles each
/// frame in fixed arrays; the host draws them.
/// </summary>
public sealed class ParticleEffect : Component
{
    public int MaxParticles = 64;
    public float EmissionRate = 20f;     // particles per second while playing
    public int Burst;                    // particles emitted at once on Play
    public float Duration = 1f;          // seconds of emission; ignored when Looping
    public bool Looping;
    public bool PlayOnEnable;
    public float Lifetime = 1f;
    public float StartSpeed = 3f;
    public float SpreadAngle = 35f;      // degrees around the object's up axis
    public float StartSize = 0.15f;
    public Color StartColor = Color.White;
    public Color EndColor = new(1, 1, 1, 0);
    public Vector3 Gravity = new(0, -9.81f, 0);

    // The copy's own buffers: a pooled copy keeps them for its next life (nothing of them is read past the live count).
    [NotCopied] private Vector3[] positions = Array.Empty<Vector3>();
    [NotCopied] private Vector3[] velocities = Array.Empty<Vector3>();
    [NotCopied] private float[] ages = Array.Empty<float>();
    private int alive;
    private float emitClock, emitCarry;
    private bool playing;

    public bool IsPlaying => playing;
    public int AliveCount => alive;
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, alive);
    public ReadOnlySpan<float> Ages => ages.AsSpan(0, alive);

    protected internal override void OnCreate() => Allocate();

    protected internal override void OnPrepare(Runtime runtime) => Allocate();

    protected internal override void OnCloned()
    {
        positions ??= Array.Empty<Vector3>(); velocities ??= Array.Empty<Vector3>(); ages ??= Array.Empty<float>();
        alive = 0; playing = false;
    }

    protected internal override void OnEnable() { if (PlayOnEnable) Play(); }

    private void Allocate()
    {
        int n = Math.Max(1, MaxParticles);
        if (positions.Length == n) return;
        positions = new Vector3[n]; velocities = new Vector3[n]; ages = new float[n];
        alive = 0;
    }

    public void Play()
    {
        Allocate();
        playing = true;
        emitClock = 0f;
        emitCarry = 0f;
        for (int i = 0; i < Burst; i++) Emit();
    }

    public void Stop() => playing = false;

    public void Clear() => alive = 0;

    protected internal override void OnLateUpdate()
    {
        float dt = Time.DeltaTime;
        for (int i = alive - 1; i >= 0; i--)
        {
            ages[i] += dt;
            if (ages[i] >= Lifetime)
            {
                alive--;
                positions[i] = positions[alive]; velocities[i] = velocities[alive]; ages[i] = ages[alive];
                continue;
            }
            velocities[i] += Gravity * dt;
            positions[i] += velocities[i] * dt;
        }
        if (!playing) return;
        emitClock += dt;
        if (!Looping && emitClock > Duration) { playing = false; return; }
        emitCarry += EmissionRate * dt;
        while (emitCarry >= 1f) { emitCarry -= 1f; Emit(); }
    }

    private void Emit()
    {
        if (alive >= positions.Length) return;
        var up = Transform.Up;
        float yaw = Rng.Range(0f, 360f) * MathX.Deg2Rad;
        float tilt = Rng.Range(0f, SpreadAngle) * MathX.Deg2Rad;
        var local = new Vector3(MathF.Sin(tilt) * MathF.Cos(yaw), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Sin(yaw));
        var dir = Vector3.Transform(local, MathX.LookRotation(Vector3.UnitZ, Vector3.UnitY) * Transform.Rotation);
        if (up.LengthSquared() < 0.5f) dir = local;
        positions[alive] = Transform.Position;
        velocities[alive] = dir * StartSpeed;
        ages[alive] = 0f;
        alive++;
    }

    /// <summary>Colour of particle i for drawing.</summary>
    public Color ColorOf(int i) => Color.Lerp(StartColor, EndColor, Lifetime > 0 ? ages[i] / Lifetime : 1f);
}
