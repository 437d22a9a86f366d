using CafeCarry.Engine;

namespace CafeCarry.Game.Staff;

/// <summary>A hired carrier's speed and carrying capacity for an upgrade level; levels past a list use its last entry.</summary>
public static class StaffLevel
{
    /// <summary>Sets the agent's speed and the carrier stack's layers and capacity for level <paramref name="n"/>; an empty list leaves that value alone.</summary>
    public static void Apply(int n, NavAgent? agent, Player.Player? player, List<float> speeds, List<int> sizes)
    {
        if (agent && speeds.Count > 0) agent!.Speed = speeds[Math.Clamp(n, 0, speeds.Count - 1)];
        var stack = player ? player!.stack : null;
        if (stack && sizes.Count > 0)
        {
            int size = sizes[Math.Clamp(n, 0, sizes.Count - 1)];
            stack!.numHigh = size;
            stack.maxNumItems = size;
        }
    }
}
