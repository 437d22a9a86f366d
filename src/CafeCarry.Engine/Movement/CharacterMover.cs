using System.Numerics;

namespace CafeCarry.Engine;

/// <summary>
/// Moves a character from an input provider every frame: along world X and Z by the two values times
/// <see cref="Speed"/> times the frame time, turning to face the way it moves, and sliding along static
/// colliders (non-trigger, no dynamic body) instead of passing through them. The character is a circle of
/// <see cref="Radius"/> on the XZ plane, moved in sub-steps of at most half its radius so no frame
/// tunnels through a wall. <see cref="OverrideInput"/> wins over <see cref="Input"/> while its values are not both zero.
/// </summary>
public sealed class CharacterMover : Component
{
    public float Speed = 5f;

    /// <summary>Turning speed in degrees per second.</summary>
    public float TurnSpeed = 720f;

    public float Radius = 0.4f;

    /// <summary>Colliders between the feet + <see cref="StepHeight"/> and the feet + <see cref="Height"/> block.</summary>
    public float Height = 2f;
    public float StepHeight = 0.1f;

    public IMoveInput? Input;
    public IMoveInput? OverrideInput;

    private Vector3 velocity;
    private PhysicsBody? body;
    private readonly List<Collider> candidates = new(32);

    /// <summary>The velocity of the last move, after sliding.</summary>
    public Vector3 Velocity => velocity;

    protected internal override void OnCreate()
    {
        Input ??= GetComponent<IMoveInput>();
    }

    protected internal override void OnEnable()
    {
        body = GetComponent<PhysicsBody>();
        if (body != null) body.externalDrivers++;
    }

    protected internal override void OnDisable()
    {
        if (body != null) { body.externalDrivers = Math.Max(0, body.externalDrivers - 1); body = null; }
        velocity = Vector3.Zero;
    }

    protected internal override void OnCloned()
    {
        body = null;
        velocity = Vector3.Zero;
        candidates.Clear();
    }

    protected internal override void OnUpdate() => Move(Time.DeltaTime);

    private IMoveInput? ActiveInput()
    {
        var o = OverrideInput;
        if (o != null && !(o is EngineObject eo && eo.IsDestroyedCore()) &&
            (o.GetHorizontalMovementInput() != 0f || o.GetVerticalMovementInput() != 0f)) return o;
        var i = Input;
        if (i is EngineObject e && e.IsDestroyedCore()) return null;
        return i;
    }

    /// <summary>One frame of movement over <paramref name="dt"/> seconds.</summary>
    public void Move(float dt)
    {
        velocity = Vector3.Zero;
        var input = ActiveInput();
        if (input == null || !(dt > 0f)) return;
        float h = input.GetHorizontalMovementInput(), v = input.GetVerticalMovementInput();
        if (!float.IsFinite(h) || !float.IsFinite(v)) return;
        var delta = new Vector3(h, 0f, v) * Speed * dt;
        if (delta == Vector3.Zero) return;

        var t = Transform;
        var start = t.Position;
        var end = Slide(start, delta);
        t.Position = end;
        velocity = (end - start) / dt;

        var dir = new Vector3(delta.X, 0f, delta.Z);
        if (dir.LengthSquared() > 1e-10f)
            t.Rotation = MathX.RotateTowards(t.Rotation, MathX.LookRotation(dir), MathF.Max(0f, TurnSpeed) * dt);
    }

    private Vector3 Slide(Vector3 start, Vector3 delta)
    {
        var physics = SceneObject.scene?.Runtime.Physics;
        if (physics == null) return start + delta;
        float r = MathF.Max(Radius, 1e-3f);
        GatherCandidates(physics, start, delta, r);
        if (candidates.Count == 0) return start + delta;

        float len = delta.Length();
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (r * 0.5f)));
        var step = delta / steps;
        var pos = start;
        for (int s = 0; s < steps; s++)
        {
            pos += step;
            for (int iter = 0; iter < 4; iter++)
            {
                bool moved = false;
                for (int k = 0; k < candidates.Count; k++)
                    moved |= PushOut(candidates[k], ref pos, r);
                if (!moved) break;
            }
        }
        candidates.Clear();
        return pos;
    }

    private void GatherCandidates(PhysicsWorld physics, Vector3 start, Vector3 delta, float r)
    {
        candidates.Clear();
        var end = start + delta;
        float minX = MathF.Min(start.X, end.X) - r, maxX = MathF.Max(start.X, end.X) + r;
        float minZ = MathF.Min(start.Z, end.Z) - r, maxZ = MathF.Max(start.Z, end.Z) + r;
        float low = start.Y + StepHeight, high = start.Y + Height;
        var cols = physics.Colliders;
        var self = Transform;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            if (c.IsTrigger) continue;
            var b = c.attachedBody;
            if (b != null && !b.FollowsTransform) continue;
            c.UpdateWorldShape();
            if (c.aabbMax.X < minX || c.aabbMin.X > maxX || c.aabbMax.Z < minZ || c.aabbMin.Z > maxZ) continue;
            if (c.aabbMax.Y < low || c.aabbMin.Y > high) continue;
            if (c.Transform.IsChildOf(self)) continue; // our own colliders and what we carry
            candidates.Add(c);
        }
    }

    /// <summary>Pushes the circle at <paramref name="pos"/> out of the collider's footprint on the XZ plane.</summary>
    private static bool PushOut(Collider c, ref Vector3 pos, float r)
    {
        if (c.IsSphere)
        {
            var d = new Vector3(pos.X - c.worldCenter.X, 0f, pos.Z - c.worldCenter.Z);
            float min = r + c.worldRadius;
            float dist2 = d.LengthSquared();
            if (dist2 >= min * min) return false;
            float dist = MathF.Sqrt(dist2);
            var n = dist > 1e-6f ? d / dist : Vector3.UnitX;
            pos += n * (min - dist);
            return true;
        }
        var inv = Quaternion.Conjugate(c.worldRotation);
        var local = Vector3.Transform(new Vector3(pos.X, c.worldCenter.Y, pos.Z) - c.worldCenter, inv);
        var h = c.halfExtents;
        var closest = Vector3.Clamp(local, -h, h);
        var off = local - closest;
        off.Y = 0f;
        float d2 = off.LengthSquared();
        Vector3 pushLocal;
        if (d2 > 1e-12f)
        {
            if (d2 >= r * r) return false;
            float d = MathF.Sqrt(d2);
            pushLocal = off / d * (r - d);
        }
        else
        {
            // Centre inside the footprint: leave by the nearest side.
            float px = h.X - MathF.Abs(local.X), pz = h.Z - MathF.Abs(local.Z);
            pushLocal = px < pz
                ? new Vector3((px + r) * (local.X >= 0 ? 1 : -1), 0, 0)
                : new Vector3(0, 0, (pz + r) * (local.Z >= 0 ? 1 : -1));
        }
        var push = Vector3.Transform(pushLocal, c.worldRotation);
        pos.X += push.X;
        pos.Z += push.Z;
        return true;
    }
}
