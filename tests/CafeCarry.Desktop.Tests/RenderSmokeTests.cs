/*
 * Draws real frames in a window and judges them by the pixels read back. Two tests run a whole
 * GameSession through WindowHost and look at the screenshot it saves; the others build a small
 * world with InWindowWorld, draw it with Frame, or with Prepare and Draw, and examine the images.
 * The public test methods hand their bodies, named with a trailing underscore, to
 * WindowThread.Run. Images live in native memory, so whoever receives one must unload it. Renderer
 * counters are checked beside the pixels, since a right picture does not tell by which path it was
 * drawn.
 */
using System.Numerics;
using CafeCarry.Desktop.CommandLine;
using CafeCarry.Desktop.Host;
using CafeCarry.Desktop.Rendering;
using CafeCarry.Engine;
using Raylib_cs;
using ECamera = CafeCarry.Engine.Camera;
using EColor = CafeCarry.Engine.Color;
using EImage = CafeCarry.Engine.Image;

namespace CafeCarry.Desktop.Tests;

/// <summary>A fact that needs a display; skipped where there is none (CI runs it under a virtual screen).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        // xUnit skips a fact whose Skip is not null, so the reason is set just when no display is
        // found.
        if (!DisplayCheck.HasDisplay()) Skip = "No display (DISPLAY and WAYLAND_DISPLAY are not set).";
    }
}

public class RenderSmokeTests
{
    [DisplayFact]
    public void A_few_frames_in_the_window_draw_the_cafe_and_save_a_screenshot() => WindowThread.Run(A_few_frames_in_the_window_draw_the_cafe_and_save_a_screenshot_);

    private static void A_few_frames_in_the_window_draw_the_cafe_and_save_a_screenshot_()
    {
        // The process id keeps test processes that run side by side from sharing a file.
        string path = Path.Combine(Path.GetTempPath(), $"cafecarry-smoke-{Environment.ProcessId}.png");
        // A file left by an earlier run would satisfy the existence check below; deleting a
        // missing file does nothing.
        File.Delete(path);
        var options = new GameOptions { Frames = 12, ScreenshotPath = path, Seed = 7 };
        using var session = new GameSession(options);
        var host = new WindowHost();

        int exit = host.Run(session);

        Assert.Equal(0, exit);
        // Errors from callbacks are collected on the runtime and get a check of their own beside
        // the exit code.
        Assert.Empty(session.Runtime.CallbackErrors);
        Assert.Equal(12, host.FramesDrawn);
        Assert.Equal("SampleScene", session.Runtime.ActiveScene?.Name);
        Assert.True(File.Exists(path), "no screenshot was written");

        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal(540, image.Width);
            Assert.Equal(960, image.Height);
            // Not blank: many distinct colours, and the centre (the player) differs from the corners (floor, sky).
            var seen = new HashSet<int>();
            // Sampling every 8th pixel each way gives 68 x 120 = 8160 samples, enough to count
            // colours without reading the whole image.
            for (int y = 0; y < image.Height; y += 8)
                for (int x = 0; x < image.Width; x += 8)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Three channels of 8 bits packed into one int make the key; alpha is left
                    // out.
                    seen.Add(c.R << 16 | c.G << 8 | c.B);
                }
            Assert.True(seen.Count > 40, $"only {seen.Count} colours: the frame looks blank");
            // Half of the width of 540, and 10 rows above the middle of the height of 960.
            var centre = Raylib.GetImageColor(image, 270, 470);
            var corner = Raylib.GetImageColor(image, 10, 10);
            Assert.NotEqual((corner.R, corner.G, corner.B), (centre.R, centre.G, centre.B));
        }
        finally
        {
            // Runs after a failed assertion too: the garbage collector does not free these pixels,
            // and the file would stay behind.
            Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }

    [DisplayFact]
    public void The_main_view_prepared_ahead_draws_its_own_scene_after_an_icon_camera_drew_another() => WindowThread.Run(The_main_view_prepared_ahead_draws_its_own_scene_after_an_icon_camera_drew_another_);

    private static void The_main_view_prepared_ahead_draws_its_own_scene_after_an_icon_camera_drew_another_()
    {
        const int size = 120;
        InWindowWorld(size, "views", "Views", new Vector3(0f, 0f, -6f), (renderer, rt, scene, cam) =>
        {
            scene.Create("Cube").Add<MeshRenderer>(r => { r.Mesh = Primitives.Box(2f, 2f, 2f); r.SharedMaterial = new CafeCarry.Engine.Material(new EColor(0.9f, 0.2f, 0.2f, 1f)); });
            // An icon camera far off, filming a blue cube into its texture between the main view's preparation and its draw.
            scene.Create("IconCube", new Vector3(500f, 0f, 0f)).Add<MeshRenderer>(r => { r.Mesh = Primitives.Box(1f, 1f, 1f); r.SharedMaterial = new CafeCarry.Engine.Material(new EColor(0.2f, 0.2f, 0.9f, 1f)); });
            scene.Create("IconCamera", new Vector3(500f, 0f, -3f)).Add<ECamera>(c => { c.TargetTexture = new RenderTexture(32, 32, 16); c.ClearToColor = true; });

            // Prepare and Draw are called apart here, where Frame uses the single Render call,
            // because what is kept between the two is what the icon camera's drawing could
            // overwrite.
            renderer.Prepare(rt, size, size);
            Raylib.BeginDrawing();
            renderer.Draw(rt, size, size);
            // raylib gathers draws into batches; without this flush the pixels read next could
            // lack the last of them.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            try
            {
                // Had no icon been redrawn, the colour check below would pass without testing the
                // case.
                Assert.Equal(1, renderer.IconsRedrawn);
                var c = Raylib.GetImageColor(image, size / 2, size / 2);
                // Ratios rather than exact values allow for shading. The icon cube's blue (0.2,
                // 0.2, 0.9) and the green background (0.2, 0.5, 0.3) both fail them.
                Assert.True(c.R > 2 * c.G && c.R > 2 * c.B, $"the centre is ({c.R}, {c.G}, {c.B}), not the main camera's red cube");
            }
            finally { Raylib.UnloadImage(image); }
        });
    }

    [DisplayFact]
    public void A_seeded_run_shows_the_same_frames_whether_frames_overlap_or_a_warm_up_world_played_first() => WindowThread.Run(A_seeded_run_shows_the_same_frames_whether_frames_overlap_or_a_warm_up_world_played_first_);

    private static void A_seeded_run_shows_the_same_frames_whether_frames_overlap_or_a_warm_up_world_played_first_()
    {
        // Each frame shows the world after as many steps as frames drawn, and no step runs after the last frame, with
        // the next frame stepped before or after the present; nothing of a throwaway world reaches the real one.
        var shots = new List<string>();
        try
        {
            // The first run is the baseline and each later one changes a single setting, so a
            // differing picture points to that setting.
            foreach (var (overlap, warmUp) in new[] { (false, false), (true, false), (false, true) })
            {
                string dir = Path.Combine(Path.GetTempPath(), $"cafecarry-frames-{Environment.ProcessId}-{overlap}-{warmUp}");
                // The folder is also the data folder, so progress left in it by an earlier run
                // could change the world that starts here.
                if (Directory.Exists(dir)) Directory.Delete(dir, true);
                string shot = Path.Combine(dir, "shot.png");
                // Listed before the run, so that the clean-up in finally reaches the folder even
                // if the run throws.
                shots.Add(shot);
                var options = new GameOptions { Frames = 40, ScreenshotPath = shot, Seed = 7, DataDir = dir };
                // Started before the real session is built, so that the throwaway world has its
                // chance to disturb the real one.
                var warm = warmUp ? StartupWarmUp.Start(options) : null;
                // Disposed at the end of each pass, so one session is gone before the next is
                // built.
                using var session = new GameSession(options);
                var host = new WindowHost { OverlapFrames = overlap, WarmUp = warm };

                Assert.Equal(0, host.Run(session));
                Assert.Equal(40, host.FramesDrawn);
                // Steps equal to frames drawn show that overlapping did not run one step too many
                // at the end.
                Assert.Equal(40, session.Runtime.FrameCount);
                Assert.Empty(session.Runtime.CallbackErrors);
            }
            // The same pixels make the same file.
            for (int i = 1; i < shots.Count; i++)
                Assert.True(File.ReadAllBytes(shots[0]).AsSpan().SequenceEqual(File.ReadAllBytes(shots[i])), $"run {i} ended on another picture");
        }
        finally
        {
            foreach (var shot in shots)
                if (Directory.Exists(Path.GetDirectoryName(shot))) Directory.Delete(Path.GetDirectoryName(shot)!, true);
        }
    }

    // In this class, not its own: the window is one per process, so window tests run one after another.
    [DisplayFact]
    public void A_still_world_label_drawn_from_the_atlas_looks_as_it_did_drawn_part_by_part_and_follows_a_new_text() => WindowThread.Run(A_still_world_label_drawn_from_the_atlas_looks_as_it_did_drawn_part_by_part_and_follows_a_new_text_);

    private static void A_still_world_label_drawn_from_the_atlas_looks_as_it_did_drawn_part_by_part_and_follows_a_new_text_()
    {
        const int size = 240;
        InWindowWorld(size, "label bake", "Labels", new Vector3(0f, 0f, -10f), (renderer, rt, scene, cam) =>
        {
            // The label sits off the centre and its text off the middle of the disc, so a shifted
            // or flipped atlas picture cannot cover the same pixels.
            var label = scene.Create("Label", new Vector3(0.3f, -0.2f, 0f));
            // At a scale of 0.06 the disc, 80 units wide, spans 4.8 world units.
            label.Transform.LocalScale = new Vector3(0.06f);
            label.With<RectTransform>(r => r.SizeDelta = new Vector2(100f, 100f))
                .With<Canvas>(c => { c.Mode = CanvasMode.WorldSpace; c.FaceCamera = true; });
            label.AddChild("Disc").With<RectTransform>(r => r.SizeDelta = new Vector2(80f, 80f))
                .With<EImage>(i => { i.Shape = ImageShape.Circle; i.Color = new EColor(0.3f, 0.3f, 0.4f, 0.8f); });
            var text = label.AddChild("Text", new Vector3(6f, 4f, 0f)).With<RectTransform>(r => { r.SizeDelta = new Vector2(60f, 30f); r.AnchoredPosition = new Vector2(6f, 4f); })
                .Add<TextLabel>(t => { t.Text = "42"; t.FontSize = 30f; t.Bold = true; t.Outline = true; t.Color = EColor.White; });

            // Nothing is baked in the first frame, as the zero below confirms, so this is the
            // reference drawn part by part.
            var direct = Frame(renderer, rt, size);
            Assert.Equal(0, renderer.CanvasesBaked);
            int baked = 0;
            Raylib_cs.Image fromAtlas = default;
            // The test does not fix the frame in which the bake happens, but the sum over five
            // frames must be 1, so a label baked again and again fails.
            for (int i = 0; i < 5; i++)
            {
                // The image about to be replaced is freed first; on the first pass there is none.
                if (i > 0) Raylib.UnloadImage(fromAtlas);
                fromAtlas = Frame(renderer, rt, size);
                baked += renderer.CanvasesBaked;
            }
            Assert.Equal(1, baked); // baked once, then drawn from the atlas
            AssertAlike(direct, fromAtlas, size);

            text.Text = "7";
            // Taken right after the change: the new text must show in the very next frame, not
            // after some frames of stillness.
            var directNew = Frame(renderer, rt, size);
            Assert.True(Differing(direct, directNew, size) > 20, "the new text did not show");
            Raylib_cs.Image bakedNew = default;
            for (int i = 0; i < 5; i++)
            {
                if (i > 0) Raylib.UnloadImage(bakedNew);
                bakedNew = Frame(renderer, rt, size);
            }
            // The reference is now the picture of "7", so an atlas still holding "42" would fail.
            AssertAlike(directNew, bakedNew, size);
            foreach (var img in new[] { direct, fromAtlas, directNew, bakedNew }) Raylib.UnloadImage(img);
        });
    }

    [DisplayFact]
    public void A_still_hud_panel_drawn_from_the_atlas_matches_its_direct_drawing_and_follows_its_text_and_its_icon() => WindowThread.Run(A_still_hud_panel_drawn_from_the_atlas_matches_its_direct_drawing_and_follows_its_text_and_its_icon_);

    private static void A_still_hud_panel_drawn_from_the_atlas_matches_its_direct_drawing_and_follows_its_text_and_its_icon_()
    {
        const int size = 240;
        InWindowWorld(size, "hud bake", "Hud", new Vector3(0f, 0f, -10f), (renderer, rt, scene, cam) =>
        {
            // An icon: a camera far off filming a cube into a texture the panel shows.
            var iconTexture = new RenderTexture(64, 64, 16);
            var cube = scene.Create("IconCube", new Vector3(500f, 0f, 0f));
            var cubeMaterial = new CafeCarry.Engine.Material(new EColor(0.9f, 0.3f, 0.2f, 1f));
            cube.Add<MeshRenderer>(r => { r.Mesh = Primitives.Box(1.2f, 1.2f, 1.2f); r.SharedMaterial = cubeMaterial; });
            scene.Create("IconCamera", new Vector3(500f, 0f, -3f)).Add<ECamera>(c =>
            {
                c.TargetTexture = iconTexture; c.ClearToColor = true; c.ClearColor = new EColor(1f, 1f, 1f, 1f);
            });
            // The reference size equals the window's, so a canvas unit is one pixel.
            var hud = scene.Create("Hud").With<Canvas>(c => { c.ReferenceWidth = size; c.ReferenceHeight = size; });
            // A full-screen frame is too big to bake: its panel is baked on its own.
            var safeArea = hud.AddChild("SafeArea").With<RectTransform>(r => r.Stretch());
            // The place is fractional, so the baked picture must meet the pixel grid just as the
            // direct drawing does for AssertSame to pass.
            var panel = safeArea.AddChild("Panel").With<RectTransform>(r => { r.SizeDelta = new Vector2(150f, 60f); r.AnchoredPosition = new Vector2(3.3f, 20.6f); })
                .With<EImage>(i => { i.Shape = ImageShape.RoundedRectangle; i.Color = new EColor(1f, 1f, 1f, 0.85f); });
            panel.AddChild("Icon").With<RectTransform>(r => { r.SizeDelta = new Vector2(44f, 44f); r.AnchoredPosition = new Vector2(-45f, 0f); })
                .With<RawImage>(i => i.Texture = iconTexture);
            var count = panel.AddChild("Count").With<RectTransform>(r => { r.SizeDelta = new Vector2(80f, 50f); r.AnchoredPosition = new Vector2(30f, 0f); })
                .Add<TextLabel>(t => { t.Text = "12"; t.FontSize = 34f; t.Bold = true; t.Outline = true; t.Color = EColor.White; });
            panel.AddChild("Caption").With<RectTransform>(r => { r.SizeDelta = new Vector2(150f, 20f); r.AnchoredPosition = new Vector2(0f, -22f); })
                .Add<TextLabel>(t => { t.Text = "burgers"; t.FontSize = 14f; t.Color = new EColor(0.2f, 0.2f, 0.3f, 1f); });

            // The panel drawn part by part: nudged to and fro, it never holds still long enough to bake
            // (its outlined count does: the text bakery keys on the look, not the place).
            var place = panel.GetComponent<RectTransform>()!;
            var home = place.AnchoredPosition;
            // Draws six frames, moving the panel before each, and returns the last, which the
            // caller must unload. The zero asserted on each frame proves that no canvas was baked
            // while the reference was made.
            Raylib_cs.Image Direct()
            {
                Raylib_cs.Image last = default;
                for (int i = 0; i < 6; i++)
                {
                    if (i > 0) Raylib.UnloadImage(last);
                    // Even passes shift the panel by one unit and odd ones bring it home, so pass
                    // 5, the last, is drawn at home and can be compared with the baked picture. An
                    // odd number of passes would end one unit off.
                    place.AnchoredPosition = i % 2 == 0 ? home + new Vector2(1f, 0f) : home;
                    last = Frame(renderer, rt, size);
                    Assert.Equal(0, renderer.CanvasesBaked);
                }
                return last;
            }

            var direct = Direct();
            // Direct left the panel at home and nothing moves it now, so it can be baked.
            var fromAtlas = Settle(renderer, rt, size, out int baked);
            Assert.Equal(1, baked); // the panel, once
            AssertSame(direct, fromAtlas, size);

            count.Text = "13";
            // The nudging starts again with the new text, so this reference too is drawn without a
            // bake.
            var directNew = Direct();
            Assert.True(Differing(direct, directNew, size) > 20, "the new count did not show");
            var bakedNew = Settle(renderer, rt, size, out baked);
            // The changed text costs one new bake, and the frames after it reuse the result.
            Assert.Equal(1, baked);
            AssertSame(directNew, bakedNew, size);

            // The icon's picture changes under the same texture: the panel shows the new one.
            cubeMaterial.Color = new EColor(0.2f, 0.3f, 0.9f, 1f);
            // The texture object is the same and just its contents differ, so a bake keyed on the
            // object alone would keep the old picture.
            var newIcon = Settle(renderer, rt, size, out baked);
            Assert.Equal(1, baked);
            // The icon covers 44 x 44 = 1936 pixels, so a new colour on its cube passes 100
            // easily, while edge rounding would not.
            Assert.True(Differing(bakedNew, newIcon, size) > 100, "the panel kept the old icon");
            foreach (var img in new[] { direct, fromAtlas, directNew, bakedNew, newIcon }) Raylib.UnloadImage(img);
        });
    }

    [DisplayFact]
    public void A_batch_that_moves_is_drawn_at_its_new_place_and_a_still_one_is_not_uploaded_again() => WindowThread.Run(A_batch_that_moves_is_drawn_at_its_new_place_and_a_still_one_is_not_uploaded_again_);

    private static void A_batch_that_moves_is_drawn_at_its_new_place_and_a_still_one_is_not_uploaded_again_()
    {
        const int size = 240;
        InWindowWorld(size, "instances", "Instances", new Vector3(0f, 0f, -10f), (renderer, rt, scene, cam) =>
        {
            // One mesh and one material: the three cubes are one batch, drawn from one buffer.
            var box = Primitives.Box(1f, 1f, 1f);
            var red = new CafeCarry.Engine.Material(new EColor(0.9f, 0.15f, 0.15f, 1f));
            var glass = new CafeCarry.Engine.Material(new EColor(0.15f, 0.2f, 0.95f, 0.5f));
            // Puts a cube on the shared mesh, so cubes given the same material fall into one
            // batch.
            SceneObject Cube(string name, Vector3 at, CafeCarry.Engine.Material m, float scale = 1f)
            {
                var o = scene.Create(name, at);
                o.Transform.LocalScale = new Vector3(scale);
                o.Add<MeshRenderer>(r => { r.Mesh = box; r.SharedMaterial = m; });
                return o;
            }
            var left = new Vector3(-2.5f, -1.5f, 0f); var middle = new Vector3(0f, -1.5f, 0f); var right = new Vector3(2.5f, -1.5f, 0f);
            var up = new Vector3(0f, 1.2f, 0f);
            Cube("Left", left, red); var moving = Cube("Middle", middle, red); Cube("Right", right, red);
            // Two see-through cubes share one buffer, each drawn from its own instance in it.
            var glassLeft = new Vector3(-2.5f, 2f, 0f); var glassRight = new Vector3(2.5f, 2f, 0f);
            var movingGlass = Cube("GlassLeft", glassLeft, glass); Cube("GlassRight", glassRight, glass);

            // Reads the colour at the pixel where a world point lands; for a cube's centre, that
            // pixel shows the cube.
            EColor At(Raylib_cs.Image image, Vector3 world)
            {
                var p = cam.WorldToScreenPoint(world);
                // Screen points count Y up from the bottom and image rows count down from the top,
                // so Y = 0 is row 239.
                var c = Raylib.GetImageColor(image, (int)p.X, size - 1 - (int)p.Y);
                return new EColor(c.R / 255f, c.G / 255f, c.B / 255f, 1f);
            }
            // These tests compare channels with each other, because shading changes the absolute
            // values.
            static bool Red(EColor c) => c.R > c.G + 0.3f && c.R > c.B + 0.3f;
            // The margin is narrower than for red because half of the green background shows
            // through: before shading, (0.15, 0.2, 0.95) over (0.2, 0.5, 0.3) gives about (0.18,
            // 0.35, 0.63).
            static bool Blue(EColor c) => c.B > c.G + 0.1f && c.B > c.R + 0.1f;
            static bool Background(EColor c) => c.G > c.B + 0.1f && c.G > c.R + 0.1f;

            var first = Frame(renderer, rt, size);
            // The first frame has to fill the buffers; seeing the counter rise here gives the zero
            // of the next frame its meaning.
            Assert.True(renderer.FrameInstanceUploads > 0);
            foreach (var p in new[] { left, middle, right }) Assert.True(Red(At(first, p)), $"no cube at {p}");
            Assert.True(Blue(At(first, glassLeft)) && Blue(At(first, glassRight)), "a see-through cube is missing");
            // The spot is empty before the move, so red found there later must come from the moved
            // cube.
            Assert.True(Background(At(first, up)));

            var still = Frame(renderer, rt, size);
            Assert.Equal(0, renderer.FrameInstanceUploads); // nothing moved: every buffer kept
            Assert.Equal(0, Differing(first, still, size));

            // The same batch, the same count, one transform changed: it must be written again.
            moving.Transform.Position = up;
            // The see-through cube takes the place the red one left, so blue at the middle also
            // shows that the red cube is gone from it.
            movingGlass.Transform.Position = middle;
            var moved = Frame(renderer, rt, size);
            Assert.True(renderer.FrameInstanceUploads > 0);
            Assert.True(Red(At(moved, up)), "the moved cube is not at its new place");
            Assert.True(Blue(At(moved, middle)), "the moved see-through cube is not at its new place");
            Assert.True(Background(At(moved, glassLeft)), "the see-through cube is still drawn where it was");
            // The cubes that stayed must survive the rewriting of the buffers they share with the
            // moved ones.
            Assert.True(Red(At(moved, left)) && Red(At(moved, right)) && Blue(At(moved, glassRight)));

            // More instances than the buffer holds: it grows and draws them all.
            var row = new List<Vector3>();
            // Forty cubes run from X = -3.9 to 3.9 in steps of 0.2, and at 0.15 wide they leave
            // gaps. They join the red batch, which goes from 3 instances to 43.
            for (int i = 0; i < 40; i++)
            {
                var p = new Vector3(-3.9f + i * 0.2f, -3.2f, 0f);
                row.Add(p);
                Cube("Row" + i, p, red, 0.15f);
            }
            var grown = Frame(renderer, rt, size);
            // The first, one near the middle and the last are sampled, so instances lost at either
            // end of the row are noticed.
            Assert.True(Red(At(grown, row[0])) && Red(At(grown, row[20])) && Red(At(grown, row[39])), "the grown batch lost instances");
            // The cubes drawn before the growth must come through it too.
            Assert.True(Red(At(grown, up)) && Blue(At(grown, middle)));
            foreach (var img in new[] { first, still, moved, grown }) Raylib.UnloadImage(img);
        });
    }

    /// <summary>Frames until the picture holds still; the last one, and how many canvases baked meanwhile.</summary>
    private static Raylib_cs.Image Settle(FrameRenderer renderer, Runtime rt, int size, out int baked)
    {
        // CanvasesBaked counts for one frame at a time, so the bakes are added up here.
        baked = 0;
        Raylib_cs.Image last = default;
        // The number of frames is fixed and stillness itself is not checked; callers assert the
        // bake count instead.
        for (int i = 0; i < 6; i++)
        {
            if (i > 0) Raylib.UnloadImage(last);
            last = Frame(renderer, rt, size);
            baked += renderer.CanvasesBaked;
        }
        return last;
    }

    /// <summary>Pixel for pixel, but for the rounding of blending in steps of 1/255.</summary>
    private static void AssertSame(Raylib_cs.Image direct, Raylib_cs.Image baked, int size)
    {
        // Keeping the worst pixel puts its place into the failure message; on a tie the first one
        // found stays.
        int worst = 0, x0 = 0, y0 = 0;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = Raylib.GetImageColor(direct, x, y); var q = Raylib.GetImageColor(baked, x, y);
                // The largest gap of the three channels counts, so an error in one is not averaged
                // away; alpha is not compared.
                int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                if (d > worst) { worst = d; x0 = x; y0 = y; }
            }
        Assert.True(worst <= 4, $"pixel ({x0}, {y0}) differs by {worst} between the baked and the direct drawing");
    }

    /// <summary>
    /// Opens a square window of <paramref name="size"/> pixels and runs <paramref name="body"/> on a new world with a
    /// scene named <paramref name="sceneName"/> whose main camera, at <paramref name="cameraAt"/>, clears to green;
    /// closes the window after.
    /// </summary>
    private static void InWindowWorld(int size, string title, string sceneName, Vector3 cameraAt, Action<FrameRenderer, Runtime, Scene, ECamera> body)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The renderer needs the graphics context that InitWindow creates, so the window comes
        // first.
        Raylib.InitWindow(size, size, title);
        try
        {
            // Declared inside the try, so it is disposed before finally closes the window and
            // takes the graphics context with it.
            using var renderer = new FrameRenderer(AppContext.BaseDirectory, null);
            var rt = new Runtime();
            rt.Input.SetScreen(size, size);
            var scene = rt.NewScene(sceneName);
            var camObject = scene.Create("Camera", cameraAt);
            camObject.Tag = "MainCamera";
            // The colour checks count on this green, which is neither red nor blue by their
            // margins.
            var cam = camObject.Add<ECamera>(c => c.ClearColor = new EColor(0.2f, 0.5f, 0.3f, 1f));
            body(renderer, rt, scene, cam);
        }
        finally { Raylib.CloseWindow(); }
    }

    /// <summary>
    /// Draws one whole frame and returns what it put on the screen; the caller owns the image and
    /// must unload it.
    /// </summary>
    private static Raylib_cs.Image Frame(FrameRenderer renderer, Runtime rt, int size)
    {
        Raylib.BeginDrawing();
        renderer.Render(rt, size, size);
        Rlgl.DrawRenderBatchActive();
        // Read before EndDrawing, which swaps the buffers, after which the back buffer need not
        // hold this frame.
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return image;
    }

    /// <summary>Pixels where a channel differs by more than a filter's rounding.</summary>
    private static int Differing(Raylib_cs.Image a, Raylib_cs.Image b, int size)
    {
        int n = 0;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = Raylib.GetImageColor(a, x, y); var q = Raylib.GetImageColor(b, x, y);
                // One channel past the limit is enough: 100 against 148 passes and 100 against 149
                // counts. A pixel counts once, however many channels differ.
                if (Math.Abs(p.R - q.R) > 48 || Math.Abs(p.G - q.G) > 48 || Math.Abs(p.B - q.B) > 48) n++;
            }
        return n;
    }

    /// <summary>
    /// Lets a small share of the drawn pixels differ strongly, where AssertSame puts a bound on the
    /// worst pixel.
    /// </summary>
    private static void AssertAlike(Raylib_cs.Image direct, Raylib_cs.Image baked, int size)
    {
        // Pixel (2, 2) stands for the background, so the drawing must not reach that corner.
        var background = Raylib.GetImageColor(direct, 2, 2);
        int drawn = 0;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = Raylib.GetImageColor(direct, x, y);
                if (p.R != background.R || p.G != background.G || p.B != background.B) drawn++;
            }
        // Two nearly empty pictures would match each other, so a minimum of drawn pixels is
        // required first.
        Assert.True(drawn > 2000, $"the label covers only {drawn} pixels");
        // The limit is a fiftieth of the drawn pixels in whole numbers: 2001 drawn gives 40, so 39
        // may differ.
        int off = Differing(direct, baked, size);
        // Edges may round differently; a moved, flipped or missing picture differs over hundreds of pixels.
        Assert.True(off < drawn / 50, $"{off} of {drawn} label pixels differ between the baked and the direct drawing");
    }
}
