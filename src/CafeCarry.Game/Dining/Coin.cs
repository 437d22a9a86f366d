using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Core;

namespace CafeCarry.Game.Dining;

/// <summary>
/// A coin pickup. A touch of any collider tagged "Player" collects it (and its whole group): it bursts up
/// and away, spinning and growing, then shrinks into the main player, where its value is added to the
/// balance. A table's coin reports to the table as it takes off, not on arrival.
/// </summary>
public sealed class Coin : Component
{
    private bool collected;
    private PhysicsBody? rb;
    public int value;
    private Vector3 startScale;
    public Table? table;
    public CoinGroup? coinGroup;

    public const float FlightBackTime = 0.4f;
    public const float ArrivalHeight = 1f;

    // Room for several piles in the air at once from the start.
    private static readonly WorldLocal<List<Coin>> inFlight = new(static () => new List<Coin>(128));

    private bool initialised;
    private bool flying;
    private SceneObject? flyTarget;
    [NotCopied] private Action? arrive; // bound once; a pooled coin keeps it for its next lives

    internal bool IsCollected => collected;
    internal bool IsFlying => flying;
    internal Vector3 StartScale => startScale;

    /// <summary>Coins of the running world that have taken off and not yet arrived.</summary>
    public static int CoinsInFlight => inFlight.Value.Count;

    protected override void OnCreate()
    {
        arrive ??= Arrive;
    }

    /// <summary>Built ahead: the coin's callback, and the tweens of its flight (five sequences of two steps).</summary>
    protected override void OnPrepare(Runtime runtime)
    {
        arrive ??= Arrive;
        // Once per coin: a scene's inactive coins are prepared again at the end of its second frame.
        if (!flightReserved) { flightReserved = true; runtime.Tweens.Reserve(FlightTweens, FlightSequences); }
        if (Runtime.HasCurrent && ReferenceEquals(Runtime.Current, runtime)) _ = inFlight.Value; // the world's list of coins in the air
    }

    private const int FlightTweens = 10, FlightSequences = 5;
    [NotCopied] private bool flightReserved;

    protected override void OnStart() => Initialise();

    private void Initialise()
    {
        if (initialised) return;
        initialised = true;
        rb = GetComponent<PhysicsBody>();
        startScale = Transform.LocalScale;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!collected && other.CompareTag(GameNames.PlayerTag)) Collect();
    }

    public void Collect()
    {
        if (collected) return;
        collected = true;
        // A group can collect a coin spawned this very frame, before its own start-up.
        Initialise();
        if (coinGroup) coinGroup!.CollectAll();

        var player = SceneObject.Find(GameNames.MainPlayer);
        if (!CoinCount.Instance || !player) return;

        if (rb) rb!.IsKinematic = true;
        var sphere = GetComponent<SphereCollider>();
        if (sphere) sphere!.Enabled = false;
        var box = GetComponent<BoxCollider>();
        if (box) box!.Enabled = false;

        var t = Transform;
        float a = Rng.Range(-45f, 45f), b = Rng.Range(-45f, 45f), c = Rng.Range(-45f, 45f);
        float r = Rng.Range(3f, 5f);
        var burst = t.Position + Vector3.Transform(new Vector3(0f, r, 0f), MathX.Euler(a, b, c));
        t.SetParent(player!.Transform, true);
        float d = Rng.Range(0.5f, 0.8f);
        var spin = new Vector3(Rng.Range(-180f, 180f), Rng.Range(-180f, 180f), Rng.Range(-180f, 180f));

        Tweens.Sequence()
            .Append(Tweens.MoveX(t, burst.X, d))
            .Append(Tweens.MoveLocalX(t, 0f, FlightBackTime).SetEase(Ease.InSine));
        Tweens.Sequence()
            .Append(Tweens.MoveY(t, burst.Y, d))
            .Append(Tweens.MoveLocalY(t, ArrivalHeight, FlightBackTime));
        Tweens.Sequence()
            .Append(Tweens.MoveZ(t, burst.Z, d))
            .Append(Tweens.MoveLocalZ(t, 0f, FlightBackTime).SetEase(Ease.InSine))
            .OnComplete(arrive);
        Tweens.Sequence()
            .Append(Tweens.Rotate(t, spin, d).SetEase(Ease.InExpo))
            .Append(Tweens.Rotate(t, Vector3.Zero, FlightBackTime).SetEase(Ease.OutExpo));
        Tweens.Sequence()
            .Append(Tweens.Scale(t, startScale * 2f, d).SetEase(Ease.InExpo))
            .Append(Tweens.Scale(t, startScale * 0.7f, FlightBackTime));

        flying = true;
        flyTarget = player;
        inFlight.Value.Add(this);
        if (table) table!.ReportCoinCollected();
    }

    private void Arrive()
    {
        if (!flying) return;
        flying = false;
        inFlight.Value.Remove(this);
        var carrier = flyTarget ? flyTarget!.GetComponent<Player.Player>() : null;
        if (carrier) carrier!.Pulse();
        if (CoinCount.Instance) CoinCount.Instance!.AddCoins(value);
        Tweens.Kill(Transform);
        Destroy(SceneObject);
    }

    /// <summary>
    /// Lands every coin still in the air at once, adding its value to the balance. A coin is worth nothing
    /// until it arrives, so a clean quit calls this before the progress store is closed.
    /// Returns the coins credited.
    /// </summary>
    public static int CreditCoinsInFlight()
    {
        var list = inFlight.Value;
        int total = 0;
        while (list.Count > 0)
        {
            var coin = list[^1];
            if (!coin)
            {
                list.RemoveAt(list.Count - 1);
                continue;
            }
            total = SavedValue.AddSaturating(total, coin.value);
            coin.Arrive();
        }
        return total;
    }

    protected override void OnDestroyed()
    {
        // Gone with its scene: its value goes with it, as for any coin that never arrived.
        if (flying)
        {
            flying = false;
            inFlight.Value.Remove(this);
        }
        if (coinGroup) coinGroup!.CoinGone(this);
    }
}
