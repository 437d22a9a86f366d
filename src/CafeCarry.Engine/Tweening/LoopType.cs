namespace CafeCarry.Engine;

/// <summary>How a looping tween starts its next round: from the start again, backwards, or on from where it ended.</summary>
public enum LoopType { Restart, Yoyo, Incremental }
