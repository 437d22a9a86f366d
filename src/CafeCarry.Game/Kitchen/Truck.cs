using System.Globalization;
using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Items;

namespace CafeCarry.Game.Kitchen;

/// <summary>
/// A delivery truck in an endless loop along its local Z axis: it backs in to below Z 3, opens its doors,
/// drops its load one item at a time onto the unloaded stack on the ground, closes the doors, drives out
/// to beyond Z 35, takes a fresh load and backs in again. Only the unloaded pile's count is saved.
/// </summary>
public sealed class Truck : Component
{
    public enum State { BackingUp = 0, PullingForward = 1, Unloading = 2 }

    public State state;
    public Transform? leftDoor;
    public Transform? rightDoor;
    public Stack? rawStack;
    public Stack? unloadedRawStack;
    public SceneObject? rawItemPrefab;
    /// <summary>Raw items per load: at least 1, and no more than <see cref="rawStack"/> holds.</summary>
    public int capacity;
    public float moveSpeed;
    public float unloadDelay;
    public float unloadTimer;
    public float shakeAmount;
    public Transform? truckBody;
    public Transform? unloaderTarget;
    public string savePrefix = "";
    // Built once at start: the pile's count is saved on every unload step.
    private string unloadedKey = "";

    public const float UnloadZ = 3f;
    public const float ReloadZ = 35f;
    public const float FirstUnloadDelay = 1f;
    public const float DoorTime = 0.8f;
    public const float DoorOpenAngle = 145f;

    protected override void OnStart()
    {
        state = State.BackingUp;
        AddRawItems();
        Load();
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        switch (state)
        {
            case State.BackingUp:
                Transform.Position -= moveSpeed * Transform.Forward * (dt * 60f);
                if (Transform.LocalPosition.Z < UnloadZ) Unload();
                Shake(1f);
                break;
            case State.PullingForward:
                Transform.Position += moveSpeed * Transform.Forward * (dt * 60f);
                if (Transform.LocalPosition.Z > ReloadZ) BackUp();
                Shake(1f);
                break;
            case State.Unloading:
                if (unloadTimer <= 0f)
                {
                    UnloadRawItem();
                    unloadTimer = unloadDelay;
                }
                unloadTimer -= dt;
                Shake(0.5f);
                break;
        }
    }

    private void AddRawItems()
    {
        if (!rawStack || !rawItemPrefab) return;
        var at = Transform.Position + 2f * Vector3.UnitY;
        for (int i = 0; i < capacity; i++)
        {
            var copy = SceneObject.Spawn(rawItemPrefab!, at, Quaternion.Identity);
            var item = copy.GetComponent<StackItem>();
            // A load larger than the truck's stack would leave loose copies behind.
            if (!item || !rawStack!.AddItem(item!)) EngineObject.Destroy(copy);
        }
    }

    private void Load()
    {
        savePrefix = SaveKeys.LevelPrefix(SceneObject.Name);
        string key = unloadedKey = savePrefix + SaveKeys.Unloaded;
        int n = Progress.GetInt(key, 0);
        if (!unloadedRawStack || !rawItemPrefab) return;
        int added = unloadedRawStack!.AddCopies(rawItemPrefab!, unloadedRawStack.Transform.Position + 2f * Vector3.UnitY, n);
        if (added != n) SavedValue.Warn(key, n.ToString(CultureInfo.InvariantCulture), added.ToString(CultureInfo.InvariantCulture));
    }

    private void BackUp()
    {
        state = State.BackingUp;
        AddRawItems();
    }

    private void Unload()
    {
        state = State.Unloading;
        unloadTimer = FirstUnloadDelay;
        OpenDoors();
    }

    private void PullForward()
    {
        state = State.PullingForward;
        CloseDoors();
    }

    private void UnloadRawItem()
    {
        var item = rawStack ? rawStack!.RemoveItemOfType(ItemType.Raw) : null;
        // A full pile refuses the item; it is dropped rather than left riding in the truck unaccounted for.
        if (item && (!unloadedRawStack || !unloadedRawStack!.AddItem(item!))) EngineObject.Destroy(item!.SceneObject);
        if (!rawStack || rawStack!.Count == 0) PullForward();
        if (unloadedKey.Length == 0) unloadedKey = savePrefix + SaveKeys.Unloaded;
        Progress.SetInt(unloadedKey, unloadedRawStack ? unloadedRawStack!.Count : 0);
    }

    private void OpenDoors()
    {
        if (leftDoor) Tweens.RotateLocal(leftDoor!, new Vector3(0f, DoorOpenAngle, 0f), DoorTime).SetEase(Ease.OutBounce);
        if (rightDoor) Tweens.RotateLocal(rightDoor!, new Vector3(0f, -DoorOpenAngle, 0f), DoorTime).SetEase(Ease.OutBounce);
    }

    private void CloseDoors()
    {
        if (leftDoor) Tweens.RotateLocal(leftDoor!, Vector3.Zero, DoorTime);
        if (rightDoor) Tweens.RotateLocal(rightDoor!, Vector3.Zero, DoorTime);
    }

    private void Shake(float shakeScale)
    {
        // A frame in which no time passed would add the very same offset again: the body would creep away.
        if (!truckBody || Time.DeltaTime <= 0f) return;
        truckBody!.Position += Transform.Up * (shakeScale * shakeAmount * MathF.Cos(Time.Clock * 70f));
    }
}
