namespace CafeCarry.Engine;

/// <summary>Discrete checks contacts at step ends; continuous also sweeps fast bodies so they do not pass through thin shapes.</summary>
public enum CollisionDetection { Discrete, Continuous }
