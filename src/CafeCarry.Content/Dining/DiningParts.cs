using CafeCarry.Engine;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Upgrades;

namespace CafeCarry.Content.Dining;

/// <summary>What <see cref="DiningBuilder.Build"/> made: the room's root, its tables (list order) and their areas, the queue's manager and the guests.</summary>
public sealed record DiningParts(SceneObject Root, UpgradeGroup Zones, IReadOnlyList<Table> Tables, IReadOnlyList<UnlockArea> Areas,
    CustomerManager Customers, IReadOnlyList<SceneObject> GuestTemplates);
