using System.Numerics;
using CafeCarry.Engine;

namespace CafeCarry.Game.Player;

/// <summary>
/// A coin paid into a buy zone, flying from the player up over the zone and down into it, then put away
/// for the next payment. The player keeps a few and reuses them, so paying allocates nothing once warm.
/// </summary>
public sealed class SpentCoin : Component
{
    public const float RiseTime = 0.15f;
    public const float DropTime = 0.1f;
    /// <summary>Height above the zone's centre at which the rise ends.</summary>
    public const float ApexHeight = 1.5f;

    private Vector3 from;
    private Vector3 target;
    private float elapsed;

    /// <summary>Out in the air now (a put-away coin is inactive).</summary>
    public bool InFlight => SceneObject.activeSelf;

    public void Launch(Vector3 start, Quaternion rotation, Vector3 zoneCentre)
    {
        from = start;
        target = zoneCentre;
        elapsed = 0f;
        Transform.SetPositionAndRotation(start, rotation);
        SceneObject.SetActive(true);
    }

    protected override void OnUpdate()
    {
        elapsed += Time.DeltaTime;
        var apex = target + new Vector3(0f, ApexHeight, 0f);
        if (elapsed < RiseTime)
        {
            float t = elapsed / RiseTime;
            Transform.Position = Vector3.Lerp(from, apex, MathF.Sin(t * MathF.PI * 0.5f)); // out-sine
            return;
        }
        float d = (elapsed - RiseTime) / DropTime;
        if (d < 1f)
        {
            Transform.Position = Vector3.Lerp(apex, target, 1f - MathF.Cos(d * MathF.PI * 0.5f)); // in-sine
            return;
        }
        Transform.Position = target;
        SceneObject.SetActive(false);
    }
}
