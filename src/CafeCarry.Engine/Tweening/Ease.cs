namespace CafeCarry.Engine;

/// <summary>Easing curves; tweens use <see cref="OutQuad"/> unless told otherwise, sequences <see cref="Linear"/>.</summary>
public enum Ease { OutQuad = 0, Linear, InSine, OutSine, InOutSine, InQuad, InOutQuad, InExpo, OutExpo, OutBack, OutBounce }
