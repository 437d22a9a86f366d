/*
 * Compares the engine's frame time with that of a minimal raylib program in one window. Run reads
 * the options, opens the window and calls RunSize for each scene size; RunSize starts the scene,
 * lets PlainProgram.Take copy what the camera shows, then alternates an engine frame with
 * PlainProgram.Frame and times each on its own. Both draw in the same window, so Frame puts back
 * the culling and depth state it changes. The FrameRenderer and PlainProgram live across the sizes
 * and are released before the window closes. Missed goals go to BenchTable, not to the return
 * value.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CafeCarry.Desktop.Host;
using CafeCarry.Desktop.Rendering;
using CafeCarry.Engine;
using Raylib_cs;
using ECamera = CafeCarry.Engine.Camera;
using EMesh = CafeCarry.Engine.Mesh;
using EMaterial = CafeCarry.Engine.Material;

namespace CafeCarry.Bench;

/// <summary>
/// Frame time in a window (run it under xvfb-run for the software renderer figures) at several scene
/// sizes: the engine (frame step, scene walk, culling, batching, icons, UI) against a plain raylib loop
/// drawing the same meshes with the same shader from matrices taken once, the two interleaved frame by
/// frame so drift touches both alike. Prints median, p99, draw calls and triangles of both, and the
/// bytes the engine allocates per frame once warm.
/// Goals: the late cafe at 540 x 960 under <see cref="FrameGoalMs"/> at p99; the engine at most
/// <see cref="RatioGoal"/> times the plain program (median) at every size.
/// </summary>
public static class RenderBench
{
    public const string Description = "window frame: engine vs plain raylib, interleaved [frames=300] [sizes=500,late,3000] [window=540x960] [msaa] [heap=default] [shot=FILE.png] [only=engine|plain] [overlap=on|off]";
    public const double FrameGoalMs = 16.7;
    public const double RatioGoal = 1.1;

    private const string OutlineShaderName = "Custom/Outline Mobile";

    /// <summary>
    /// Returns 2 for an unknown size or a missing display, and 0 otherwise. An argument that
    /// matches no option is tried as a bare frame count and ignored if it is not a number, while a
    /// bad number after frames= or window= throws.
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = 300, width = 540, height = 960;
        bool msaa = false, defaultHeap = false;
        string? shot = null, only = null;
        bool? overlap = null;
        string[] sizes = { "500", "late", "3000" };
        foreach (var a in args)
        {
            if (a.StartsWith("frames=", StringComparison.Ordinal)) frames = int.Parse(a.AsSpan(7), CultureInfo.InvariantCulture);
            else if (a.StartsWith("sizes=", StringComparison.Ordinal)) sizes = a[6..].Split(',', StringSplitOptions.RemoveEmptyEntries);
            else if (a.StartsWith("window=", StringComparison.Ordinal))
            {
                var wh = a[7..].Split('x');
                width = int.Parse(wh[0], CultureInfo.InvariantCulture); height = int.Parse(wh[1], CultureInfo.InvariantCulture);
            }
            else if (a == "msaa") msaa = true;
            else if (a == "heap=default") defaultHeap = true;
            else if (a.StartsWith("shot=", StringComparison.Ordinal)) shot = Path.GetFullPath(a[5..]);
            else if (a is "only=engine" or "only=plain") only = a[5..]; // one program alone, for a profiler; no ratio
            else if (a is "overlap=on" or "overlap=off") overlap = a == "overlap=on";
            else if (int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out int f)) frames = f;
        }
        foreach (var s in sizes)
            if (!BenchScene.TryParseSize(s, out _, out _)) { Console.Error.WriteLine($"Unknown size \"{s}\" (first, late or a mesh count)."); return 2; }
        if (!DisplayCheck.HasDisplay()) { Console.Error.WriteLine(DisplayCheck.NoDisplayMessage); return 2; }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads the MSAA hint when it creates the window, so this has to come before
        // InitWindow.
        if (msaa) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        // The game keeps the renderer's freed memory in the process (see NativeHeap); both programs here share it.
        bool heapKept = !defaultHeap && NativeHeap.KeepFreedMemory();
        Raylib.InitWindow(width, height, "render bench");
        // No frame cap, as a wait for the next frame would be timed as work.
        Raylib.SetTargetFPS(0);
        // The window may not get the size asked for; the size read back is used for drawing, for
        // the printed labels and for choosing the frame goal.
        width = Raylib.GetScreenWidth(); height = Raylib.GetScreenHeight();
        string? driver = GlDriver.RendererName();
        // The engine ends its frames as the game's window does, the next frame's step overlapping the present where the game would.
        bool overlapped = overlap ?? FramePresenter.OverlapSuits(driver);
        Console.WriteLine($"render: {width} x {height}{(msaa ? ", 4x MSAA" : "")}, {frames} frames per size, heap {(heapKept ? "kept" : "default")}, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset"}, " +
                          $"driver {driver ?? "unknown"}, next frame stepped {(overlapped ? "during" : "after")} the present");
        try
        {
            // Declared inside the try, so both are disposed before the finally closes the window;
            // their GPU objects need its GL context to be freed.
            using var renderer = new FrameRenderer(AppContext.BaseDirectory, null);
            using var plain = new PlainProgram();
            foreach (var size in sizes) RunSize(size, width, height, frames, renderer, plain, msaa, shot, sizes.Length, only, overlapped);
        }
        finally { Raylib.CloseWindow(); }
        return 0;
    }

    private static void RunSize(string size, int width, int height, int frames, FrameRenderer renderer, PlainProgram plain, bool msaa, string? shot, int sizesCount, string? only, bool overlapped)
    {
        var rt = BenchScene.Start(size, width, height);
        int meshCount = BenchScene.CountMeshes(rt.ActiveScene!);
        plain.Take(rt);
        var engine = new double[frames];
        var plainTimes = new double[frames];
        long allocStart = 0;
        AllocProbe? probe = null;
        int iconsRedrawn = 0, canvasesBaked = 0;
        // The game window's frame: input, step and the scene's preparation, then drawing and presenting.
        var presenter = new FramePresenter { Overlap = overlapped };
        // Moves the world on by a 60th of a second and prepares it for drawing. The presenter gets
        // it as a callback, so it can run during the present when overlap is on.
        bool Advance()
        {
            presenter.BeginAdvance(1f / 60f);
            rt.Input.SetScreen(width, height);
            rt.Step(1f / 60f);
            renderer.Prepare(rt, width, height);
            return true;
        }
        // One delegate for the whole run: converting the method at each Present call would
        // allocate and count in the engine's bytes.
        Func<bool> advance = Advance;
        if (only != "plain") Advance();
        // The 60 frames with a negative index warm both programs up and are not stored; the byte
        // count starts at index 0.
        for (int i = -60; i < frames; i++)
        {
            if (i == 0) { allocStart = GC.GetAllocatedBytesForCurrentThread(); if (Environment.GetEnvironmentVariable("ALLOC_PROBE") != null) probe = new AllocProbe(); }
            long t0 = Stopwatch.GetTimestamp();
            if (only != "plain")
            {
                Raylib.BeginDrawing();
                renderer.Draw(rt, width, height);
                presenter.Present(advance, last: i == frames - 1); // the picture shot below shows the last frame's world
            }
            double e = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long allocPause = GC.GetAllocatedBytesForCurrentThread();
            long t1 = Stopwatch.GetTimestamp();
            if (only != "engine") plain.Frame();
            double p = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
            // Takes the plain program's bytes out by moving the start forward: with a start of
            // 1000 and 200 bytes allocated in Frame, the start becomes 1200.
            allocStart += GC.GetAllocatedBytesForCurrentThread() - allocPause;
            if (i >= 0) { engine[i] = e; plainTimes[i] = p; iconsRedrawn += renderer.IconsRedrawn; canvasesBaked += renderer.CanvasesBaked; }
        }
        long alloc = (GC.GetAllocatedBytesForCurrentThread() - allocStart) / Math.Max(1, frames);
        if (probe != null)
        {
            lock (probe.Types) foreach (var kv in probe.Types.OrderByDescending(k => k.Value).Take(25)) Console.WriteLine($"  alloc {kv.Value} {kv.Key}");
            probe.Dispose();
        }
        if (shot != null)
        {
            // The engine's picture of this size, to compare looks before and after a change.
            Raylib.BeginDrawing(); renderer.Render(rt, width, height); Raylib.EndDrawing();
            // TakeScreenshot would keep only the file name; export the read-back picture to the path itself.
            var picture = Raylib.LoadImageFromScreen();
            // With several sizes each picture gets its own name: a shot of cafe.png at size late
            // becomes cafe-late.png. A single size keeps the path as given.
            Raylib.ExportImage(picture, sizesCount > 1 ? Path.ChangeExtension(shot, null) + "-" + size + Path.GetExtension(shot) : shot);
            Raylib.UnloadImage(picture);
        }
        double em = BenchStats.Median(engine), ep = BenchStats.Percentile(engine, 0.99);
        double pm = BenchStats.Median(plainTimes), pp = BenchStats.Percentile(plainTimes, 0.99);
        string label = $"{size} ({meshCount} meshes)";
        // With one program alone the other's times are near zero, so this returns before a ratio
        // is formed or a goal recorded.
        if (only != null)
        {
            double m = only == "engine" ? em : pm, q = only == "engine" ? ep : pp;
            Console.WriteLine($"  {label}: {only} alone: median {m:0.00} ms, p99 {q:0.00} ms, {alloc} B/frame (no ratio, no goal)");
            return;
        }
        Console.WriteLine($"  {label}: engine median {em:0.00} ms, p99 {ep:0.00} ms, {renderer.FrameDrawCalls} draws, {renderer.FrameTriangles} triangles " +
                          $"(main view {renderer.LastDrawCalls} draws, {renderer.LastTriangles} triangles), {alloc} B/frame, icons redrawn {iconsRedrawn} and labels baked {canvasesBaked} in {frames} frames");
        Console.WriteLine($"  {label}: plain  median {pm:0.00} ms, p99 {pp:0.00} ms, {plain.DrawCalls} draws, {plain.Triangles} triangles; ratio {em / pm:0.00}x (p99 {ep / pp:0.00}x)");
        string window = $"{width}x{height}{(msaa ? " msaa" : "")}";
        // The goal is on the unrounded ratio of medians, and the p99 ratio is only shown: 5.52 ms
        // against 5.00 ms is 1.104, which prints as 1.10x but misses.
        BenchTable.Add($"render {label} {window} engine/plain", BenchTable.F(em / pm, "0.00", "x") + $" ({BenchTable.Ms(em)} vs {BenchTable.Ms(pm)})",
            BenchTable.F(ep / pp, "0.00", "x") + $" ({BenchTable.Ms(ep)} vs {BenchTable.Ms(pp)})", $"<= {RatioGoal:0.0}x", em / pm <= RatioGoal);
        // The absolute frame goal is judged for this one scene and window size; other runs add
        // just the ratio row.
        if (size == "late" && width == 540 && height == 960)
            BenchTable.Add($"render late cafe {window} frame", BenchTable.Ms(em), BenchTable.Ms(ep), $"p99 < {FrameGoalMs} ms", ep < FrameGoalMs);
    }

    /// <summary>
    /// The physical limit: the picture the main camera would show, drawn the cheapest plain way with
    /// nothing around it. The meshes grouped by mesh and material once, drawn instanced with the game's
    /// shader from fixed matrices; the blob shadows as one instanced draw of discs; every world label and
    /// bubble as one textured quad facing the camera (a plain program would draw its labels once into a
    /// texture too, and they are a quarter of the late cafe's fill). The HUD is left out.
    /// </summary>
    private sealed unsafe class PlainProgram : IDisposable
    {
        /// <summary>
        /// One mesh and material pair, drawn by a single instanced call, or two with an outline.
        /// Transforms are already converted for raylib and stay as Take left them.
        /// </summary>
        private sealed class Group
        {
            public EMesh Mesh = null!; public EMaterial Material = null!;
            public Raylib_cs.Mesh Gpu; public Matrix4x4[] Transforms = Array.Empty<Matrix4x4>();
            public bool Outline;
        }

        private readonly GpuMeshCache meshes = new();
        private readonly TextureCache textures = new();
        private readonly LitShader shader = new();
        /// <summary>
        /// Shared by the mesh and shadow draws, which set its albedo colour and texture just before
        /// use, so nothing may rely on what an earlier draw left there.
        /// </summary>
        private Raylib_cs.Material material;
        private readonly List<Group> groups = new();
        private Camera3D cam;
        private Raylib_cs.Color clear;
        /// <summary>
        /// Radius 1, so the scale in a shadow's matrix is the shadow's radius.
        /// </summary>
        private readonly EMesh shadowDisc = Primitives.Disc(1f, 20, "BlobShadow");
        private Raylib_cs.Mesh shadowGpu;
        private Matrix4x4[] shadowTransforms = Array.Empty<Matrix4x4>();
        private static readonly CafeCarry.Engine.Color ShadowColor = new(0.12f, 0.08f, 0.2f, 0.26f);
        private readonly List<(Vector3 Centre, Vector2 Half)> labels = new();
        private RenderTexture2D labelPicture;
        private Vector3 camRight, camUp;
        public int DrawCalls { get; private set; }
        public int Triangles { get; private set; }

        public PlainProgram()
        {
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader.Shader;
            shadowGpu = meshes.Get(shadowDisc);
            // A label's look: a ring round a disc, drawn once.
            labelPicture = Raylib.LoadRenderTexture(128, 128);
            Raylib.BeginTextureMode(labelPicture);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Raylib.DrawCircle(64, 64, 58, new Raylib_cs.Color(60, 56, 80, 170));
            Raylib.DrawRing(new Vector2(64, 64), 52, 64, 0, 360, 40, new Raylib_cs.Color(255, 210, 80, 200));
            Raylib.DrawText("10", 40, 44, 40, Raylib_cs.Color.White);
            Raylib.EndTextureMode();
            Raylib.SetTextureFilter(labelPicture.Texture, TextureFilter.Bilinear);
        }

        /// <summary>
        /// Copies the scene as it stands now; later steps of the runtime do not move anything here.
        /// It can be called again for another scene, as groups, labels and shadows are replaced. An
        /// active scene and a main camera must exist.
        /// </summary>
        public void Take(Runtime rt)
        {
            // ECamera.Main is static, so this runtime is made the current one before it is read.
            rt.MakeCurrent();
            groups.Clear();
            var main = ECamera.Main!;
            var all = new List<MeshRenderer>();
            rt.ActiveScene!.FindAll(all);
            var byKey = new Dictionary<(EMesh, EMaterial), List<Matrix4x4>>();
            // Keeps the pairs in the order first met, because a Dictionary promises no order when
            // enumerated.
            var order = new List<(EMesh, EMaterial)>();
            foreach (var r in all)
            {
                if (!r.IsActiveAndEnabled || r.Mesh == null || (main.CullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
                var skinned = r.SceneObject.GetComponentInParent<SkinnedMeshRenderer>();
                if (skinned != null && !skinned.Enabled) continue;
                if (r.Transform.Position.X < -90f) continue; // icon rigs
                var mat = r.SharedMaterials.Length > 0 ? r.SharedMaterials[0] : new EMaterial();
                if (!byKey.TryGetValue((r.Mesh, mat), out var list)) { byKey[(r.Mesh, mat)] = list = new(); order.Add((r.Mesh, mat)); }
                list.Add(RlMath.ToRl(r.Transform.LocalToWorldMatrix));
            }
            foreach (var key in order)
                groups.Add(new Group
                {
                    Mesh = key.Item1, Material = key.Item2, Gpu = meshes.Get(key.Item1), Transforms = byKey[key].ToArray(),
                    Outline = key.Item2.Shader.Name == OutlineShaderName && key.Item2.GetFloat("_Outline") > 0f,
                });
            TakeShadowsAndLabels(rt, main);
            var pos = main.Transform.Position; var rot = main.Transform.Rotation;
            // raylib wants a point to look at, not a direction: the position plus the rotated +Z
            // axis, with the rotated +Y axis as up.
            cam = new Camera3D(RlMath.ToRl(pos), RlMath.ToRl(pos + Vector3.Transform(Vector3.UnitZ, rot)),
                RlMath.ToRl(Vector3.Transform(Vector3.UnitY, rot)), main.FieldOfView, CameraProjection.Perspective);
            clear = RlMath.ToRl(main.ClearColor);
            // In a scene without a light the shader keeps the light it had.
            var sun = rt.ActiveScene.FindFirst<Light>();
            if (sun != null)
                shader.SetLight(RlMath.ToRl(sun.Direction), new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity, new Vector3(sun.Ambient.R, sun.Ambient.G, sun.Ambient.B));
        }

        /// <summary>
        /// Builds the shadow matrices and label quads once. Unlike the meshes, which Take keeps
        /// whether in view or not, these are dropped when outside the camera's frustum.
        /// </summary>
        private void TakeShadowsAndLabels(Runtime rt, ECamera main)
        {
            var frustum = Frustum.FromCamera(main, (float)Raylib.GetScreenWidth() / Raylib.GetScreenHeight());
            var shadows = new List<Matrix4x4>();
            void Shadow(Vector3 p, float radius, float ground)
            {
                if (!frustum.Intersects(p, radius) || p.Y - ground < -0.5f) return;
                // The disc shrinks by 12% per unit of height, down to 45%: 2 units up, a radius of
                // 0.42 becomes 0.76 x 0.42 = 0.32; from about 4.6 units up it stays at 0.19.
                float k = Math.Clamp(1f - MathF.Max(0f, p.Y - ground) * 0.12f, 0.45f, 1f) * radius;
                // Scaled before it is moved, as these matrices apply from left to right, and
                // lifted 0.015 so that it does not flicker against ground at the same depth.
                shadows.Add(RlMath.ToRl(Matrix4x4.CreateScale(k, 1f, k) * Matrix4x4.CreateTranslation(p.X, ground + 0.015f, p.Z)));
            }
            var skins = new List<SkinnedMeshRenderer>();
            rt.ActiveScene!.FindAll(skins);
            foreach (var s in skins)
                if (s.IsActiveAndEnabled && (main.CullingMask & (1 << s.SceneObject.Layer)) != 0) Shadow(s.Transform.Position, 0.42f, 0f);
            var blobs = new List<BlobShadow>();
            rt.ActiveScene.FindAll(blobs);
            foreach (var b in blobs)
                if (b.IsActiveAndEnabled && (main.CullingMask & (1 << b.SceneObject.Layer)) != 0) Shadow(b.Transform.Position, b.Radius, b.GroundHeight);
            shadowTransforms = shadows.ToArray();

            labels.Clear();
            var canvases = new List<Canvas>();
            rt.ActiveScene.FindAll(canvases);
            foreach (var cv in canvases)
            {
                if (!cv.IsActiveAndEnabled || cv.Mode != CanvasMode.WorldSpace || (main.CullingMask & (1 << cv.SceneObject.Layer)) == 0) continue;
                var size = cv.SceneObject.GetComponent<RectTransform>()?.SizeDelta ?? new Vector2(100f, 100f);
                // A canvas of 200 x 100 at scale 0.01 gives half extents of 1 and 0.5. The test
                // below then uses a sphere of radius 2, which holds the quad at any angle, its
                // corners being 1.12 from the centre.
                var half = size * 0.5f * cv.Transform.LossyScale.X;
                if (!frustum.Intersects(cv.Transform.Position, MathF.Max(half.X, half.Y) * 2f)) continue;
                labels.Add((RlMath.ToRl(cv.Transform.Position), half));
            }
            camRight = RlMath.ToRl(main.Transform.Right);
            camUp = RlMath.ToRl(main.Transform.Up);
        }

        /// <summary>
        /// Draws in a set order: solid meshes, outlines, then the see-through shadows and labels,
        /// which come last to blend over what is behind them.
        /// </summary>
        public void Frame()
        {
            DrawCalls = 0; Triangles = 0;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(clear);
            Raylib.BeginMode3D(cam);
            Rlgl.EnableBackfaceCulling();
            // Handed to the driver in the same parts as the engine's opaque pass, so both get the same overlap.
            int part = groups.Count >= 2 * SceneRenderer.FlushParts ? groups.Count / SceneRenderer.FlushParts : int.MaxValue;
            for (int i = 0; i < groups.Count; i++)
            {
                Draw(groups[i], false);
                // For 100 groups and a part of 25 this flushes after 25, 50 and 75, and the last
                // part goes out with the later drawing. With few groups part is int.MaxValue and
                // no flush happens here.
                if (i + 1 < groups.Count && (i + 1) % part == 0) { Rlgl.DrawRenderBatchActive(); GlFlush.Now(); }
            }
            // Face 0 is the front in rlgl, so the outline draws show back faces only and do not
            // cover the mesh itself. Face 1 brings back the usual culling afterwards.
            Rlgl.SetCullFace(0);
            for (int i = 0; i < groups.Count; i++) if (groups[i].Outline) Draw(groups[i], true);
            Rlgl.SetCullFace(1);
            // Shadows and labels are still hidden by nearer meshes but write no depth, so
            // overlapping ones do not cut each other off.
            Rlgl.DisableDepthMask();
            if (shadowTransforms.Length > 0)
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = RlMath.ToRl(ShadowColor);
                material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.Get(null);
                shader.SetSurface(Vector2.Zero, Vector2.One, 0f, true, 0f);
                Raylib.DrawMeshInstanced(shadowGpu, material, shadowTransforms, shadowTransforms.Length);
                DrawCalls++;
                Triangles += shadowGpu.TriangleCount * shadowTransforms.Length;
            }
            if (labels.Count > 0)
            {
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetTexture(labelPicture.Texture.Id);
                Rlgl.Begin((int)DrawMode.Quads);
                Rlgl.Color4ub(255, 255, 255, 255);
                foreach (var (c, half) in labels)
                {
                    var r = camRight * half.X; var u = camUp * half.Y;
                    Rlgl.TexCoord2f(0, 0); Vertex(c - r + u);
                    Rlgl.TexCoord2f(0, 1); Vertex(c - r - u);
                    Rlgl.TexCoord2f(1, 1); Vertex(c + r - u);
                    Rlgl.TexCoord2f(1, 0); Vertex(c + r + u);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
                // rlgl only collects the quads, so they are sent now, before culling is switched
                // back on for whatever follows.
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableBackfaceCulling();
                DrawCalls++;
            }
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        /// <summary>
        /// Sets the shared material and the surface from the group, then draws it instanced. The
        /// outline width is the material's _Outline times 0.006, so 2 gives 0.012; the normal pass
        /// uses 0.
        /// </summary>
        private void Draw(Group g, bool outline)
        {
            var m = g.Material;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = RlMath.ToRl(m.Color);
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.Get(m.MainTexture);
            shader.SetSurface(m.MainTextureOffset, m.MainTextureScale, m.GetFloat("_Emission"), outline,
                outline ? m.GetFloat("_Outline") * 0.006f : 0f);
            Raylib.DrawMeshInstanced(g.Gpu, material, g.Transforms, g.Transforms.Length);
            DrawCalls++;
            Triangles += g.Gpu.TriangleCount * g.Transforms.Length;
        }

        private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

        public void Dispose()
        {
            Raylib.UnloadRenderTexture(labelPicture);
            // Frees just the map array: UnloadMaterial would also unload the shader and texture,
            // which belong to the objects disposed below.
            Raylib.MemFree(material.Maps);
            shader.Dispose();
            textures.Dispose();
            meshes.Dispose();
        }
    }
}
