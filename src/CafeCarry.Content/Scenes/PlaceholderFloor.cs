/*
 * Builds a box-shaped room from code-made meshes and returns its root, which the caller must place
 * in a scene. Build positions everything around the floor's centre, using Part for things that are
 * only drawn and Solid for things that also get a box collider. Each mesh method makes its mesh on
 * first use and keeps it in a static field, so repeated parts and later builds share one mesh.
 * Collider sizes are passed separately from the meshes, so a change of shape must be made in both
 * places.
 */
using System.Numerics;
using CafeCarry.Content.Models;
using CafeCarry.Engine;

namespace CafeCarry.Content.Scenes;

/// <summary>
/// A first walkable cafe floor until the real cafes arrive: a tiled floor, walls on three sides and a
/// few counters, all blocking the player. Turned off with <see cref="SampleScene.UsePlaceholderFloor"/>.
/// </summary>
public static class PlaceholderFloor
{
    public const float Width = 14f;
    public const float Depth = 20f;
    public const float WallHeight = 2.2f;
    public const float WallThickness = 0.4f;

    /// <summary>
    /// Null until the matching mesh method first runs. Changing one of these meshes in place would
    /// alter each part that uses it.
    /// </summary>
    private static Mesh? floor, wall, sideWall, counter, stool, plant;
    /// <summary>
    /// White, since the colours are given to the mesh builder piece by piece; this lets all parts
    /// share one material.
    /// </summary>
    private static readonly Material Surface = new(Color.White, "CafeSurface");

    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    public static SceneObject Build()
    {
        var root = new SceneObject("PlaceholderCafe");
        Part(root, "Floor", FloorMesh(), Vector3.Zero);

        float hw = Width / 2f, hd = Depth / 2f;
        // Half the thickness is added so the inner face lies on the floor's edge: centre 10.2,
        // face at 10. The extra two thicknesses make it 14.8 wide, closing the corners behind the
        // side walls, which end at 10.
        Solid(root, "BackWall", WallMesh(), new Vector3(0, 0, hd + WallThickness / 2f), new Vector3(Width + WallThickness * 2f, WallHeight, WallThickness));
        Solid(root, "LeftWall", SideWallMesh(), new Vector3(-hw - WallThickness / 2f, 0, 0), new Vector3(WallThickness, WallHeight, Depth));
        Solid(root, "RightWall", SideWallMesh(), new Vector3(hw + WallThickness / 2f, 0, 0), new Vector3(WallThickness, WallHeight, Depth));
        // The front edge is open to the camera; a low rail keeps the player on the floor.
        var rail = root.AddChild("FrontRail", new Vector3(0, 0, -hd - 0.2f));
        // Collider only, with no mesh, so it is invisible. Its centre at -10.2 and depth of 0.4
        // put the inner face on the floor's front edge at -10.
        rail.Add<BoxCollider>(c => { c.Size = new Vector3(Width, 1f, 0.4f); c.Center = new Vector3(0, 0.5f, 0); });

        Solid(root, "Counter1", CounterMesh(), new Vector3(-3.5f, 0, 6.5f), new Vector3(3f, 1f, 1.2f));
        Solid(root, "Counter2", CounterMesh(), new Vector3(3.5f, 0, 6.5f), new Vector3(3f, 1f, 1.2f));
        Solid(root, "Counter3", CounterMesh(), new Vector3(-4.5f, 0, -1f), new Vector3(3f, 1f, 1.2f), 90f);
        Solid(root, "Counter4", CounterMesh(), new Vector3(4.5f, 0, -3f), new Vector3(3f, 1f, 1.2f), 90f);
        // Stools go through Part, so they have no collider and do not block.
        Part(root, "Stool1", StoolMesh(), new Vector3(-3.2f, 0, -3.2f));
        Part(root, "Stool2", StoolMesh(), new Vector3(3.2f, 0, -6.2f));
        Part(root, "Stool3", StoolMesh(), new Vector3(-1.5f, 0, 4.6f));
        Solid(root, "Plant1", PlantMesh(), new Vector3(-hw + 0.7f, 0, hd - 0.7f), new Vector3(0.8f, 1.5f, 0.8f));
        Solid(root, "Plant2", PlantMesh(), new Vector3(hw - 0.7f, 0, hd - 0.7f), new Vector3(0.8f, 1.5f, 0.8f));
        Solid(root, "Plant3", PlantMesh(), new Vector3(hw - 0.7f, 0, -hd + 0.7f), new Vector3(0.8f, 1.5f, 0.8f));
        return root;
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Vector3 position, float yaw = 0f)
    {
        var o = parent.AddChild(name, position, new Vector3(0, yaw, 0));
        o.Add<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = Surface; });
        return o;
    }

    /// <summary>A drawn part that blocks walking, its collider standing on the floor.</summary>
    private static void Solid(SceneObject parent, string name, Mesh mesh, Vector3 position, Vector3 size, float yaw = 0f)
    {
        var o = Part(parent, name, mesh, position, yaw);
        // Part origins are at floor level, so the box is raised by half its height: a 2.2 wall
        // gets its centre at 1.1. The size is in the part's own space, which is why counters
        // turned by 90 degrees pass the same 3 by 1.2.
        o.Add<BoxCollider>(c => { c.Size = size; c.Center = new Vector3(0, size.Y / 2f, 0); });
    }

    private static Mesh FloorMesh()
    {
        if (floor != null) return floor;
        var b = new MeshBuilder();
        const float tile = 2f;
        // Gives 7 by 10 tiles, centred from -6 to 6 across and -9 to 9 deep. The cast drops any
        // remainder, so a width or depth that isn't a multiple of 2 would leave a strip without
        // tiles.
        int nx = (int)(Width / tile), nz = (int)(Depth / tile);
        for (int x = 0; x < nx; x++)
            for (int z = 0; z < nz; z++)
            {
                // An even sum of column and row is light and an odd one dark, so neighbours along
                // either axis differ.
                var c = ((x + z) & 1) == 0 ? Palette.FloorLight : Palette.FloorDark;
                b.AddPlane(tile, tile, 1, At(-Width / 2f + tile * (x + 0.5f), 0, -Depth / 2f + tile * (z + 0.5f)), c);
            }
        // A thick slab under the tiles so the floor edge reads from the camera.
        b.AddBox(new Vector3(Width + 0.8f, 0.4f, Depth + 0.8f), At(0, -0.205f, 0), Palette.WoodDark);
        // The slab's top is at -0.005, just under the tiles, so the two surfaces don't coincide
        // and flicker.
        return floor = b.Build("PlaceholderFloor");
    }

    private static Mesh WallMesh()
    {
        if (wall != null) return wall;
        // Must match the width Build gives the back wall's collider. The trim and cap are slightly
        // thicker than the wall, so their faces stand clear of its own.
        float len = Width + WallThickness * 2f;
        return wall = new MeshBuilder()
            .AddBox(new Vector3(len, WallHeight, WallThickness), At(0, WallHeight / 2f, 0), Palette.Wall)
            .AddBox(new Vector3(len, 0.35f, WallThickness + 0.06f), At(0, 0.175f, 0), Palette.WallTrim)
            .AddBox(new Vector3(len, 0.12f, WallThickness + 0.1f), At(0, WallHeight + 0.06f, 0), Palette.Cream)
            .Build("PlaceholderWall");
    }

    private static Mesh SideWallMesh()
    {
        // Same profile as the back wall but running along Z, so it needs no yaw.
        if (sideWall != null) return sideWall;
        return sideWall = new MeshBuilder()
            .AddBox(new Vector3(WallThickness, WallHeight, Depth), At(0, WallHeight / 2f, 0), Palette.Wall)
            .AddBox(new Vector3(WallThickness + 0.06f, 0.35f, Depth), At(0, 0.175f, 0), Palette.WallTrim)
            .AddBox(new Vector3(WallThickness + 0.1f, 0.12f, Depth), At(0, WallHeight + 0.06f, 0), Palette.Cream)
            .Build("PlaceholderSideWall");
    }

    private static Mesh CounterMesh()
    {
        if (counter != null) return counter;
        // The body ends at 0.85, where the top slab begins, reaching 0.99 to fit the 1-high
        // collider. The coral strip sits on the body's -Z face at -0.55.
        return counter = new MeshBuilder()
            .AddRoundedBox(new Vector3(2.9f, 0.85f, 1.1f), 0.08f, 2, At(0, 0.425f, 0), Palette.Wood)
            .AddRoundedBox(new Vector3(3.1f, 0.14f, 1.25f), 0.05f, 2, At(0, 0.92f, 0), Palette.Cream)
            .AddBox(new Vector3(2.5f, 0.1f, 0.02f), At(0, 0.55f, -0.56f), Palette.Coral)
            .Build("PlaceholderCounter");
    }

    private static Mesh StoolMesh()
    {
        if (stool != null) return stool;
        // Seat, post and foot: the post reaches 0.6, exactly the seat's underside.
        return stool = new MeshBuilder()
            .AddCylinder(0.32f, 0.32f, 0.12f, 16, At(0, 0.66f, 0), Palette.Tomato)
            .AddCylinder(0.06f, 0.06f, 0.6f, 8, At(0, 0.3f, 0), Palette.Steel)
            .AddCylinder(0.24f, 0.26f, 0.05f, 14, At(0, 0.025f, 0), Palette.Steel)
            .Build("PlaceholderStool");
    }

    private static Mesh PlantMesh()
    {
        if (plant != null) return plant;
        // The lower leaf ball starts at 0.5, sunk 0.1 into the pot so no gap shows.
        return plant = new MeshBuilder()
            .AddCylinder(0.3f, 0.38f, 0.6f, 14, At(0, 0.3f, 0), Palette.Coral)
            .AddSphere(0.45f, 12, 8, At(0, 0.95f, 0), Palette.Leaf)
            .AddSphere(0.32f, 10, 7, At(0.2f, 1.3f, 0.05f), Palette.Mint)
            .Build("PlaceholderPlant");
    }
}
