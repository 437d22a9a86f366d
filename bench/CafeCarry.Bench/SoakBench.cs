/*
 * Plays the game without a display on an in-memory progress store, so nothing from earlier runs
 * carries over. One seed feeds two separate generators, the runtime's own and a local one that
 * draws the pointer and frame times. Each pass sets the pointer, steps the runtime once and then
 * checks its error list, so a failure is tied to the frame that raised it.
 */
using System.Globalization;
using System.Numerics;
using CafeCarry.Content;
using CafeCarry.Engine;

namespace CafeCarry.Bench;

/// <summary>
/// Robustness soak: the first cafe headless under random drags, pauses, stalls (frames of up to 2 s) and
/// zero-length frames. Exits 1 if any game callback threw; prints what the run saved.
/// </summary>
public sealed class SoakBench : IBenchmark
{
    public string Name => "soak";
    public string Description => "first cafe under random drags and absurd frame times; fails on any callback error [frames=60000 seed=1]";

    public int Run(string[] args)
    {
        int frames = 60000, seed = 1;
        // Unknown arguments are ignored and the last duplicate wins; a malformed number throws.
        foreach (var a in args)
        {
            if (a.StartsWith("frames=", StringComparison.Ordinal)) frames = int.Parse(a.AsSpan(7), CultureInfo.InvariantCulture);
            if (a.StartsWith("seed=", StringComparison.Ordinal)) seed = int.Parse(a.AsSpan(5), CultureInfo.InvariantCulture);
        }
        var store = new MemoryProgressStore();
        store.SetInt("CoinCount", 5000);
        var rt = new Runtime(new Services { Progress = store, Random = new SeededRandom(seed) });
        rt.Input.SetScreen(540, 960);
        ContentInfo.Register(rt);
        rt.Scenes.Load(ContentInfo.BootSceneName);

        var rnd = new Random(seed);
        var anchor = new Vector2(270, 480);
        bool held = false;
        int hold = 0;
        for (int i = 0; i < frames; i++)
        {
            // The countdown starts at 0, so frame 0 draws a gesture. A draw of 10 lasts 11 frames:
            // the drawing one and ten more.
            if (hold-- <= 0)
            {
                held = rnd.NextDouble() < 0.7;
                hold = rnd.Next(10, 200);
                anchor = new Vector2(rnd.Next(0, 540), rnd.Next(0, 960));
            }
            // Jitter is redrawn every held frame and may leave the screen: x runs from -80 to 618.
            rt.Input.SetPointer(held, held ? anchor + new Vector2(rnd.Next(-80, 80), rnd.Next(-80, 80)) : anchor);
            double r = rnd.NextDouble();
            // About 1% of frames stall for up to 2 s, another 1% last zero, and the rest 1/60 s.
            float dt = r < 0.01 ? (float)(rnd.NextDouble() * 2.0) : r < 0.02 ? 0f : 1f / 60f;
            rt.Step(dt);
            if (rt.CallbackErrors.Count > 0)
            {
                Console.WriteLine($"soak: frame {i}: {rt.CallbackErrors[0]}");
                return 1;
            }
        }
        // If no player is found, the position prints blank and the run still passes.
        var player = SceneObject.Find("MainPlayer");
        Console.WriteLine($"soak: {frames} frames, seed {seed}, 0 callback errors, player at {player?.Transform.Position}");
        var saved = store.Snapshot();
        // Ordinal order keeps the listings of two runs comparable line by line.
        saved.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        foreach (var e in saved)
            Console.WriteLine($"  {e.Key} = {(e.Kind == ProgressKind.Int ? e.IntValue.ToString(CultureInfo.InvariantCulture) : e.FloatValue.ToString(CultureInfo.InvariantCulture))}");
        return 0;
    }
}
