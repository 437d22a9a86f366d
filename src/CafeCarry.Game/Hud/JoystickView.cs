using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Player;

namespace CafeCarry.Game.Hud;

/// <summary>
/// Shows the floating joystick while the pointer is held: a ring of the joystick's radius around its
/// centre and a knob under the pointer. Both rectangles sit on a screen canvas anchored at its
/// bottom-left corner, so screen pixels divided by the canvas scale are their positions.
/// Runs in the late update so it sees the centre the joystick moved this frame.
/// </summary>
public sealed class JoystickView : Component
{
    public MobileInput? input;
    public Canvas? canvas;
    public RectTransform? ring;
    public RectTransform? knob;
    /// <summary>Knob diameter as a share of the ring's diameter.</summary>
    public float knobShare = 0.42f;

    private bool shown = true;

    protected override void OnStart() => Show(false);

    protected override void OnLateUpdate()
    {
        if (!input || !ring || !knob || !Pointer.GetButton(0))
        {
            Show(false);
            return;
        }
        float scale = canvas ? canvas!.ScaleFactor : 1f;
        if (scale <= 0f) scale = 1f;
        float diameter = 2f * Screen.Height * MobileInput.RadiusShareOfScreenHeight / scale;
        var centre = input!.joystickCenterPos;
        ring!.AnchoredPosition = new Vector2(centre.X, centre.Y) / scale;
        ring.SizeDelta = new Vector2(diameter, diameter);
        knob!.AnchoredPosition = Pointer.Position / scale;
        float k = diameter * knobShare;
        knob.SizeDelta = new Vector2(k, k);
        Show(true);
    }

    private void Show(bool on)
    {
        if (shown == on) return;
        shown = on;
        if (ring) ring!.SceneObject.SetActive(on);
        if (knob) knob!.SceneObject.SetActive(on);
    }
}
