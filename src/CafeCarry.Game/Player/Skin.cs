/*
 * Every animation request goes through one state setter, which writes an integer state and a
 * playback speed to the animator found at creation. Each ragdoll operation gathers the model's
 * bone bodies afresh and applies one change to all of them, so bodies added or removed between
 * calls are picked up. Material operations treat the skinned mesh from its field and the plain
 * mesh renderers found below this object. Calls that need the animator or the skinned mesh skip
 * that part when it is missing.
 */
using System.Numerics;
using CafeCarry.Engine;

namespace CafeCarry.Game.Player;

/// <summary>
/// Sits on a character's model and owns its animator: turns locomotion and celebration requests into
/// animator parameters, and offers ragdoll, material and outline operations. The ragdoll is made of the
/// physics bodies on the "PlayerBones" layer.
/// </summary>
public sealed class Skin : Component
{
    public Animator? animator;
    public SkinnedMeshRenderer? skinnedMeshRenderer;
    public int outlineWidth;

    public const string StateParameter = "State";
    public const string BonesLayerName = CafeCarry.Game.Core.GameNames.PlayerBonesLayer;
    public const string OutlineShader = "Custom/Outline Mobile";
    public static readonly Color OutlineColor = new(0.2f, 0.2f, 0.2f, 1f);
    public const float WalkSpeedScale = 0.55f;

    /// <summary>
    /// Scratch lists, cleared and refilled on each gather so that repeated calls reuse their
    /// storage; neither holds lasting state.
    /// </summary>
    private readonly List<PhysicsBody> bodies = new();
    private readonly List<MeshRenderer> meshRenderers = new();

    protected override void OnCreate()
    {
        // Replaces any animator assigned earlier with the one on this same object.
        animator = GetComponent<Animator>();
    }

    public void Idle() => SetState(0, 1f);

    /// <summary>
    /// Playback runs slower than the given speed: a walkSpeed of 2 plays at 1.1.
    /// </summary>
    public void Walk(float walkSpeed) => SetState(1, walkSpeed * WalkSpeedScale);

    public void Run(float runSpeed) => SetState(2, runSpeed);

    /// <summary>
    /// The index wraps within ten states, so 3 and 13 both give state 13. It must not be negative:
    /// % keeps the sign, and -1 would give 9, outside the 10 to 19 range.
    /// </summary>
    public void Celebrate(int index) => SetState(10 + index % 10, 1f);

    public void Defeat(int index) => SetState(20 + index % 10, 1f);

    private void SetState(int state, float speed)
    {
        if (!animator) return;
        animator!.SetInteger(StateParameter, state);
        animator.Speed = speed;
    }

    public void EnableAnimator()
    {
        if (animator) animator!.Enabled = true;
    }

    public void DisableAnimator()
    {
        if (animator) animator!.Enabled = false;
    }

    public void SetKinematic(bool kinematic)
    {
        var list = BoneBodies();
        for (int i = 0; i < list.Count; i++) list[i].IsKinematic = kinematic;
    }

    public void SetDrag(float drag)
    {
        var list = BoneBodies();
        for (int i = 0; i < list.Count; i++) list[i].Drag = drag;
    }

    /// <summary>
    /// Every bone body receives the whole impulse, so the total push grows with the number of
    /// bones.
    /// </summary>
    public void AddForce(Vector3 force)
    {
        var list = BoneBodies();
        for (int i = 0; i < list.Count; i++) list[i].AddForce(force, ForceMode.Impulse);
    }

    public void SetDiscreteCollisions() => SetCollisionDetection(CollisionDetection.Discrete);

    public void SetContinuosCollisions() => SetCollisionDetection(CollisionDetection.Continuous);

    private void SetCollisionDetection(CollisionDetection mode)
    {
        var list = BoneBodies();
        for (int i = 0; i < list.Count; i++) list[i].CollisionDetection = mode;
    }

    /// <summary>
    /// Spin is left as it was; ResetVelocities clears both kinds of motion.
    /// </summary>
    public void SetVelocities(Vector3 velocity)
    {
        var list = BoneBodies();
        for (int i = 0; i < list.Count; i++) list[i].Velocity = velocity;
    }

    public void ResetVelocities()
    {
        var list = BoneBodies();
        for (int i = 0; i < list.Count; i++)
        {
            list[i].Velocity = Vector3.Zero;
            list[i].AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>A floppy upper body on planted legs: the ragdoll goes loose except the hips and legs.</summary>
    public void SetBobble()
    {
        // The order matters: all bodies are loosened first and the hips and legs pinned
        // afterwards, since loosening last would undo the pins. Without an animator the bones
        // can't be looked up, so the whole ragdoll stays loose.
        DisableAnimator();
        SetKinematic(false);
        if (!animator) return;
        PinBone(HumanBone.Hips);
        PinBone(HumanBone.LeftUpperLeg);
        PinBone(HumanBone.LeftLowerLeg);
        PinBone(HumanBone.RightUpperLeg);
        PinBone(HumanBone.RightLowerLeg);
    }

    /// <summary>
    /// A bone that is unmapped or carries no physics body is skipped.
    /// </summary>
    private void PinBone(HumanBone bone)
    {
        var t = GetBone(bone);
        var body = t ? t!.SceneObject.GetComponent<PhysicsBody>() : null;
        if (body) body!.IsKinematic = true;
    }

    public Transform? GetHips() => GetBone(HumanBone.Hips);

    public Transform? GetHead() => GetBone(HumanBone.Head);

    public Transform? GetBone(HumanBone bone) => animator ? animator!.GetBoneTransform(bone) : null;

    /// <summary>
    /// Reached by climbing two parents from the head, so it relies on a rig with exactly one bone
    /// between head and chest; null if the chain is too short.
    /// </summary>
    public Transform? GetChest() => GetHead()?.Parent?.Parent;

    /// <summary>
    /// Turns a reference that tests false into a plain null, so callers can use ?. on the result.
    /// </summary>
    public Animator? GetAnimator() => animator ? animator : null;

    public void Outline()
    {
        if (!skinnedMeshRenderer) return;
        var shader = Shader.Find(OutlineShader);
        var mats = skinnedMeshRenderer!.GetInstancedMaterials();
        for (int i = 0; i < mats.Length; i++)
        {
            mats[i].Shader = shader;
            mats[i].SetFloat("_Outline", outlineWidth);
            mats[i].SetColor("_OutlineColor", OutlineColor);
        }
    }

    public void SetAllMaterials(Material mat)
    {
        if (skinnedMeshRenderer) ReplaceAll(skinnedMeshRenderer!, mat);
        var list = MeshRenderers();
        for (int i = 0; i < list.Count; i++) ReplaceAll(list[i], mat);
    }

    /// <summary>Multiplies every channel of every main colour, alpha included, on this model's own material copies.</summary>
    public void DimAllMaterials(float amount)
    {
        // Dimming builds on the current colour, so calls compound: 0.5 twice leaves a quarter.
        if (skinnedMeshRenderer) Dim(skinnedMeshRenderer!, amount);
        var list = MeshRenderers();
        for (int i = 0; i < list.Count; i++) Dim(list[i], amount);
    }

    private static void ReplaceAll(Renderer renderer, Material mat)
    {
        // Keeps the renderer's slot count so every submesh gets the material, with at least one
        // slot even if it had none.
        var slots = new Material[Math.Max(1, renderer.SharedMaterials.Length)];
        for (int i = 0; i < slots.Length; i++) slots[i] = mat;
        renderer.SetMaterials(slots);
    }

    private static void Dim(Renderer renderer, float amount)
    {
        var mats = renderer.GetInstancedMaterials();
        for (int i = 0; i < mats.Length; i++) mats[i].Color = mats[i].Color * amount;
    }

    /// <summary>
    /// Returns the shared list itself, valid only until the next call refills it; callers should
    /// use it at once and not keep it.
    /// </summary>
    private List<PhysicsBody> BoneBodies()
    {
        bodies.Clear();
        SceneObject.GetComponentsInChildren(bodies, true);
        int layer = Layers.NameToLayer(BonesLayerName);
        // Runs backwards so that RemoveAt shifts only entries already checked.
        for (int i = bodies.Count - 1; i >= 0; i--)
            if (bodies[i].SceneObject.Layer != layer) bodies.RemoveAt(i);
        return bodies;
    }

    private List<MeshRenderer> MeshRenderers()
    {
        meshRenderers.Clear();
        SceneObject.GetComponentsInChildren(meshRenderers, true);
        return meshRenderers;
    }
}
