/*
 * Exercises a character skin on a small hand-built model: animation states, ragdoll switches, bone
 * lookups and material changes. Make builds the skeleton with kinematic bodies, and each test
 * calls the skin and then reads the bodies, animator or renderers directly. The prop is the
 * control object: it stays outside the bones layer, so ragdoll calls must pass it by, yet material
 * calls must reach it.
 */
using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Player;

namespace CafeCarry.Game.Tests;

public class SkinTests
{
    /// <summary>
    /// Keeps direct references to the parts, so a test can check them without going through the
    /// skin's own lookups.
    /// </summary>
    private sealed class Model
    {
        public Skin Skin = null!;
        public PhysicsBody Hips = null!, Chest = null!, LeftLeg = null!, Other = null!;
        public MeshRenderer Prop = null!;
        public SkinnedMeshRenderer Body = null!;
        public Transform Head = null!;
    }

    /// <summary>
    /// Builds and wires the whole tree before adding it to the fixture. Without the animator the
    /// bodies and layers are the same, but the skin has nothing to look bones up in.
    /// </summary>
    private static Model Make(GameFixture f, bool withAnimator = true)
    {
        int bones = Layers.NameToLayer("PlayerBones");
        var root = new SceneObject("Model");
        var m = new Model();
        var hips = root.AddChild("Hips");
        var chest = hips.AddChild("Spine").AddChild("Chest");
        var head = chest.AddChild("Neck").AddChild("Head");
        var leg = hips.AddChild("LeftUpperLeg");
        var prop = root.AddChild("Prop");
        // Neck, head and spine carry no body, so just the three objects with a ragdoll body go on
        // the layer.
        foreach (var o in new[] { hips, chest, leg }) o.Layer = bones;
        m.Hips = hips.Add<PhysicsBody>(b => b.IsKinematic = true);
        m.Chest = chest.Add<PhysicsBody>(b => b.IsKinematic = true);
        m.LeftLeg = leg.Add<PhysicsBody>(b => b.IsKinematic = true);
        m.Other = prop.Add<PhysicsBody>(b => b.IsKinematic = true); // not on the bones layer
        m.Prop = prop.Add<MeshRenderer>(r => r.SharedMaterial = new Material(new Color(1, 1, 1, 1)));
        m.Body = root.Add<SkinnedMeshRenderer>(r => r.SharedMaterial = new Material(new Color(0.5f, 1, 1, 1)));
        m.Head = head.Transform;
        if (withAnimator)
        {
            var animator = root.Add<Animator>();
            // No chest bone is registered, although GetChest is expected to return the object two
            // levels above the head.
            animator.SetBone(HumanBone.Hips, hips.Transform);
            animator.SetBone(HumanBone.Head, head.Transform);
            animator.SetBone(HumanBone.LeftUpperLeg, leg.Transform);
        }
        m.Skin = root.Add<Skin>(s => { s.skinnedMeshRenderer = m.Body; s.outlineWidth = 3; });
        f.Add(root);
        return m;
    }

    /// <summary>
    /// The state is a base plus index % 10, with base 10 for celebrating and 20 for defeat. C#
    /// keeps the sign of the remainder, so -3 gives 10 - 3 = 7 and 20 - 3 = 17, while 25 gives 15
    /// and 25.
    /// </summary>
    [Theory]
    [InlineData(3, 13, 23)]
    [InlineData(-3, 7, 17)]   // the signed remainder
    [InlineData(25, 15, 25)]
    public void CelebrationsAndDefeatsPickAStateByIndex(int index, int celebrate, int defeat)
    {
        using var f = new GameFixture();
        var m = Make(f);
        var animator = m.Skin.GetAnimator()!;
        m.Skin.Run(7);
        m.Skin.Celebrate(index);
        Assert.Equal(celebrate, animator.GetInteger("State"));
        // Celebrating plays at normal speed even straight after Run(7).
        Assert.Equal(1f, animator.Speed);
        m.Skin.Defeat(index);
        Assert.Equal(defeat, animator.GetInteger("State"));
        f.AssertNoErrors();
    }

    [Fact]
    public void RagdollOperationsTouchOnlyTheBonesLayer()
    {
        using var f = new GameFixture();
        var m = Make(f);
        m.Skin.SetKinematic(false);
        Assert.False(m.Hips.IsKinematic);
        Assert.False(m.Chest.IsKinematic);
        Assert.True(m.Other.IsKinematic);
        m.Skin.SetDrag(2);
        Assert.Equal(2f, m.Chest.Drag);
        Assert.Equal(0f, m.Other.Drag);
        m.Skin.SetContinuosCollisions();
        Assert.Equal(CollisionDetection.Continuous, m.Hips.CollisionDetection);
        Assert.Equal(CollisionDetection.Discrete, m.Other.CollisionDetection);

        // Everything is made kinematic again first, so the loose chest below can only be
        // SetBobble's doing.
        m.Skin.SetKinematic(true);
        m.Skin.SetBobble(); // loose upper body on planted hips and legs
        Assert.False(m.Skin.GetAnimator()!.Enabled);
        Assert.True(m.Hips.IsKinematic);
        Assert.True(m.LeftLeg.IsKinematic);
        Assert.False(m.Chest.IsKinematic);

        m.Skin.SetVelocities(new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), m.Chest.Velocity);
        m.Skin.ResetVelocities();
        Assert.Equal(Vector3.Zero, m.Chest.Velocity);
        f.AssertNoErrors();
    }

    [Fact]
    public void BonesComeFromTheAnimator()
    {
        using var f = new GameFixture();
        var m = Make(f);
        Assert.Same(m.Head, m.Skin.GetHead());
        Assert.Equal("Chest", m.Skin.GetChest()!.Name);
        Assert.Equal("Hips", m.Skin.GetHips()!.Name);
        f.AssertNoErrors();
    }

    /// <summary>
    /// SetBobble plants the hips and legs it gets from the animator. With none there is nothing to
    /// plant, so the hips come loose with the rest, and the bone getters return null instead of
    /// throwing.
    /// </summary>
    [Fact]
    public void WithoutAnAnimatorEveryAnimationCallIsIgnored()
    {
        using var f = new GameFixture();
        var m = Make(f, withAnimator: false);
        m.Skin.Idle();
        m.Skin.Walk(3);
        m.Skin.Celebrate(1);
        m.Skin.EnableAnimator();
        m.Skin.SetBobble();
        Assert.Null(m.Skin.GetAnimator());
        Assert.Null(m.Skin.GetHips());
        Assert.Null(m.Skin.GetChest());
        Assert.False(m.Hips.IsKinematic); // the ragdoll still goes loose
        f.AssertNoErrors();
    }

    [Fact]
    public void OutlineDimAndReplaceActOnTheModelsOwnMaterials()
    {
        using var f = new GameFixture();
        var m = Make(f);
        // Taken before the first change, to prove later that the original material is left alone.
        var shared = m.Body.SharedMaterial;
        m.Skin.Outline();
        var mat = m.Body.SharedMaterials[0];
        Assert.NotSame(shared, mat);
        Assert.Equal("Custom/Outline Mobile", mat.Shader.Name);
        Assert.Equal(3f, mat.GetFloat("_Outline"));
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 1f), mat.GetColor("_OutlineColor"));

        m.Skin.DimAllMaterials(0.5f);
        // Dimming multiplies all four channels, alpha included: (0.5, 1, 1, 1) * 0.5 = (0.25, 0.5,
        // 0.5, 0.5).
        Assert.Equal(new Color(0.25f, 0.5f, 0.5f, 0.5f), m.Body.SharedMaterials[0].Color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), m.Prop.SharedMaterials[0].Color);
        Assert.Equal(new Color(0.5f, 1, 1, 1), shared.Color);

        var ghost = new Material(Color.Gray, "Ghost");
        m.Skin.SetAllMaterials(ghost);
        // Unlike outlining, this assigns the given instance itself and makes no copy, so both
        // renderers now share it.
        Assert.Same(ghost, m.Body.SharedMaterials[0]);
        Assert.Same(ghost, m.Prop.SharedMaterials[0]);
        f.AssertNoErrors();
    }
}
