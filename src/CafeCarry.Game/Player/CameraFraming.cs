using CafeCarry.Engine;

namespace CafeCarry.Game.Player;

/// <summary>
/// Widens or narrows the camera's field of view with the window's shape, so a tall phone-shaped window
/// still shows about <see cref="floorAcross"/> units of floor from side to side around the player.
/// </summary>
public sealed class CameraFraming : Component
{
    /// <summary>Floor width to keep in view across the screen, at the player's distance.</summary>
    public float floorAcross = 13f;
    /// <summary>Distance from the camera to the point it looks at.</summary>
    public float focusDistance = 24f;
    public float minFieldOfView = 36f;
    public float maxFieldOfView = 62f;

    private Camera? cam;
    private float lastAspect = -1f;

    protected override void OnCreate() => cam = SceneObject.GetComponent<Camera>();

    protected override void OnLateUpdate() => Apply();

    protected override void OnStart() => Apply();

    private void Apply()
    {
        if (!cam) return;
        float aspect = cam!.Aspect;
        if (aspect == lastAspect || aspect <= 0f) return;
        lastAspect = aspect;
        cam.FieldOfView = FieldOfViewFor(aspect, floorAcross, focusDistance, minFieldOfView, maxFieldOfView);
    }

    /// <summary>The vertical field of view (degrees) that shows <paramref name="across"/> units side to side at <paramref name="distance"/>.</summary>
    public static float FieldOfViewFor(float aspect, float across, float distance, float min, float max)
    {
        float half = MathF.Atan(across * 0.5f / (distance * aspect));
        return Math.Clamp(2f * half * MathX.Rad2Deg, min, max);
    }
}
