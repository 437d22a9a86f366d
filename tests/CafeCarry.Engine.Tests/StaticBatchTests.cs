/*
 * Checks which mesh parts StaticBatch merges and where the merged geometry ends up. Parts are
 * grouped by material under a common room, and a part is left out when it is see-through or when
 * another component sits on it or on a parent below the room. Merged parts are disabled, not
 * removed, so the tests read Enabled to see what was taken.
 */
using System.Numerics;

namespace CafeCarry.Engine.Tests;

public class StaticBatchTests
{
    /// <summary>
    /// Does nothing; its mere presence on an object is what rules out merging.
    /// </summary>
    private sealed class Mover : Component { }

    private static MeshRenderer Part(SceneObject parent, string name, Vector3 at, Material mat) =>
        parent.AddChild(name, at).Add<MeshRenderer>(r => { r.Mesh = Primitives.Box(1, 1, 1); r.SharedMaterial = mat; });

    [Fact]
    public void Parts_of_one_material_become_one_mesh_where_they_stood()
    {
        var w = new TestWorld();
        var wood = new Material(Color.White, "Wood");
        var stone = new Material(Color.White, "Stone");
        var room = w.Create("Room", new Vector3(10, 0, 0));
        var a = Part(room, "A", new Vector3(1, 0, 0), wood);
        var b = Part(room, "B", new Vector3(-1, 0, 0), wood);
        var c = Part(room, "C", new Vector3(0, 0, 3), stone);
        var d = Part(room, "D", new Vector3(0, 0, -3), stone);
        var moving = Part(room, "Moving", Vector3.Zero, wood);
        moving.SceneObject.AddComponent<Mover>();
        var glass = Part(room, "Glass", Vector3.Zero, new Material(new Color(1, 1, 1, 0.5f), "Glass"));

        // Counts the parts merged, A to D, not the two meshes they become.
        Assert.Equal(4, StaticBatch.Combine(room));

        Assert.False(a.Enabled); Assert.False(c.Enabled);
        Assert.True(moving.Enabled); Assert.True(glass.Enabled);
        var merged = room.Transform.Find(StaticBatch.BatchName)!.SceneObject.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(2, merged.Count);
        var woodMesh = merged.Find(r => r.SharedMaterial == wood)!;
        // Two boxes of 12 triangles each, at three indices per triangle.
        Assert.Equal(2 * 12, woodMesh.Mesh!.Indices.Length / 3);
        // The merged wood spans both boxes, in world space where the parts stood.
        Assert.Equal(new Vector3(10, 0, 0), woodMesh.WorldBoundsCentre);
        // The boxes are centred at x 11 and 9 and are 1 wide, so they span 8.5 to 11.5, half of
        // which is 1.5.
        Assert.Equal(new Vector3(1.5f, 0.5f, 0.5f), woodMesh.WorldBoundsExtents);
        w.AssertNoErrors();
    }

    [Fact]
    public void A_part_below_a_component_that_may_hide_it_is_left_alone()
    {
        var w = new TestWorld();
        var mat = new Material(Color.White, "Wood");
        var room = w.Create("Room");
        var group = room.AddChild("Unlockable");
        group.AddComponent<Mover>();
        var hidden1 = Part(group, "A", Vector3.Zero, mat);
        var hidden2 = Part(group, "B", Vector3.One, mat);
        // The two parts share a material and would otherwise qualify; the component on their
        // parent is enough to keep both out.
        Assert.Equal(0, StaticBatch.Combine(room));
        Assert.True(hidden1.Enabled && hidden2.Enabled);
    }
}
