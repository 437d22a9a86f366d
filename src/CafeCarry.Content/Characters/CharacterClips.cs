using System.Numerics;

namespace CafeCarry.Content.Characters;

/// <summary>
/// The clips behind the character controller's "State" values (0 idle, 1 walk, 2 run, 10 to 19
/// celebrations, 20 to 29 defeats) and the upper-body actions "Hold" and "Eat". Walk and run lengths
/// assume the playback speed the controller sets (walk: speed x 0.55, run: the speed itself).
/// </summary>
public static class CharacterClips
{
    private static Vector3 X(float deg) => new(deg, 0, 0);
    private static Vector3 E(float x, float y, float z) => new(x, y, z);

    public static readonly ProceduralClip Idle = new("Idle", 2.4f, true, false,
        new BoneWave(BoneNames.Chest, X(0), X(2f)),
        new BoneWave(BoneNames.Head, X(0), X(-2f), 1, 0.15f),
        new BoneWave(BoneNames.LeftUpperArm, E(0, 0, -6), E(0, 0, -2)),
        new BoneWave(BoneNames.RightUpperArm, E(0, 0, 6), E(0, 0, 2)),
        new BoneWave(BoneNames.LeftLowerArm, X(-8), X(0)),
        new BoneWave(BoneNames.RightLowerArm, X(-8), X(0)))
    { HipBob = 0.01f, HipBobCycles = 1 };

    /// <summary>One stride per loop; at 5 units/s the playback speed 2.75 gives a 0.8 s stride.</summary>
    public static readonly ProceduralClip Walk = new("Walk", 2.2f, true, false,
        new BoneWave(BoneNames.LeftUpperLeg, X(0), X(28f)),
        new BoneWave(BoneNames.RightUpperLeg, X(0), X(28f), 1, 0.5f),
        new BoneWave(BoneNames.LeftLowerLeg, X(18), X(18f), 1, 0.25f),
        new BoneWave(BoneNames.RightLowerLeg, X(18), X(18f), 1, 0.75f),
        new BoneWave(BoneNames.LeftFoot, X(0), X(-10f), 1, 0.5f),
        new BoneWave(BoneNames.RightFoot, X(0), X(-10f), 1, 0f),
        new BoneWave(BoneNames.LeftUpperArm, E(0, 0, -6), X(-26f), 1, 0.5f),
        new BoneWave(BoneNames.RightUpperArm, E(0, 0, 6), X(-26f)),
        new BoneWave(BoneNames.LeftLowerArm, X(-18), X(-8f), 1, 0.5f),
        new BoneWave(BoneNames.RightLowerArm, X(-18), X(-8f)),
        new BoneWave(BoneNames.Chest, E(3, 0, 0), E(0, 6f, 0), 1, 0.5f))
    { HipBob = 0.04f };

    /// <summary>One stride per loop; at 7 units/s (playback speed 7) a 0.6 s stride.</summary>
    public static readonly ProceduralClip Run = new("Run", 4.2f, true, false,
        new BoneWave(BoneNames.LeftUpperLeg, X(-10), X(45f)),
        new BoneWave(BoneNames.RightUpperLeg, X(-10), X(45f), 1, 0.5f),
        new BoneWave(BoneNames.LeftLowerLeg, X(40), X(35f), 1, 0.25f),
        new BoneWave(BoneNames.RightLowerLeg, X(40), X(35f), 1, 0.75f),
        new BoneWave(BoneNames.LeftUpperArm, E(0, 0, -10), X(-45f), 1, 0.5f),
        new BoneWave(BoneNames.RightUpperArm, E(0, 0, 10), X(-45f)),
        new BoneWave(BoneNames.LeftLowerArm, X(-70), X(-10f), 1, 0.5f),
        new BoneWave(BoneNames.RightLowerArm, X(-70), X(-10f)),
        new BoneWave(BoneNames.Spine, X(10), X(0)),
        new BoneWave(BoneNames.Chest, X(4), E(0, 10f, 0), 1, 0.5f))
    { HipBob = 0.07f };

    /// <summary>State 10: arms up, bouncing.</summary>
    public static readonly ProceduralClip Cheer = new("Cheer", 0.8f, true, false,
        new BoneWave(BoneNames.LeftUpperArm, E(0, 0, -150), E(0, 0, 15f)),
        new BoneWave(BoneNames.RightUpperArm, E(0, 0, 150), E(0, 0, -15f)),
        new BoneWave(BoneNames.LeftLowerArm, X(-10), X(10f)),
        new BoneWave(BoneNames.RightLowerArm, X(-10), X(10f)),
        new BoneWave(BoneNames.Head, X(-12), X(4f)),
        new BoneWave(BoneNames.LeftUpperLeg, X(-8), X(8f)),
        new BoneWave(BoneNames.RightUpperLeg, X(-8), X(8f)),
        new BoneWave(BoneNames.LeftLowerLeg, X(16), X(16f)),
        new BoneWave(BoneNames.RightLowerLeg, X(16), X(16f)))
    { HipBob = 0.12f, HipBobCycles = 1 };

    /// <summary>State 20: slumped, head hanging, arms limp.</summary>
    public static readonly ProceduralClip Slump = new("Slump", 3f, true, false,
        new BoneWave(BoneNames.Spine, X(14), X(2f)),
        new BoneWave(BoneNames.Chest, X(10), X(2f)),
        new BoneWave(BoneNames.Head, X(32), E(0, 10f, 0)),
        new BoneWave(BoneNames.LeftUpperArm, E(-8, 0, -3), X(0)),
        new BoneWave(BoneNames.RightUpperArm, E(-8, 0, 3), X(0)))
    { HipBob = -0.02f, HipBobCycles = 1 };

    /// <summary>Upper-body action: both arms forward under a carried stack.</summary>
    public static readonly ProceduralClip Hold = new("Hold", 2f, true, true,
        new BoneWave(BoneNames.LeftUpperArm, E(-72, 8, -4), X(2f)),
        new BoneWave(BoneNames.RightUpperArm, E(-72, -8, 4), X(2f)),
        new BoneWave(BoneNames.LeftLowerArm, X(-22), X(0)),
        new BoneWave(BoneNames.RightLowerArm, X(-22), X(0)),
        new BoneWave(BoneNames.Chest, X(-4), X(1f)));

    /// <summary>The "Hold" action: a short lift into the carrying pose, which the action layer then keeps.</summary>
    public static readonly ProceduralClip HoldLift = new("HoldLift", 0.3f, false, true,
        new BoneWave(BoneNames.LeftUpperArm, E(-76, 8, -4), X(-8f), 1, 0.25f),
        new BoneWave(BoneNames.RightUpperArm, E(-76, -8, 4), X(-8f), 1, 0.25f),
        new BoneWave(BoneNames.LeftLowerArm, X(-22), X(0)),
        new BoneWave(BoneNames.RightLowerArm, X(-22), X(0)),
        new BoneWave(BoneNames.Chest, X(-4), X(0)));

    /// <summary>The "Eat" action: three bites, the right hand going to the mouth (a customer eats for 3 s).</summary>
    public static readonly ProceduralClip Eat = new("Eat", 3f, false, true,
        new BoneWave(BoneNames.RightUpperArm, E(-35, -20, 12), X(-12f), 3),
        new BoneWave(BoneNames.RightLowerArm, X(-95), X(-25f), 3),
        new BoneWave(BoneNames.LeftUpperArm, E(-20, 10, -6), X(0)),
        new BoneWave(BoneNames.LeftLowerArm, X(-60), X(0)),
        new BoneWave(BoneNames.Head, X(6), X(6f), 3, 0.25f));

    /// <summary>The clip for a "State" value; unknown values idle.</summary>
    public static ProceduralClip ForState(int state) => state switch
    {
        0 => Idle,
        1 => Walk,
        2 => Run,
        >= 10 and <= 19 => Cheer,
        >= 20 and <= 29 => Slump,
        _ => Idle,
    };
}
