using System.Numerics;
using CafeCarry.Content.Items;
using CafeCarry.Content.Kitchen;
using CafeCarry.Content.Zones;
using CafeCarry.Game.Core;

namespace CafeCarry.Content.Cafes;

/// <summary>
/// A cafe (one level) as data: its room, kitchen, stations and zones, prices, capacities and tuning, in one
/// value that <see cref="CafeBuilder.Build"/> turns into a level template. Positions are in the cafe's space
/// (X left to right, Z from the entrance to the back wall, floor at Y 0) unless a record says otherwise.
/// Names key saved progress ("LVL" + level + name), so they must be unique within a cafe.
/// The optional parts are for the features still to come; a record that fills one in before its builder
/// exists is refused by <see cref="CafeBuilder"/> rather than built without it.
/// </summary>
public sealed record CafeInfo
{
    public required string Name { get; init; }
    public RoomInfo Room { get; init; } = new();
    public Vector3 PlayerSpawn { get; init; }
    public LevelTuningInfo Tuning { get; init; } = new();
    public required KitchenInfo Kitchen { get; init; }
    public IReadOnlyList<Vector3> TrashCans { get; init; } = Array.Empty<Vector3>();

    public DiningInfo? Dining { get; init; }
    public IReadOnlyList<HireZoneInfo> Staff { get; init; } = Array.Empty<HireZoneInfo>();
    /// <summary>
    /// The player's own upgrade point (carrying capacity and speed), its spot in the cafe's space. Its level
    /// carries over between cafes under its name, so every cafe names it <see cref="CafeBuilder.PlayerUpgradeName"/>.
    /// </summary>
    public UpgradePointInfo? PlayerUpgrade { get; init; }
    public IReadOnlyList<TutorialStepInfo> TutorialSteps { get; init; } = Array.Empty<TutorialStepInfo>();
    /// <summary>The buy zone that completes the cafe and opens the next.</summary>
    public UnlockAreaInfo? Completion { get; init; }
    /// <summary>The loose coins a fresh cafe starts with; the level shows them while no cooker runs or no table is open.</summary>
    public StartCoinsInfo? StartCoins { get; init; }

    /// <summary>The cafe's foods in menu order: the first station's food first, each food once.</summary>
    public IReadOnlyList<Food> Foods
    {
        get
        {
            var foods = new List<Food>();
            foreach (var station in Kitchen.Stations)
            {
                var food = ItemCatalog.DishOf(station.Food).Food;
                if (!foods.Contains(food)) foods.Add(food);
            }
            return foods;
        }
    }
}
