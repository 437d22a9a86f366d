using CafeCarry.Content.Cafes;
using System.Diagnostics;
using System.Numerics;
using CafeCarry.Content.Models;
using CafeCarry.Content.Scenes;
using CafeCarry.Desktop.Host;
using CafeCarry.Desktop.Rendering;
using CafeCarry.Engine;
using Raylib_cs;
using ECamera = CafeCarry.Engine.Camera;
using EMesh = CafeCarry.Engine.Mesh;
using EMaterial = CafeCarry.Engine.Material;

namespace CafeCarry.Bench;

/// <summary>
/// Frame time in a 540 x 960 window (run it under xvfb-run for the software renderer figures): the
/// placeholder floor plus 500 item-sized meshes drawn by the engine (frame step, scene walk, batching,
/// UI) against a plain raylib loop drawing the same meshes with the same shader from precomputed
/// matrices. Prints median and 99th percentile of both and their ratio, and the bytes the engine
/// allocates per frame once warm.
/// </summary>
public static class RenderBench
{
    private const int Items = 500;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 600;
        if (!DisplayCheck.HasDisplay()) { Console.Error.WriteLine(DisplayCheck.NoDisplayMessage); return 2; }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "render bench");
        Raylib.SetTargetFPS(0);
        try
        {
            var meshes = ItemMeshes();
            var (engine, alloc, drawCalls) = EngineFrames(meshes, frames);
            var plain = PlainFrames(meshes, frames);
            Report("engine", engine);
            Report("plain raylib", plain);
            Console.WriteLine($"ratio (median) {Median(engine) / Median(plain):0.00}x, ratio (p99) {P99(engine) / P99(plain):0.00}x; " +
                $"engine draw calls {drawCalls}, allocated {alloc} bytes/frame warm");
        }
        finally { Raylib.CloseWindow(); }
        return 0;
    }

    private static EMesh[] ItemMeshes() => new[]
    {
        new MeshBuilder()
            .AddSphere(0.2f, 12, 6, Matrix4x4.CreateScale(1f, 0.5f, 1f) * Matrix4x4.CreateTranslation(0, 0.22f, 0), Palette.Sand)
            .AddCylinder(0.21f, 0.21f, 0.07f, 12, Matrix4x4.CreateTranslation(0, 0.13f, 0), Palette.WoodDark)
            .AddCylinder(0.2f, 0.2f, 0.08f, 12, Matrix4x4.CreateTranslation(0, 0.05f, 0), Palette.Sand)
            .Build("BenchBurger"),
        new MeshBuilder()
            .AddRoundedBox(new Vector3(0.3f, 0.3f, 0.2f), 0.04f, 2, Matrix4x4.CreateTranslation(0, 0.15f, 0), Palette.Tomato)
            .AddBox(new Vector3(0.22f, 0.12f, 0.12f), Matrix4x4.CreateTranslation(0, 0.34f, 0), Palette.Sunny)
            .Build("BenchFries"),
        new MeshBuilder()
            .AddCylinder(0.26f, 0.26f, 0.06f, 16, Matrix4x4.CreateTranslation(0, 0.03f, 0), Palette.Sunny)
            .AddCylinder(0.22f, 0.22f, 0.02f, 16, Matrix4x4.CreateTranslation(0, 0.07f, 0), Palette.Tomato)
            .Build("BenchPizza"),
    };

    private static Vector3 ItemPosition(int i) => new(-6f + (i % 25) * 0.5f, 0f, -4f + (i / 25) * 0.5f);

    private static (double[] times, long alloc, int drawCalls) EngineFrames(EMesh[] meshes, int frames)
    {
        var rt = new Runtime();
        var scene = rt.NewScene("RenderBench");
        rt.Input.SetScreen(540, 960);
        scene.Create("Sun").With<Light>(l => l.Intensity = 0.62f).Transform.LocalEulerAngles = new Vector3(55, -20, 0);
        scene.AddRoot(BenchFloor());
        var material = new EMaterial(CafeCarry.Engine.Color.White, "Items");
        for (int i = 0; i < Items; i++)
        {
            var item = scene.Create("Item" + i, ItemPosition(i));
            var mesh = meshes[i % meshes.Length];
            item.Add<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; });
        }
        var camObj = scene.Create("Main Camera", CameraPosition());
        camObj.Tag = "MainCamera";
        camObj.Transform.LocalEulerAngles = new Vector3(52, 30, 0);
        camObj.Add<ECamera>(c => { c.FieldOfView = 42f; c.NearClip = 0.5f; c.FarClip = 120f; });

        using var renderer = new FrameRenderer(AppContext.BaseDirectory, null);
        var times = new double[frames];
        long allocStart = 0;
        for (int i = -60; i < frames; i++)
        {
            if (i == 0) allocStart = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            rt.Step(1f / 60f);
            Raylib.BeginDrawing();
            renderer.Render(rt, 540, 960);
            Raylib.EndDrawing();
            if (i >= 0) times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long alloc = (GC.GetAllocatedBytesForCurrentThread() - allocStart) / Math.Max(1, frames);
        return (times, alloc, renderer.LastDrawCalls);
    }

    /// <summary>The first cafe's room (floor, walls, props) without its stations.</summary>
    private static SceneObject BenchFloor()
    {
        var root = new SceneObject("BenchRoom");
        CafeRoom.Build(root, Cafe1.Info.Room);
        return root;
    }

    private static Vector3 CameraPosition()
    {
        var rot = MathX.Euler(52, 30, 0);
        return -Vector3.Transform(Vector3.UnitZ, rot) * 12.5f + new Vector3(0, 0.6f, 0);
    }

    private static unsafe double[] PlainFrames(EMesh[] meshes, int frames)
    {
        using var gpuMeshes = new GpuMeshCache();
        using var shader = new LitShader();
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        shader.SetLight(RlMath.ToRl(Vector3.Transform(Vector3.UnitZ, MathX.Euler(55, -20, 0))), new Vector3(0.62f), new Vector3(0.45f, 0.45f, 0.5f));

        var floorMesh = BenchFloor();
        var statics = new List<(Raylib_cs.Mesh mesh, Matrix4x4[] xf)>();
        var parts = floorMesh.GetComponentsInChildren<MeshRenderer>(true);
        foreach (var p in parts) statics.Add((gpuMeshes.Get(p.Mesh!), new[] { RlMath.ToRl(p.Transform.LocalToWorldMatrix) }));
        for (int k = 0; k < meshes.Length; k++)
        {
            var list = new List<Matrix4x4>();
            for (int i = k; i < Items; i += meshes.Length) list.Add(RlMath.ToRl(Matrix4x4.CreateTranslation(ItemPosition(i))));
            statics.Add((gpuMeshes.Get(meshes[k]), list.ToArray()));
        }
        var camPos = CameraPosition();
        var fwd = Vector3.Transform(Vector3.UnitZ, MathX.Euler(52, 30, 0));
        var up = Vector3.Transform(Vector3.UnitY, MathX.Euler(52, 30, 0));
        var cam = new Camera3D(RlMath.ToRl(camPos), RlMath.ToRl(camPos + fwd), RlMath.ToRl(up), 42f, CameraProjection.Perspective);

        var times = new double[frames];
        for (int i = -60; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(191, 232, 245, 255));
            Raylib.BeginMode3D(cam);
            foreach (var (mesh, xf) in statics) Raylib.DrawMeshInstanced(mesh, material, xf, xf.Length);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (i >= 0) times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Raylib.MemFree(material.Maps);
        return times;
    }

    private static double Median(double[] t) { var s = (double[])t.Clone(); Array.Sort(s); return s[s.Length / 2]; }
    private static double P99(double[] t) { var s = (double[])t.Clone(); Array.Sort(s); return s[Math.Min(s.Length - 1, (int)(s.Length * 0.99))]; }
    private static void Report(string name, double[] t) => Console.WriteLine($"{name}: median {Median(t):0.000} ms, p99 {P99(t):0.000} ms over {t.Length} frames");
}
