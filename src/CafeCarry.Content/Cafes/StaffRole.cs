namespace CafeCarry.Content.Cafes;

/// <summary>What a hired staff member does: serve tables or feed cookers.</summary>
public enum StaffRole
{
    Waiter = 0,
    Unloader = 1,
}
