using System.Numerics;
using CafeCarry.Engine;

namespace CafeCarry.Game.Player;

/// <summary>Shrinks its object with its distance from the main player: full size close by, small far away.</summary>
public sealed class ThesholdScaler : Component
{
    /// <summary>The main player's transform: the carrier marked as the main player, else the object "MainPlayer".</summary>
    public Transform? mainPlayer;
    public float minScale = 0.05f;
    public float maxScale = 0.1f;
    public float scaleSpeed = 0.05f;
    public float scaleDist = 3f;

    protected override void OnStart()
    {
        var scene = SceneObject.Scene;
        var players = new List<Player>();
        scene?.FindAll(players);
        for (int i = 0; i < players.Count; i++)
            if (players[i].isMainPlayer) { mainPlayer = players[i].Transform; return; }
        mainPlayer = SceneObject.Find(CafeCarry.Game.Core.GameNames.MainPlayer)?.Transform;
    }

    protected override void OnUpdate()
    {
        if (!mainPlayer) return;
        Transform.LocalScale = new Vector3(ScaleAt(Vector3.Distance(Transform.Position, mainPlayer!.Position)));
    }

    /// <summary>The uniform scale at distance <paramref name="d"/> from the player.</summary>
    public float ScaleAt(float d) => Math.Clamp(scaleSpeed * (scaleDist - (d - scaleDist / 2f)), minScale, maxScale);
}
