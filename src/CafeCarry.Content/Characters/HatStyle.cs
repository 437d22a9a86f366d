namespace CafeCarry.Content.Characters;

/// <summary>What a guest wears on the head; the cook's white cap is part of his own look.</summary>
public enum HatStyle { None, Beanie, SunHat, Bowler }
