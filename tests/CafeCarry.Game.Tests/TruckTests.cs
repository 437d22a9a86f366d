/*
 * Follows a delivery truck through its cycle: it backs in along its lane, unloads raw items onto a
 * pile, pulls forward, takes a new load and backs in again. Build sets up the lane and the tests
 * step frames of 1/64 s, checking state, position and item counts. The starting Z picks the phase:
 * just above 3 the truck begins unloading within a frame or two, while at 20 it is still backing
 * in.
 */
using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Items;
using CafeCarry.Game.Kitchen;
using static CafeCarry.Game.Tests.KitchenTestWorld;

namespace CafeCarry.Game.Tests;

public class TruckTests
{
    /// <summary>A frame time that is exact in binary, so timer arithmetic lands on whole frames.</summary>
    private const float Dt = 1f / 64f;

    /// <summary>
    /// The lane is shifted and turned by 30 degrees, so the truck only passes if it moves and
    /// compares positions in the lane's local space. The whole lane is put together first and added
    /// to the scene last, when the truck already has its doors, stacks and prefab.
    /// </summary>
    private static Truck Build(GameFixture f, float startZ, float moveSpeed = 0.1f, int capacity = 3, int pile = 20,
        float unloadDelay = 0.25f, float shake = 0f)
    {
        LevelManager(f);
        var lane = new SceneObject("Lane");
        lane.Transform.Position = new Vector3(5, 0, -7);
        lane.Transform.EulerAngles = new Vector3(0, 30, 0);
        var ground = lane.AddChild("Pile", new Vector3(2, 0, 1));
        var truck = lane.AddChild("Truck", new Vector3(0, 0, startZ));
        var body = truck.AddChild("Body");
        var left = body.AddChild("LeftDoor", new Vector3(-1, 1, 0));
        var right = body.AddChild("RightDoor", new Vector3(1, 1, 0));
        var bed = body.AddChild("Bed", new Vector3(0, 1, 2));
        var t = truck.Add<Truck>(x =>
        {
            x.leftDoor = left.Transform;
            x.rightDoor = right.Transform;
            // Ten high leaves room for the largest load used here, which is 5.
            x.rawStack = bed.Add<Stack>(s => { s.stackBase = bed.Transform; s.numHigh = 10; });
            x.unloadedRawStack = ground.Add<Stack>(s => { s.stackBase = ground.Transform; s.numHigh = pile; });
            x.rawItemPrefab = ItemTemplate(ItemType.Raw, "Patty");
            x.capacity = capacity;
            x.moveSpeed = moveSpeed;
            x.unloadDelay = unloadDelay;
            x.shakeAmount = shake;
            x.truckBody = body.Transform;
        });
        f.Add(lane);
        return t;
    }

    /// <summary>
    /// Position along the lane. The world Z would differ because the lane is turned and shifted.
    /// </summary>
    private static float Z(Truck t) => t.Transform.LocalPosition.Z;

    [Fact]
    public void BackingInPastZ3StartsUnloadingInThatFrameAndOpensTheDoors()
    {
        using var f = new GameFixture();
        var t = Build(f, startZ: 3.1f);
        f.Step(1, Dt);
        Assert.Equal(Truck.State.BackingUp, t.state);
        Assert.Equal(3, t.rawStack!.Count);
        // One frame moves 0.1 * 60 / 64 = 0.09375, so 3.1 becomes 3.00625, still above 3. The next
        // frame reaches 2.9125 and starts the unloading.
        Assert.Equal(3.1f - 0.1f * 60f * Dt, Z(t), 3);
        f.Step(1, Dt);
        Assert.Equal(Truck.State.Unloading, t.state);
        Assert.Equal(1f, t.unloadTimer);
        float stoppedAt = Z(t);

        // 0.8 s gives the doors time to swing open but stays within the 1 s wait before the first
        // item.
        f.StepSeconds(0.8f, Dt);
        Assert.Equal(stoppedAt, Z(t));
        var open = Quaternion.CreateFromYawPitchRoll(145f * MathF.PI / 180f, 0, 0);
        // The doors open 145 degrees in opposite directions. A quaternion and its negative are the
        // same rotation, so the absolute dot product is compared.
        Assert.True(MathF.Abs(Quaternion.Dot(open, t.leftDoor!.LocalRotation)) > 0.9999f);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Conjugate(open), t.rightDoor!.LocalRotation)) > 0.9999f);
        f.AssertNoErrors();
    }

    [Fact]
    public void UnloadsOneSecondAfterStoppingThenEveryDelayAndLeavesWhenEmpty()
    {
        using var f = new GameFixture();
        var t = Build(f, startZ: 3.05f, capacity: 3);
        f.Step(1, Dt); // the first move already crosses Z 3
        Assert.Equal(Truck.State.Unloading, t.state);

        var unloadFrames = new List<int>();
        int pulledAt = -1;
        float zWhenEmptied = 0f;
        // The limit of 120 frames makes a truck that never empties fail the checks below instead
        // of looping forever.
        for (int frame = 1; frame <= 120 && pulledAt < 0; frame++)
        {
            int before = t.unloadedRawStack!.Count;
            f.Step(1, Dt);
            if (t.unloadedRawStack.Count > before) unloadFrames.Add(frame);
            if (t.state == Truck.State.PullingForward) { pulledAt = frame; zWhenEmptied = Z(t); }
        }
        // 1 s = 64 frames of countdown, then one item every 0.25 s = 16 frames.
        Assert.Equal(new[] { 65, 81, 97 }, unloadFrames);
        // The truck changes state in the same frame as it drops the last item, but moves only from
        // the next frame on.
        Assert.Equal(97, pulledAt);
        Assert.Equal(Truck.State.PullingForward, t.state);
        Assert.Equal(3, f.Store.GetInt("LVL0Truckunloaded"));

        f.Step(1, Dt);
        Assert.True(Z(t) > zWhenEmptied, "drives off the frame after the last item");
        f.AssertNoErrors();
    }

    [Fact]
    public void PullingOutPastZ35TakesANewLoadInThatFrameAndBacksIn()
    {
        using var f = new GameFixture();
        // At speed 1 a frame covers 0.9375 units, so the trip from Z 3 to beyond 35 takes about 35
        // frames, well inside the limit of 600.
        var t = Build(f, startZ: 3.05f, capacity: 2, moveSpeed: 1f);
        Assert.True(f.StepUntil(() => t.state == Truck.State.PullingForward, 600, Dt));
        Assert.Equal(0, t.rawStack!.Count);
        Assert.True(f.StepUntil(() => Z(t) > 35f, 600, Dt));
        // The wait ended in the first frame beyond 35, so the new state and the full load must
        // have come in that same frame.
        Assert.Equal(Truck.State.BackingUp, t.state);
        Assert.Equal(2, t.rawStack.Count);
        Assert.True(f.StepUntil(() => t.state == Truck.State.Unloading, 600, Dt));
        Assert.True(Z(t) < 3f);
        f.AssertNoErrors();
    }

    [Fact]
    public void TheUnloadedPileComesBackAfterARestartAndTheTruckWithAFullLoad()
    {
        // Both fixtures use this store, which stands for the saved progress that outlives a
        // restart.
        var store = new MemoryProgressStore();
        using (var f = new GameFixture(store))
        {
            var t = Build(f, startZ: 3.05f, capacity: 3);
            Assert.True(f.StepUntil(() => t.state == Truck.State.PullingForward, 600, Dt));
            // Taking items from the pile does not rewrite the count.
            t.unloadedRawStack!.RemoveItemOfType(ItemType.Raw);
            f.Step(1, Dt);
        }
        using (var f = new GameFixture(store))
        {
            // Starting at 20 the truck cannot have unloaded after one frame, so the 3 items on the
            // pile can only come from the store.
            var t = Build(f, startZ: 20f, capacity: 3);
            f.Step(1, Dt);
            Assert.Equal(3, t.unloadedRawStack!.Count);
            Assert.Equal(3, t.rawStack!.Count);
            Assert.Equal(Truck.State.BackingUp, t.state);
            f.AssertNoErrors();
        }
    }

    [Fact]
    public void AFullPileKeepsTheRhythmAndDropsWhatItCannotTake()
    {
        using var f = new GameFixture();
        // Four items are unloaded onto a pile that holds two. The truck must still empty itself
        // and leave rather than wait for room.
        var t = Build(f, startZ: 3.05f, capacity: 4, pile: 2);
        Assert.True(f.StepUntil(() => t.state == Truck.State.PullingForward, 600, Dt));
        f.Step(1, Dt);
        Assert.Equal(2, t.unloadedRawStack!.Count);
        var all = new List<StackItem>();
        f.Scene.FindAll(all, true);
        // Two items in the whole scene means the two that did not fit are gone, not left lying
        // about or still on the truck.
        Assert.Equal(2, all.Count);
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(20f, 1f)]    // backing up: full strength
    [InlineData(3.05f, 0.5f)] // unloading: half strength
    public void TheBodyShakesAlongTheTrucksUpAxis(float startZ, float scale)
    {
        using var f = new GameFixture();
        var t = Build(f, startZ, shake: 0.05f, capacity: 5);
        // After three frames the truck starting at 3.05 has been unloading since the first one,
        // while the one starting at 20 is still backing up.
        f.Step(3, Dt);
        var body = t.truckBody!;
        // Measured relative to the truck, because while backing up the truck itself moves between
        // the two readings.
        var before = body.Position - t.Transform.Position;
        f.Step(1, Dt);
        var offset = body.Position - t.Transform.Position - before;
        // Each frame adds a cosine step to the body's position, so the difference over one frame
        // is compared, not the total offset.
        var expected = t.Transform.Up * (scale * 0.05f * MathF.Cos(Time.Clock * 70f));
        Assert.Equal(expected.Y, offset.Y, 5);
        // A zero cross product means that the body moved along the truck's up axis and not
        // sideways.
        Assert.Equal(0f, Vector3.Cross(offset, t.Transform.Up).Length(), 5);
        f.AssertNoErrors();
    }
}
