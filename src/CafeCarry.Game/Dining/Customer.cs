using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Items;
using CafeCarry.Game.Player;

namespace CafeCarry.Game.Dining;

/// <summary>
/// A guest. It waits where it was spawned until a table takes its group, walks to its seat on the
/// navigation grid, sits (an obstacle others walk round) facing the main player, eats what the table gives
/// it one item at a time, and when the table has paid walks off and is removed four seconds later.
/// </summary>
public sealed class Customer : Component, IItemHolder
{
    public enum State { Waiting = 0, Walking = 1, AtTable = 2, Leaving = 3, Eating = 4 }

    public State state = State.Waiting;
    private NavAgent? agent;
    public Table? table;
    private float eatTimer;
    private SceneObject? currFood;
    public Transform? lookAt;
    public HumanoidAnimationControl? humanoidAnimationControl;
    public ParticleEffect? eatingParticles;
    private PhysicsBody? rb;

    public const float ArrivalDistance = 0.5f;
    public const float EatTime = 3f;
    public const float EatAnimDelay = 0.1f;
    /// <summary>Per frame, not scaled by the frame time.</summary>
    public const float MaxTurnDegrees = 5f;
    public const float FoodDistanceFromCentre = 1f;
    public const float FoodHeight = 1.25f;
    public const float LeaveDelay = 0.1f;
    public const float RemoveAfter = 4f;
    public static readonly Vector3 ExitPoint = new(0f, 0f, -22f);

    private NavObstacle? obstacle;
    // Bound once; a pooled guest keeps them for its next lives.
    [NotCopied] private Action? startEatAnim, walkOff;

    internal NavAgent? Agent => agent;
    internal NavObstacle? Obstacle => obstacle;
    internal float EatTimer => eatTimer;
    internal SceneObject? CurrFood => currFood;

    protected override void OnCreate()
    {
        agent = GetComponent<NavAgent>();
        rb = GetComponent<PhysicsBody>();
        obstacle = GetComponent<NavObstacle>();
        if (obstacle) obstacle!.Enabled = false;
        startEatAnim ??= StartEatAnim;
        walkOff ??= WalkOff;
    }

    protected override void OnPrepare(Runtime runtime)
    {
        startEatAnim ??= StartEatAnim;
        walkOff ??= WalkOff;
    }

    protected override void OnUpdate()
    {
        switch (state)
        {
            case State.Walking:
                if (agent && Vector3.Distance(agent!.Destination, Transform.Position) < ArrivalDistance) AtTable();
                break;
            case State.AtTable:
                RotateTowardsLookAt();
                break;
            case State.Eating:
                eatTimer -= Time.DeltaTime;
                if (eatTimer <= 0f) FinishEating();
                RotateTowardsLookAt();
                break;
        }
    }

    public void AssignTable(Table table, Vector3 pos)
    {
        state = State.Walking;
        this.table = table;
        if (agent) agent!.SetDestination(pos);
    }

    public void AtTable()
    {
        state = State.AtTable;
        if (agent) agent!.Enabled = false;
        if (obstacle) obstacle!.Enabled = true;
        if (rb) rb!.IsKinematic = true;
        if (table) table!.ReportCustomerAtTable();
    }

    public void LookAt(Transform lookAt) => this.lookAt = lookAt;

    private void RotateTowardsLookAt()
    {
        if (lookAt) RotateTowards(lookAt!);
    }

    private void RotateTowards(Transform rotateTowards)
    {
        if (!lookAt) return;
        var pos = Transform.Position;
        var target = rotateTowards.Position;
        target.Y = pos.Y;
        var dir = target - pos;
        if (dir.LengthSquared() < 1e-10f) return;
        var wanted = MathX.LookRotation(dir, Vector3.UnitY);
        Transform.Rotation = MathX.RotateTowards(Transform.Rotation, wanted, MaxTurnDegrees);
    }

    public void Feed(SceneObject food)
    {
        currFood = food;
        var item = food.GetComponent<StackItem>();
        if (item) item!.HeldBy(this);
        state = State.Eating;
        eatTimer = EatTime;
        Tweens.Kill(food.Transform);
        if (table)
        {
            var t = table!.Transform.Position;
            var c = Transform.Position;
            var p = t - MathX.SafeNormalize(t - c) * FoodDistanceFromCentre;
            p.Y = FoodHeight;
            food.Transform.Position = p;
            lookAt = table.Transform;
        }
        Invoke(startEatAnim!, EatAnimDelay);
    }

    /// <summary>The plate destroyed by someone else: nothing left to finish.</summary>
    void IItemHolder.ItemGone(StackItem item)
    {
        if (currFood is not null && ReferenceEquals(currFood, item.SceneObject)) currFood = null;
    }

    public void StartEatAnim()
    {
        if (humanoidAnimationControl) humanoidAnimationControl!.Eat();
        if (eatingParticles) eatingParticles!.Play();
    }

    public void StopEatAnim()
    {
        if (humanoidAnimationControl) humanoidAnimationControl!.SmoothSwitchToNormalAnimatorLayer();
        if (eatingParticles) eatingParticles!.Stop();
    }

    private void FinishEating()
    {
        state = State.AtTable;
        StopEatAnim();
        if (currFood) Destroy(currFood);
        currFood = null;
    }

    public void Leave()
    {
        state = State.Leaving;
        if (obstacle) obstacle!.Enabled = false;
        // A delayed call rather than a routine: the same moment, and nothing built for it.
        Invoke(walkOff!, LeaveDelay);
        Destroy(SceneObject, RemoveAfter);
        if (rb) rb!.IsKinematic = false;
    }

    private void WalkOff()
    {
        if (!agent) return;
        agent!.Enabled = true;
        agent.SetDestination(ExitPoint);
    }
}
