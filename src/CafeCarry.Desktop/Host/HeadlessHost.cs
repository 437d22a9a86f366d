/*
 * Boots a session, steps it a set number of times and prints one line about the world it ends in.
 * Run drives the loop and chooses the exit code, while Summary builds the line, using Count to
 * walk the scene's tree.
 */
using System.Globalization;
using CafeCarry.Engine;

namespace CafeCarry.Desktop.Host;

/// <summary>Runs the game loop with a fixed 1/60 s frame and no window, as fast as it can, then prints one summary line.</summary>
internal static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    public static int Run(GameSession session, TextWriter output)
    {
        var rt = session.Runtime;
        session.Boot();
        // With no frame count the session is only booted and then summed up.
        int frames = Math.Max(0, session.Options.Frames ?? 0);
        for (int i = 0; i < frames; i++) session.Step(FrameTime);
        output.WriteLine(Summary(rt));
        // Callback errors do not stop the loop here; they turn the exit code to 1 at the end.
        return rt.CallbackErrors.Count == 0 ? 0 : 1;
    }

    public static string Summary(Runtime rt)
    {
        var scene = rt.ActiveScene;
        int objects = 0;
        if (scene != null) for (int i = 0; i < scene.RootCount; i++) objects += Count(scene.GetRoot(i));
        var player = scene?.Find(CafeCarry.Game.Core.GameNames.MainPlayer);
        string pos = player == null ? "none" : string.Format(CultureInfo.InvariantCulture, "({0:0.00}, {1:0.00}, {2:0.00})",
            player.Transform.Position.X, player.Transform.Position.Y, player.Transform.Position.Z);
        // The invariant culture keeps the decimal point the same under any locale.
        return string.Format(CultureInfo.InvariantCulture,
            "frames={0} clock={1:0.00}s scene={2} objects={3} player={4} coins={5} errors={6}",
            rt.FrameCount, rt.ClockDouble, scene?.Name ?? "none", objects, pos,
            rt.Services.Progress.GetInt(CafeCarry.Game.Core.SaveKeys.CoinCount), rt.CallbackErrors.Count);
    }

    private static int Count(SceneObject o)
    {
        // Starts at 1 for the object itself, so one with two childless children counts 3.
        int n = 1;
        for (int i = 0; i < o.Transform.ChildCount; i++) n += Count(o.Transform.GetChild(i).SceneObject);
        return n;
    }
}
