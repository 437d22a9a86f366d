namespace CafeCarry.Content.Cafes;

/// <summary>A cafe's order and group sizes, copied into its level: entry i applies while i + 1 tables are open.</summary>
public sealed record LevelTuningInfo
{
    public IReadOnlyList<int> MaxOrderPerCustomer { get; init; } = new[] { 1 };
    public IReadOnlyList<int> MaxCustomerPerTable { get; init; } = new[] { 2 };
    /// <summary>The very first order and group while a single table is open, instead of random ones.</summary>
    public bool OverrideFirstTable { get; init; }
    public int FirstTableNumOrder { get; init; } = 1;
    public int FirstTableNumCustomer { get; init; } = 2;
}
