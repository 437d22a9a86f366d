using System.Numerics;
using CafeCarry.Content.Characters;
using CafeCarry.Content.Models;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Hud;
using CafeCarry.Game.Player;

namespace CafeCarry.Content.Scenes;

/// <summary>
/// The gameplay scene's frame: sun, camera rig, the main player and the HUD under a safe-area panel.
/// The cafe systems (level manager, cafes, balance, carrier) are added by <see cref="GameSystems.Build"/>.
/// </summary>
public static class SampleScene
{
    /// <summary>The camera looks along this yaw, so the joystick's 30-degree turn walks "up the screen".</summary>
    public const float CameraYaw = 30f;
    public const float CameraPitch = 50f;
    /// <summary>Far enough back that the stations around the player are in view (with <see cref="CameraFraming"/>).</summary>
    public const float CameraDistance = 24f;
    /// <summary>Floor width the view keeps across a phone-shaped window.</summary>
    public const float FloorAcross = 13f;
    /// <summary>The view centres this far up the screen from the player: more of the cafe ahead, less of the street behind.</summary>
    public const float LookAhead = 1.5f;
    public const float PlayerSpeed = 5f;


    public static void Build(Scene scene)
    {
        var parts = new SampleSceneParts { Scene = scene };
        // Coins only answer carriers: the coins of a pile touching each other is work for nothing.
        int coins = Layers.NameToLayer(GameNames.CoinsLayer), ground = Layers.NameToLayer(GameNames.GroundLayer);
        Runtime.Current.Physics.IgnoreLayerTriggers(coins, coins);
        Runtime.Current.Physics.IgnoreLayerTriggers(coins, ground);

        var sun = scene.Create("Directional Light");
        sun.Transform.LocalEulerAngles = new Vector3(55f, -20f, 0f);
        sun.Add<Light>(l =>
        {
            l.Color = Color.FromHex(0xFFF1DC);
            l.Intensity = 0.62f;
            l.Ambient = new Color(0.58f, 0.6f, 0.68f);
        });


        var player = BuildPlayer();
        scene.AddRoot(player);
        parts.MainPlayer = player;

        parts.MainCamera = BuildCameraRig(scene, player);
        parts.Hud = BuildHud(scene, player);

        GameSystems.Build(parts);
    }

    private static SceneObject BuildPlayer()
    {
        var player = new SceneObject(GameNames.MainPlayer) { Tag = GameNames.PlayerTag };
        // Facing the camera at the start: a friendly first look at the cook.
        player.Transform.LocalEulerAngles = new Vector3(0f, CameraYaw + 180f, 0f);
        // The joystick is added first so it reads the pointer before the mover asks for its values.
        var joystick = player.Add<MobileInput>();
        player.Add<CharacterMover>(m => { m.Speed = PlayerSpeed; m.Radius = 0.4f; m.Input = joystick; });
        var model = CharacterModel.Build(CharacterLook.Cook);
        model.Transform.SetParent(player.Transform, false);
        player.Add<HumanoidAnimationControl>(h => h.skin = model.GetComponent<Skin>());
        return player;
    }

    private static Camera BuildCameraRig(Scene scene, SceneObject player)
    {
        var rig = scene.Create("CameraRig");
        rig.Add<CameraFollow>(f => f.target = player.Transform);
        // After the follow, so the clamp has the last word on where the rig stands.
        var bounds = rig.Add<CameraBounds>(b => b.player = player.Transform);
        var pivot = rig.AddChild("CameraPivot", Vector3.Zero, new Vector3(0f, CameraYaw, 0f));
        pivot.Add<CameraPivot>(p => { p.mainPlayer = player.Transform; p.shiftStrength = 0.8f; });
        float pitch = CameraPitch * MathX.Deg2Rad;
        var camObj = pivot.AddChild("Main Camera", new Vector3(0f, MathF.Sin(pitch), -MathF.Cos(pitch)) * CameraDistance + new Vector3(0, 0.6f, LookAhead),
            new Vector3(CameraPitch, 0f, 0f));
        camObj.Tag = "MainCamera";
        var cam = camObj.Add<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.NearClip = 1f;
            c.FarClip = 150f;
            c.ClearColor = Color.FromHex(0xBFE8F5);
        });
        bounds.view = camObj.Transform;
        camObj.Add<CameraFraming>(f => { f.floorAcross = FloorAcross; f.focusDistance = CameraDistance; });
        return cam;
    }

    private static SceneObject BuildHud(Scene scene, SceneObject player)
    {
        var canvas = scene.Create("Canvas");
        var screenCanvas = canvas.Add<Canvas>(c => { c.Mode = CanvasMode.ScreenSpace; c.ReferenceWidth = 1080f; c.ReferenceHeight = 1920f; c.MatchWidthOrHeight = 0.5f; });
        canvas.Add<RectTransform>().Stretch();

        var safe = canvas.AddChild("SafeArea");
        safe.Add<RectTransform>().Stretch();
        safe.Add<SafeArea>();

        var hud = safe.AddChild("HUD");
        hud.Add<RectTransform>().Stretch();

        BuildWalkHint(hud, player);
        BuildJoystick(canvas, screenCanvas, player.GetComponent<MobileInput>());
        return hud;
    }

    /// <summary>Ring and knob of the floating joystick, over the whole screen (the pointer may be anywhere).</summary>
    private static void BuildJoystick(SceneObject canvas, Canvas screenCanvas, MobileInput? input)
    {
        // Dark translucent disc and a white edge read on the light floor and on the street alike.
        var ring = canvas.AddChild("JoystickRing");
        var ringRect = ring.Add<RectTransform>(r => { r.AnchorMin = r.AnchorMax = Vector2.Zero; });
        ring.Add<Image>(i => { i.Shape = ImageShape.Circle; i.Color = new Color(0.13f, 0.13f, 0.23f, 0.16f); });
        ring.AddChild("Edge").With<RectTransform>(r => r.Stretch())
            .With<Image>(i => { i.Shape = ImageShape.Ring; i.Color = new Color(1f, 1f, 1f, 0.9f); });

        var knob = canvas.AddChild("JoystickKnob");
        var knobRect = knob.Add<RectTransform>(r => { r.AnchorMin = r.AnchorMax = Vector2.Zero; });
        knob.Add<Image>(i => { i.Shape = ImageShape.Circle; i.Color = new Color(0.13f, 0.13f, 0.23f, 0.3f); });
        var face = knob.AddChild("Face").With<RectTransform>(r => { r.Stretch(); r.SizeDelta = new Vector2(-10f, -10f); })
            .With<Image>(i => { i.Shape = ImageShape.Circle; i.Color = Palette.White; });
        face.AddChild("Dot").With<RectTransform>(r => { r.Stretch(); r.SizeDelta = new Vector2(-26f, -26f); })
            .With<Image>(i => { i.Shape = ImageShape.Circle; i.Color = Palette.Coral; });

        canvas.Add<JoystickView>(v =>
        {
            v.input = input;
            v.canvas = screenCanvas;
            v.ring = ringRect;
            v.knob = knobRect;
        });
    }

    /// <summary>The first-run hint at the bottom of the screen; it fades once the cook has walked a little.</summary>
    private static void BuildWalkHint(SceneObject hud, SceneObject player)
    {
        var hint = hud.AddChild("WalkHint");
        hint.Add<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f, 0f);
            r.AnchoredPosition = new Vector2(0f, 170f);
            r.SizeDelta = new Vector2(720f, 120f);
        });
        var group = hint.Add<CanvasGroup>();
        hint.Add<Image>(i => { i.Shape = ImageShape.RoundedRectangle; i.Color = new Color(0.13f, 0.13f, 0.23f, 0.72f); });
        hint.AddChild("HintText").With<RectTransform>(r => r.Stretch())
            .With<TextLabel>(t => { t.Text = "Drag anywhere to walk"; t.FontSize = 56f; t.Bold = true; t.Color = Palette.White; });
        hint.Add<WalkHint>(w => { w.player = player.Transform; w.group = group; });
    }
}
