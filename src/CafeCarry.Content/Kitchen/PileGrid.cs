namespace CafeCarry.Content.Kitchen;

/// <summary>The grid a pile lays its items out on: rows by columns, so many layers high.</summary>
public readonly record struct PileGrid(int Rows, int Cols, int High);
