using CafeCarry.Engine;
using CafeCarry.Game.Core;

namespace CafeCarry.Content.Scenes;

/// <summary>The boot scene: one object with <see cref="Setup"/>, which opens the gameplay scene.</summary>
public static class BootScene
{
    public static void Build(Scene scene) => scene.Create("Setup").With<Setup>();
}
