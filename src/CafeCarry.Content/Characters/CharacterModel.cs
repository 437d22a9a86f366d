using System.Numerics;
using CafeCarry.Content.Items;
using CafeCarry.Content.Models;
using CafeCarry.Engine;
using CafeCarry.Game.Player;

namespace CafeCarry.Content.Characters;

/// <summary>
/// A friendly low-poly humanoid (about 1.8 units tall, feet at the origin, facing +Z) built from
/// primitives. Each bone is a scene object named after <see cref="BoneNames"/> carrying the mesh of its
/// body part, so posing the bones moves the parts; the root's skinned renderer lists the parts, its
/// animator (the shared character controller) has every bone mapped, and its skin drives the animator.
/// </summary>
public static class CharacterModel
{
    public const float HipHeight = 0.7f;
    public const float Height = 1.8f;
    /// <summary>
    /// Most triangles one character may have (its hat apart): a late cafe draws thirty of them through a
    /// software renderer, and at the game's camera distance a character is under a hundred pixels tall.
    /// The heaviest look, the cook, is built in about 600.
    /// </summary>
    public const int TriangleBudget = 650;

    private static readonly Dictionary<CharacterLook, Dictionary<string, Mesh>> meshCache = new();
    private static readonly object gate = new();

    /// <summary>The vertex-coloured material every character part shares (so equal parts batch).</summary>
    public static Material BodyMaterial => MaterialCache.VertexColoured;

    /// <summary>An inert model tree named <paramref name="name"/>: root, then the bone hierarchy from "Hips".</summary>
    public static SceneObject Build(CharacterLook look, string name = "Model")
    {
        var meshes = MeshesFor(look);
        var root = new SceneObject(name);
        var skinned = root.Add<SkinnedMeshRenderer>();

        var hips = Bone(root, BoneNames.Hips, new Vector3(0, HipHeight, 0));
        var spine = Bone(hips, BoneNames.Spine, new Vector3(0, 0.1f, 0));
        var chest = Bone(spine, BoneNames.Chest, new Vector3(0, 0.2f, 0));
        var neck = Bone(chest, BoneNames.Neck, new Vector3(0, 0.3f, 0));
        Bone(neck, BoneNames.Head, new Vector3(0, 0.05f, 0));
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            string s = side < 0 ? "Left" : "Right";
            var upper = Bone(chest, s + "UpperArm", new Vector3(0.3f * side, 0.22f, 0));
            var lower = Bone(upper, s + "LowerArm", new Vector3(0, -0.26f, 0));
            Bone(lower, s + "Hand", new Vector3(0, -0.24f, 0));
            var thigh = Bone(hips, s + "UpperLeg", new Vector3(0.12f * side, -0.06f, 0));
            var shin = Bone(thigh, s + "LowerLeg", new Vector3(0, -0.32f, 0));
            Bone(shin, s + "Foot", new Vector3(0, -0.26f, 0));
        }

        foreach (var bone in BoneNames.All)
        {
            if (!meshes.TryGetValue(bone, out var mesh)) continue;
            var t = root.Transform.FindDeep(bone)!;
            var mr = t.SceneObject.Add<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = BodyMaterial; });
            skinned.Parts.Add(mr);
        }
        skinned.RootBone = hips.Transform;
        skinned.SharedMaterial = BodyMaterial;

        // Only renderers ride on the bones, so the pose is needed only where the character is drawn.
        var animator = root.Add<Animator>(a => { a.Controller = CharacterAnimation.Controller; a.PoseOnlyWhenSeen = true; });
        foreach (var bone in BoneNames.All) animator.SetBone(Enum.Parse<HumanBone>(bone), root.Transform.FindDeep(bone)!);
        root.Add<Skin>(s => { s.animator = animator; s.skinnedMeshRenderer = skinned; });
        return root;
    }

    private static SceneObject Bone(SceneObject parent, string name, Vector3 localPosition) => parent.AddChild(name, localPosition);

    private static Dictionary<string, Mesh> MeshesFor(CharacterLook look)
    {
        lock (gate)
        {
            if (!meshCache.TryGetValue(look, out var m)) meshCache[look] = m = BuildMeshes(look);
            return m;
        }
    }

    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    private static Dictionary<string, Mesh> BuildMeshes(CharacterLook look)
    {
        var d = new Dictionary<string, Mesh>();

        // The body's blocks: cut edges read as rounded at the size a character is seen, in under half the triangles.
        d[BoneNames.Hips] = new MeshBuilder()
            .AddChamferedBox(new Vector3(0.42f, 0.24f, 0.28f), 0.08f, At(0, 0.02f, 0), look.Pants)
            .Build("Hips");

        d[BoneNames.Spine] = new MeshBuilder()
            .AddChamferedBox(new Vector3(0.42f, 0.2f, 0.27f), 0.08f, At(0, 0.08f, 0), look.Shirt)
            .Build("Belly");

        var chest = new MeshBuilder()
            .AddChamferedBox(new Vector3(0.5f, 0.36f, 0.3f), 0.1f, At(0, 0.14f, 0), look.Shirt);
        if (look.Apron)
        {
            chest.AddBox(new Vector3(0.34f, 0.3f, 0.04f), At(0, 0.1f, 0.15f), Palette.White);
        }
        d[BoneNames.Chest] = chest.Build("Chest");

        // The neck's ends sit inside the chest and the head: no caps.
        d[BoneNames.Neck] = new MeshBuilder()
            .AddCylinder(0.07f, 0.07f, 0.1f, 6, At(0, 0.02f, 0), look.Skin, bottomCap: false, topCap: false)
            .Build("Neck");

        // A head is some twenty pixels across: eight sides keep its outline round and the smooth normals its shading
        // (ten under a cap: the cook is in the middle of the screen all game, and the hair round a cap shows more);
        // the eyes are a pixel or two, so a diamond of eight triangles each. Six rings put the crown of the head
        // through the top of the hair, the light patch that reads as the hair's shine. Head and hair share their
        // sides' angles, so the face never shows through the hair or the hair through the face.
        int headSides = look.Cap ? 10 : 8;
        var head = new MeshBuilder()
            .AddSphere(0.25f, headSides, 6, At(0, 0.22f, 0), look.Skin)
            // Hair: a flattened cap over the back and top of the head.
            .AddSphere(0.265f, headSides, 4, Matrix4x4.CreateScale(1f, 0.8f, 1f) * At(0, 0.27f, -0.03f), look.Hair)
            .AddSphere(0.035f, 4, 2, At(-0.085f, 0.24f, 0.225f), Palette.Ink)
            .AddSphere(0.035f, 4, 2, At(0.085f, 0.24f, 0.225f), Palette.Ink)
            .AddSphere(0.04f, 4, 2, Matrix4x4.CreateScale(1.3f, 0.6f, 0.5f) * At(-0.15f, 0.16f, 0.2f), Palette.Coral.WithAlpha(1f))
            .AddSphere(0.04f, 4, 2, Matrix4x4.CreateScale(1.3f, 0.6f, 0.5f) * At(0.15f, 0.16f, 0.2f), Palette.Coral)
            // The mouth's underside faces the chin: never seen.
            .AddBox(new Vector3(0.09f, 0.02f, 0.02f), At(0, 0.13f, 0.245f), Palette.WoodDark, bottom: false);
        if (look.Cap)
        {
            // The band's top is inside the puff and its bottom on the hair: no caps.
            head.AddCylinder(0.2f, 0.23f, 0.16f, headSides, At(0, 0.5f, -0.01f), Palette.White, bottomCap: false, topCap: false)
                .AddSphere(0.2f, headSides, 3, Matrix4x4.CreateScale(1.2f, 0.7f, 1.2f) * At(0, 0.6f, -0.01f), Palette.White);
        }
        d[BoneNames.Head] = head.Build("Head");

        // Limbs are a few pixels thick on screen: five sides read as round.
        const int limbSides = 5;
        foreach (var s in new[] { "Left", "Right" })
        {
            d[s + "UpperArm"] = new MeshBuilder().AddCapsule(0.075f, 0.3f, limbSides, 1, At(0, -0.12f, 0), look.Shirt).Build(s + "UpperArm");
            d[s + "LowerArm"] = new MeshBuilder().AddCapsule(0.065f, 0.28f, limbSides, 1, At(0, -0.11f, 0), look.Skin).Build(s + "LowerArm");
            // A hand is a blob of three pixels: a double pyramid with a sphere's normals shades as a ball.
            d[s + "Hand"] = new MeshBuilder().AddSphere(0.075f, limbSides, 2, At(0, -0.03f, 0), look.Skin).Build(s + "Hand");
            d[s + "UpperLeg"] = new MeshBuilder().AddCapsule(0.095f, 0.36f, limbSides, 1, At(0, -0.15f, 0), look.Pants).Build(s + "UpperLeg");
            d[s + "LowerLeg"] = new MeshBuilder().AddCapsule(0.085f, 0.3f, limbSides, 1, At(0, -0.12f, 0), look.Pants).Build(s + "LowerLeg");
            d[s + "Foot"] = new MeshBuilder().AddCapsule(0.05f, 0.26f, limbSides, 1, Matrix4x4.CreateRotationX(MathF.PI * 0.5f) * Matrix4x4.CreateScale(1.6f, 1f, 1f) * At(0, -0.03f, 0.05f), look.Shoes).Build(s + "Foot");
        }
        return d;
    }
}
