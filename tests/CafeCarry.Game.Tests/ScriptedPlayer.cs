using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Core;

namespace CafeCarry.Game.Tests;

/// <summary>
/// Plays the cook as a person would: only through the mover's input values, steering each frame toward the
/// next corner of a walkable path to the target (straight at it where the floor has no navigation).
/// </summary>
public sealed class ScriptedPlayer : IMoveInput
{
    private readonly GameFixture f;
    private readonly CharacterMover mover;
    private readonly List<Vector3> corners = new();
    private Vector2 input;

    public ScriptedPlayer(GameFixture f)
    {
        this.f = f;
        mover = SceneObject.Find(GameNames.MainPlayer)!.GetComponent<CharacterMover>()!;
        mover.OverrideInput = this;
    }

    public Transform Body => mover.Transform;

    public float GetHorizontalMovementInput() => input.X;
    public float GetVerticalMovementInput() => input.Y;
    public bool IsJumpKeyPressed() => false;

    /// <summary>Walks until within <paramref name="within"/> of <paramref name="target"/> (flat distance), then lets go; false on running out of time.</summary>
    public bool WalkTo(Vector3 target, float within = 0.3f, float maxSeconds = 30f, float frame = 1f / 30f)
    {
        int frames = (int)(maxSeconds / frame);
        for (int i = 0; i < frames; i++)
        {
            var pos = Body.Position;
            var flat = new Vector2(target.X - pos.X, target.Z - pos.Z);
            if (flat.Length() <= within)
            {
                input = Vector2.Zero;
                return true;
            }
            var aim = NextCorner(pos, target);
            var dir = new Vector2(aim.X - pos.X, aim.Z - pos.Z);
            // Slows down on the last stretch, as a thumb easing off the stick, so it stops where it aims.
            float len = dir.Length();
            float ease = MathF.Min(1f, flat.Length() / (mover.Speed * frame * 2f) + 0.1f);
            input = len > 1e-4f ? dir / len * ease : Vector2.Zero;
            f.Step(1, frame);
        }
        input = Vector2.Zero;
        return false;
    }

    /// <summary>Stands still until <paramref name="condition"/> holds; false when it never did.</summary>
    public bool WaitFor(Func<bool> condition, float maxSeconds = 30f, float frame = 1f / 30f)
    {
        input = Vector2.Zero;
        return f.StepUntil(condition, (int)(maxSeconds / frame), frame);
    }

    private Vector3 NextCorner(Vector3 pos, Vector3 target)
    {
        var nav = f.Runtime.Navigation;
        if (!nav.IsBuilt || !nav.FindPath(pos, target, corners)) return target;
        for (int i = 0; i < corners.Count; i++)
        {
            var c = corners[i];
            if (new Vector2(c.X - pos.X, c.Z - pos.Z).Length() > 0.15f) return i == corners.Count - 1 ? target : c;
        }
        return target;
    }
}
