using System.Numerics;
using CafeCarry.Content.Items;
using CafeCarry.Content.Models;
using CafeCarry.Engine;
using CafeCarry.Game.Hud;
using CafeCarry.Game.Items;
using CafeCarry.Game.Player;

namespace CafeCarry.Content.Characters;

/// <summary>
/// Turns a character into the main player's carrier: a kinematic body and a collider for the trigger
/// volumes, a stack on its back with a full-stack marker, and the carrier itself wired to the model's
/// animation driver and the HUD's carried-items panel.
/// </summary>
public static class PlayerCarrier
{
    /// <summary>Where the stack sits on the character's back.</summary>
    public static readonly Vector3 StackBasePosition = new(0f, 1.05f, -0.42f);
    public const int StartCapacity = 5;
    /// <summary>Carrying capacity and walking speed by the player's upgrade level; the first values are the cook's at the start.</summary>
    public static readonly IReadOnlyList<int> StackUpgradeSizes = new[] { StartCapacity, 7, 9, 12 };
    public static readonly IReadOnlyList<float> SpeedUpgrades = new[] { 5f, 5.5f, 6f, 6.5f };
    public const float ColliderRadius = 0.45f;

    public static Player Attach(SceneObject character, ItemsCount? itemsPanel)
    {
        if (character.GetComponent<PhysicsBody>() == null)
            character.Add<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        if (character.GetComponent<Collider>() == null)
            character.Add<SphereCollider>(c => { c.Radius = ColliderRadius; c.Center = new Vector3(0, 0.6f, 0); });

        var back = character.AddChild("StackBase", StackBasePosition);
        // One column piled by each item's own height: patties and burgers sit on each other whatever the mix.
        var stack = back.Add<SingleStack>(s =>
        {
            s.stackBase = back.Transform;
            s.numHigh = StartCapacity;
        });

        var marker = BuildMaxIndicator(character);

        var skin = character.GetComponentInChildren<Skin>(true);
        if (skin == null)
        {
            var animator = character.GetComponentInChildren<Animator>(true);
            if (animator != null) skin = animator.SceneObject.Add<Skin>();
        }
        var control = character.GetComponent<HumanoidAnimationControl>() ?? character.Add<HumanoidAnimationControl>();
        if (control.skin == null) control.skin = skin;
        var modelRoot = skin != null ? skin.SceneObject : null;
        if (modelRoot != null && modelRoot.GetComponent<Pulse>() == null)
            modelRoot.Add<Pulse>(p => { p.frames = 12; p.pulseCurve = PulseCurves.Pop; });

        return character.Add<Player>(p =>
        {
            p.stack = stack;
            p.maxIndicator = marker;
            p.humanoidAnimationControl = control;
            p.modelRoot = modelRoot;
            p.itemsCount = itemsPanel;
            p.isMainPlayer = true;
            p.spendCoinPrefab = ItemCatalog.Coin;
        });
    }

    /// <summary>
    /// A "MAX" badge facing the camera over a small arrow pointing down at the full stack; the carrier
    /// shows it and keeps it above the top item.
    /// </summary>
    private static SceneObject BuildMaxIndicator(SceneObject character)
    {
        var marker = character.AddChild("MaxIndicator", new Vector3(0, 3f, StackBasePosition.Z));
        marker.AddChild("Arrow", Vector3.Zero, new Vector3(180, 0, 0))
            .With<MeshRenderer>(r => { r.Mesh = MaxArrowMesh; r.SharedMaterial = MaterialCache.VertexColoured; r.CastShadow = false; });
        var badge = marker.AddChild("Badge", new Vector3(0, MaxBadgeHeight, 0), null, new Vector3(MaxBadgeScale))
            .With<RectTransform>(r => r.SizeDelta = new Vector2(92f, 44f))
            .With<Canvas>(c => { c.Mode = CanvasMode.WorldSpace; c.FaceCamera = true; })
            .With<Image>(i => { i.Shape = ImageShape.RoundedRectangle; i.Color = Palette.Tomato; });
        badge.AddChild("Text").With<RectTransform>(r => r.Stretch())
            .With<TextLabel>(t => { t.Text = "MAX"; t.FontSize = 30f; t.Bold = true; t.Outline = true; t.Color = Palette.White; });
        marker.SetActive(false);
        return marker;
    }

    // Vertex-coloured, so every carrier's marker draws with the shared material (staff have one too).
    private static readonly Lazy<Mesh> maxArrow = new(() => new MeshBuilder().AddCylinder(0.16f, 0f, 0.3f, 16, System.Numerics.Matrix4x4.Identity, Palette.Tomato).Build("MaxArrow"));
    private static Mesh MaxArrowMesh => maxArrow.Value;

    /// <summary>Badge height above the arrow's tip, and world units per badge unit (92 units make about 2 world units).</summary>
    public const float MaxBadgeHeight = 0.55f;
    public const float MaxBadgeScale = 0.019f;
}
