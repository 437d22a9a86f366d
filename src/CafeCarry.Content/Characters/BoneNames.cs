/*
 * Fixes the spelling of 17 bone names, so code that names a scene object and code that looks it up
 * can share one constant. The array is written by hand: a new bone needs both a constant and an
 * entry there, after its parent.
 */
namespace CafeCarry.Content.Characters;

/// <summary>Scene-object names of a character's bones; the animation controller maps them to its humanoid bones.</summary>
public static class BoneNames
{
    /// <summary>
    /// Constants are compiled into the assemblies that use them, so those need rebuilding when a
    /// value changes.
    /// </summary>
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Chest = "Chest";
    public const string Neck = "Neck";
    public const string Head = "Head";
    /// <summary>
    /// Limb names run outwards from the body, upper, lower, then end, matching their order in the
    /// array.
    /// </summary>
    public const string LeftUpperArm = "LeftUpperArm";
    public const string LeftLowerArm = "LeftLowerArm";
    public const string LeftHand = "LeftHand";
    public const string RightUpperArm = "RightUpperArm";
    public const string RightLowerArm = "RightLowerArm";
    public const string RightHand = "RightHand";
    public const string LeftUpperLeg = "LeftUpperLeg";
    public const string LeftLowerLeg = "LeftLowerLeg";
    public const string LeftFoot = "LeftFoot";
    public const string RightUpperLeg = "RightUpperLeg";
    public const string RightLowerLeg = "RightLowerLeg";
    public const string RightFoot = "RightFoot";

    /// <summary>Every bone, parents before children.</summary>
    public static readonly string[] All =
    {
        Hips, Spine, Chest, Neck, Head,
        LeftUpperArm, LeftLowerArm, LeftHand, RightUpperArm, RightLowerArm, RightHand,
        LeftUpperLeg, LeftLowerLeg, LeftFoot, RightUpperLeg, RightLowerLeg, RightFoot,
    };
}
