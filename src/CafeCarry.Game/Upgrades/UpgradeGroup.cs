using CafeCarry.Engine;
using CafeCarry.Game.Core;

namespace CafeCarry.Game.Upgrades;

/// <summary>
/// Reveals a series of objects one by one, one per unlock of a linked <see cref="UnlockArea"/>.
/// It keeps no state across restarts: its start resets the series to the first element, and the linked
/// areas' start-up replays of saved unlocks then advance it again, so the group must start before them.
/// <see cref="UnlockArea"/> guarantees that by starting its group first (see <see cref="EnsureStarted"/>).
/// </summary>
public sealed class UpgradeGroup : Component
{
    public List<SceneObject> upgradeGOs = new();
    public int currIdx;
    public string savePrefix = "";

    private bool started;

    protected override void OnStart() => EnsureStarted();

    /// <summary>
    /// Runs the group's start-up once, whichever comes first: its own start or a linked area's start.
    /// The engine starts components in the order they were enabled, which the content cannot always
    /// arrange (an area may sit before its group in the tree); this makes the order hold regardless.
    /// </summary>
    public void EnsureStarted()
    {
        if (started) return;
        started = true;
        savePrefix = SaveKeys.LevelPrefix(SceneObject.Name);
        currIdxKey = savePrefix + SaveKeys.CurrIdx;
        for (int i = 0; i < upgradeGOs.Count; i++)
            if (upgradeGOs[i]) upgradeGOs[i].SetActive(false);
        if (currIdx >= 0 && currIdx < upgradeGOs.Count && upgradeGOs[currIdx]) upgradeGOs[currIdx].SetActive(true);
    }

    public void Next()
    {
        currIdx++;
        if (currIdx < upgradeGOs.Count && upgradeGOs[currIdx]) upgradeGOs[currIdx].SetActive(true);
        Progress.SetInt(currIdxKey.Length > 0 ? currIdxKey : savePrefix + SaveKeys.CurrIdx, currIdx);
    }

    // Built as the group starts: a purchase writes it in the middle of play.
    private string currIdxKey = "";
}
