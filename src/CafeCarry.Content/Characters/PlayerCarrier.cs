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
    public const float StackLayerHeight = 0.4f;
    public const int StartCapacity = 5;
    public const float ColliderRadius = 0.45f;

    public static Player Attach(SceneObject character, ItemsCount? itemsPanel)
    {
        if (character.GetComponent<PhysicsBody>() == null)
            character.Add<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        if (character.GetComponent<Collider>() == null)
            character.Add<SphereCollider>(c => { c.Radius = ColliderRadius; c.Center = new Vector3(0, 0.6f, 0); });

        var back = character.AddChild("StackBase", StackBasePosition);
        var stack = back.Add<Stack>(s =>
        {
            s.stackBase = back.Transform;
            s.numHigh = StartCapacity;
            s.itemHeight = StackLayerHeight;
        });

        var marker = character.AddChild("MaxIndicator", new Vector3(0, 3f, -0.42f), new Vector3(180, 0, 0));
        marker.Add<MeshRenderer>(r => { r.Mesh = Primitives.Cone(0.18f, 0.35f); r.SharedMaterial = Materials.Get(Palette.Tomato); });
        marker.SetActive(false);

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
            p.spendCoinPrefab = ItemTemplates.Coin;
        });
    }
}
