using CafeCarry.Engine;

namespace CafeCarry.Game.Core;

/// <summary>The boot scene's only job: start the outside services, set the frame rate and open the gameplay scene.</summary>
public sealed class Setup : Component
{
    public const string GameplayScene = GameNames.GameplayScene;
    public const int TargetFrameRate = 60;

    protected override void OnStart()
    {
        var services = Runtime.Current.Services;
        services.Analytics.Initialize();
        services.Social.Initialize(static () => { });
        Runtime.Current.Scenes.TargetFrameRate = TargetFrameRate;
        Runtime.Current.Scenes.Load(GameplayScene);
    }
}
