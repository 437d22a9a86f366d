using System.Numerics;
using CafeCarry.Engine;
using Raylib_cs;
using EMesh = CafeCarry.Engine.Mesh;
using EMaterial = CafeCarry.Engine.Material;
using ECamera = CafeCarry.Engine.Camera;

namespace CafeCarry.Desktop.Rendering;

/// <summary>
/// Draws the scene's 3D content from one camera: opaque meshes batched by mesh and material into
/// instanced draws, outline passes, blob shadows, transparent meshes back to front, particles, and
/// (for the main camera) the world-space canvases, from what the frame's <see cref="SceneContents"/> found.
/// A view's batches stay as prepared until it is prepared again, so the main camera's can be made ahead of
/// its draw while the icon cameras use a view of their own. Every list is kept between frames.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const string OutlineShaderName = "Custom/Outline Mobile";
    /// <summary>World units of outline per unit of the material's "_Outline" width.</summary>
    private const float OutlineUnit = 0.006f;
    private const float CharacterShadowRadius = 0.42f;

    private sealed class Batch
    {
        public EMesh Mesh = null!;
        public EMaterial Material = null!;
        /// <summary>Instance transforms in the instance buffer's layout (<see cref="RlMath.ToRlInstance"/>).</summary>
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        public int Count;
        /// <summary>The preparation that last put this batch in the list.</summary>
        public int Listed;
        /// <summary>The transforms on the GPU, written again only when they change.</summary>
        public readonly InstanceBuffer Gpu = new();

        public void Add(in Matrix4x4 m)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }

    private struct TransparentItem { public float Distance; public MeshRenderer Renderer; public Matrix4x4 Transform; }

    /// <summary>Instance buffers the last draw wrote (made, grown or updated); a still view writes none.</summary>
    public int LastInstanceUploads { get; private set; }

    // A Comparison, not an IComparer: sorting with an IComparer makes a delegate on every call.
    private static readonly Comparison<TransparentItem> FarFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
    // Opaque batches go in the order the scene walk first meets them, in view or not, the same from frame to frame.
    // Sorted nearest first (for the depth test to skip hidden pixels), the late cafe's frame came out about 10% slower
    // under a software renderer, measured: what the depth test saved, the order cost more. Placed by their first
    // instance in view instead, big batches moved as things came into view, and a crowded window of 1080 x 1920 drew
    // about 4% slower.

    private readonly GpuMeshCache meshes;
    private readonly TextureCache textures;
    private readonly LitShader shader;
    private readonly EMesh shadowDisc = Primitives.Disc(1f, 20, "BlobShadow");
    private readonly EMaterial shadowMaterial = new(new CafeCarry.Engine.Color(0.12f, 0.08f, 0.2f, 0.26f), "BlobShadow");

    private readonly Dictionary<(EMesh, EMaterial), Batch> batchByKey = new();
    private readonly List<Batch> batches = new();
    private readonly List<Batch> outlineBatches = new();
    private readonly List<TransparentItem> transparent = new();
    private readonly Batch shadows = new();
    // The transparent meshes' transforms, far first, in one buffer: each draw starts at its own instance.
    private readonly Batch transparentTransforms = new();
    private Matrix4x4 mvp;

    // What this frame's walk of the scene found, shared with the frame's other views.
    private readonly SceneContents contents;

    public int LastDrawCalls { get; private set; }
    public int LastTriangles { get; private set; }
    /// <summary>A digest of what the last <see cref="Prepare"/> found in view: equal digests draw equal pictures.</summary>
    public long LastSignature { get; private set; }

    private Frustum frustum;
    private int prepareStamp;
    private float preparedAspect;
    private int preparedHeight;

    public SceneRenderer(SceneContents contents, GpuMeshCache meshes, TextureCache textures, LitShader shader)
    {
        this.contents = contents; this.meshes = meshes; this.textures = textures; this.shader = shader;
    }

    // ---- drawing ---------------------------------------------------------------------------------

    /// <summary>
    /// Finds what <paramref name="cam"/> sees (mask and frustum) and batches it, without touching GL (so it can run
    /// while the driver is still drawing the last frame); sets <see cref="LastSignature"/>.
    /// </summary>
    public void Prepare(ECamera cam, int width, int height, bool withSignature = false)
    {
        preparedAspect = height > 0 ? (float)width / height : 1f;
        preparedHeight = height;
        frustum = Frustum.FromCamera(cam, preparedAspect);
        BuildBatches(cam.CullingMask, cam.Transform.Position);
        CollectShadows(cam.CullingMask);
        CollectTransparent();
        LastSignature = withSignature ? Signature(cam) : 0;
    }

    /// <summary>Draws what the last <see cref="Prepare"/> for <paramref name="cam"/> batched.</summary>
    public void DrawPrepared(ECamera cam, UiRenderer? worldUi)
    {
        LastDrawCalls = 0;
        LastTriangles = 0;
        LastInstanceUploads = 0;
        float aspect = preparedAspect;
        var pos = cam.Transform.Position;
        var rot = cam.Transform.Rotation;
        var eye = RlMath.ToRl(pos);
        var target = RlMath.ToRl(pos + Vector3.Transform(Vector3.UnitZ, rot));
        var up = RlMath.ToRl(Vector3.Transform(Vector3.UnitY, rot));

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        float near = MathF.Max(0.01f, cam.NearClip), far = MathF.Max(near + 0.01f, cam.FarClip);
        if (cam.Orthographic)
        {
            double h = cam.OrthographicSize, w = h * aspect;
            Rlgl.MultMatrixf(Raymath.MatrixOrtho(-w, w, -h, h, near, far));
        }
        else Rlgl.MultMatrixf(Raymath.MatrixPerspective(cam.FieldOfView * MathX.Deg2Rad, aspect, near, far));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(eye, target, up));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        var sun = contents.Sun;
        if (sun != null)
        {
            var lc = sun.Color; var am = sun.Ambient;
            shader.SetLight(RlMath.ToRl(sun.Direction), new Vector3(lc.R, lc.G, lc.B) * sun.Intensity, new Vector3(am.R, am.G, am.B));
        }
        else shader.SetLight(RlMath.ToRl(Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f))), new Vector3(0.7f), new Vector3(0.55f));

        BeginInstanced();
        // Handed to the driver a quarter at a time: a software renderer's threads rasterize each part while the
        // main thread goes on with the next, instead of all of it once the frame is presented.
        int part = batches.Count >= 2 * FlushParts ? batches.Count / FlushParts : int.MaxValue;
        // Every instance list of the view goes to its buffer before the first draw, none between the parts: with the
        // parts flushed, writing buffers between them cost the late cafe about 6% more a frame.
        for (int i = 0; i < batches.Count; i++) Upload(batches[i]);
        bool haveShadows = shadows.Count > 0;
        if (haveShadows) Upload(shadows);
        if (transparent.Count > 0) Upload(transparentTransforms);
        for (int i = 0; i < batches.Count; i++)
        {
            DrawBatch(batches[i], 0f, false);
            if (i + 1 < batches.Count && (i + 1) % part == 0) GlFlush.Now();
        }

        if (outlineBatches.Count > 0)
        {
            Rlgl.SetCullFace(0); // front faces away: the pushed-out back faces form the outline
            for (int i = 0; i < outlineBatches.Count; i++)
            {
                var b = outlineBatches[i];
                float outline = b.Material.GetFloat("_Outline") * OutlineUnit;
                var oc = b.Material.HasColor("_OutlineColor") ? b.Material.GetColor("_OutlineColor") : new CafeCarry.Engine.Color(0.2f, 0.2f, 0.2f, 1f);
                DrawInstanced(b.Mesh, b.Gpu, 0, b.Count, oc, null, Vector2.Zero, Vector2.One, 0f, true, outline);
            }
            Rlgl.SetCullFace(1);
        }

        Rlgl.DisableDepthMask();
        if (haveShadows) DrawShadows();
        DrawTransparent();
        EndInstanced();
        DrawParticles(cam);
        if (worldUi != null && contents.WorldCanvases.Count > 0)
        {
            Rlgl.DisableBackfaceCulling();
            for (int i = 0; i < contents.WorldCanvases.Count; i++)
            {
                var cv = contents.WorldCanvases[i];
                if ((cam.CullingMask & (1 << cv.SceneObject.Layer)) == 0) continue;
                if (!frustum.Intersects(cv.Transform.Position, CanvasRadius(cv))) continue;
                worldUi.DrawWorldCanvas(cv, cam, preparedHeight);
            }
            worldUi.EndWorldCanvases();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
        Rlgl.EnableDepthMask();

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Parts the opaque pass is handed to the driver in.</summary>
    internal const int FlushParts = 4;

    private void BuildBatches(int mask, Vector3 camPos)
    {
        for (int i = 0; i < batches.Count; i++) batches[i].Count = 0;
        for (int i = 0; i < outlineBatches.Count; i++) outlineBatches[i].Count = 0;
        batches.Clear(); outlineBatches.Clear(); transparent.Clear();
        int stamp = ++prepareStamp;
        var renderers = contents.MeshRenderers;
        var layerBits = contents.MeshLayerBits;
        for (int i = 0; i < renderers.Count; i++)
        {
            if ((mask & layerBits[i]) == 0) continue;
            var r = renderers[i];
            var mat = r.SharedMaterials.Length > 0 ? r.SharedMaterials[0] : shadowMaterial;
            bool seeThrough = r.Transparent || mat.Color.A < 0.999f;
            Batch? b = null;
            if (!seeThrough)
            {
                // A batch takes its place where the walk first meets its mesh and material, seen or not, so the
                // order does not change as objects come into view and go out of it.
                var mesh = r.Mesh!;
                if (!batchByKey.TryGetValue((mesh, mat), out b))
                {
                    b = new Batch { Mesh = mesh, Material = mat };
                    batchByKey[(mesh, mat)] = b;
                }
                if (b.Listed != stamp) { b.Listed = stamp; batches.Add(b); }
            }
            if (!frustum.Intersects(r.WorldBoundsCentre, r.WorldBoundsExtents)) continue;
            var world = RlMath.ToRlInstance(r.WorldMatrix);
            if (b == null)
            {
                transparent.Add(new TransparentItem { Distance = Vector3.DistanceSquared(r.SceneObject.Transform.Position, camPos), Renderer = r, Transform = world });
                continue;
            }
            b.Add(world);
        }
        // Batches with nothing in view leave the list; the rest keep their order.
        int kept = 0;
        for (int i = 0; i < batches.Count; i++)
            if (batches[i].Count > 0) batches[kept++] = batches[i];
        batches.RemoveRange(kept, batches.Count - kept);
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Material.Shader.Name == OutlineShaderName && b.Material.GetFloat("_Outline") > 0f) outlineBatches.Add(b);
        }
        if (batchByKey.Count > 4096) // materials copied per object come and go
        {
            // Free the buffers of the batches this frame did not use; keep the ones it is about to draw.
            foreach (var b in batchByKey.Values) if (b.Count == 0) b.Gpu.Dispose();
            batchByKey.Clear();
            for (int i = 0; i < batches.Count; i++) batchByKey[(batches[i].Mesh, batches[i].Material)] = batches[i];
        }
    }

    private long Signature(ECamera cam)
    {
        unchecked
        {
            long h = cam.Transform.Version * 16777619L + cam.Orthographic.GetHashCode();
            h = h * 31 + BitConverter.SingleToInt32Bits(cam.FieldOfView) + cam.CullingMask;
            h = h * 31 + cam.ClearColor.GetHashCode();
            for (int i = 0; i < batches.Count; i++)
            {
                var b = batches[i];
                h = h * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(b.Mesh) + b.Mesh.Version;
                h = h * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(b.Material) + b.Material.Color.GetHashCode();
                h = h * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(b.Material.MainTexture) + b.Material.MainTextureOffset.GetHashCode();
                for (int k = 0; k < b.Count; k++) h = h * 31 + b.Transforms[k].GetHashCode();
            }
            for (int i = 0; i < transparent.Count; i++)
            {
                var t = transparent[i];
                h = h * 31 + t.Transform.GetHashCode() + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(t.Renderer.Mesh!);
                h = h * 31 + t.Renderer.SharedMaterial.Color.GetHashCode();
            }
            for (int i = 0; i < contents.Skinned.Count; i++)
                if ((cam.CullingMask & (1 << contents.Skinned[i].SceneObject.Layer)) != 0) h = h * 31 + contents.Skinned[i].Transform.Version;
            for (int i = 0; i < contents.BlobShadows.Count; i++)
                if ((cam.CullingMask & (1 << contents.BlobShadows[i].SceneObject.Layer)) != 0) h = h * 31 + contents.BlobShadows[i].Transform.Position.GetHashCode();
            // Particles move every frame: a camera that films any is drawn every frame.
            for (int i = 0; i < contents.Particles.Count; i++)
                if ((cam.CullingMask & (1 << contents.Particles[i].SceneObject.Layer)) != 0) h = h * 31 + Environment.TickCount64 + i;
            return h;
        }
    }

    /// <summary>A sphere that holds a world canvas however it turns to face the camera.</summary>
    private static float CanvasRadius(Canvas cv)
    {
        var rt = cv.SceneObject.GetComponent<RectTransform>();
        var size = rt != null ? rt.SizeDelta : new Vector2(100f, 100f);
        var scale = cv.Transform.LossyScale;
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        return MathF.Max(size.X, size.Y) * s;
    }

    private void DrawBatch(Batch b, float outline, bool unlit)
    {
        var m = b.Material;
        DrawInstanced(b.Mesh, b.Gpu, 0, b.Count, m.Color, m.MainTexture, m.MainTextureOffset, m.MainTextureScale,
            m.GetFloat("_Emission"), unlit, outline);
    }

    private void Upload(Batch b)
    {
        if (b.Count > 0 && b.Gpu.Set(b.Transforms.AsSpan(0, b.Count))) LastInstanceUploads++;
    }

    /// <summary>Binds the lit shader and sends the camera's matrix, as raylib's mesh draw would, once for all the instanced draws that follow.</summary>
    private void BeginInstanced()
    {
        // The model-view matrix holds only the camera's view here (nothing is pushed): no model matrix.
        var view = Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview());
        mvp = Raymath.MatrixMultiply(view, Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(shader.Shader.Id);
        Rlgl.SetUniformMatrix(shader.MvpLocation, mvp);
        int unit = 0;
        Rlgl.SetUniform(shader.TextureLocation, &unit, (int)ShaderUniformDataType.Int, 1);
    }

    private static void EndInstanced()
    {
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Draws <paramref name="count"/> instances of <paramref name="mesh"/> whose transforms stand in
    /// <paramref name="instances"/> from instance <paramref name="first"/>: raylib's instanced mesh draw,
    /// but with a buffer kept between frames instead of one made and freed per call.
    /// </summary>
    private void DrawInstanced(EMesh mesh, InstanceBuffer instances, int first, int count, CafeCarry.Engine.Color color, Texture? texture,
        Vector2 offset, Vector2 scale, float emission, bool unlit, float outline)
    {
        if (count == 0 || instances.Id == 0) return;
        var gpu = meshes.Get(mesh);
        shader.SetSurfaceBound(offset, scale, emission, unlit, outline, RlMath.ToRl(color));
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textures.Get(texture).Id);

        // The instance transforms hang on the mesh's vertex array, a mat4 attribute as four vec4 columns.
        Rlgl.EnableVertexArray(gpu.VaoId);
        Rlgl.EnableVertexBuffer(instances.Id);
        uint loc = (uint)shader.InstanceTransformLocation;
        int start = first * sizeof(Matrix4x4);
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.EnableVertexAttribute(loc + i);
            Rlgl.SetVertexAttribute(loc + i, 4, RlFloat, false, sizeof(Matrix4x4), start + (int)i * sizeof(Vector4));
            Rlgl.SetVertexAttributeDivisor(loc + i, 1);
        }
        Rlgl.DisableVertexBuffer();
        if (gpu.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, gpu.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, gpu.VertexCount, count);
        Rlgl.DisableVertexArray();
        LastDrawCalls++;
        LastTriangles += gpu.TriangleCount * count;
    }

    private const int RlFloat = 0x1406; // GL_FLOAT

    private void CollectShadows(int mask)
    {
        shadows.Count = 0;
        for (int i = 0; i < contents.Skinned.Count; i++)
        {
            var s = contents.Skinned[i];
            if (!s.Enabled || (mask & (1 << s.SceneObject.Layer)) == 0) continue;
            if (!frustum.Intersects(s.Transform.Position, CharacterShadowRadius)) continue;
            AddShadow(s.Transform.Position, CharacterShadowRadius, 0f);
        }
        for (int i = 0; i < contents.BlobShadows.Count; i++)
        {
            var b = contents.BlobShadows[i];
            if ((mask & (1 << b.SceneObject.Layer)) == 0) continue;
            if (!frustum.Intersects(b.Transform.Position, b.Radius)) continue;
            AddShadow(b.Transform.Position, b.Radius, b.GroundHeight);
        }
    }

    private void DrawShadows() =>
        DrawInstanced(shadowDisc, shadows.Gpu, 0, shadows.Count, shadowMaterial.Color, null, Vector2.Zero, Vector2.One, 0f, true, 0f);

    private void AddShadow(Vector3 p, float radius, float ground)
    {
        float height = p.Y - ground;
        if (height < -0.5f) return;
        // Higher objects cast a smaller blob, so a carried stack reads as above the floor.
        float k = Math.Clamp(1f - MathF.Max(0f, height) * 0.12f, 0.45f, 1f) * radius;
        var m = Matrix4x4.CreateScale(k, 1f, k) * Matrix4x4.CreateTranslation(p.X, ground + 0.015f, p.Z);
        shadows.Add(RlMath.ToRlInstance(m));
    }

    private void CollectTransparent()
    {
        if (transparent.Count == 0) return;
        transparent.Sort(FarFirst);
        var all = transparentTransforms;
        all.Count = 0;
        for (int i = 0; i < transparent.Count; i++) all.Add(transparent[i].Transform);
    }

    private void DrawTransparent()
    {
        if (transparent.Count == 0) return;
        var all = transparentTransforms;
        for (int i = 0; i < transparent.Count; i++)
        {
            var t = transparent[i];
            var m = t.Renderer.SharedMaterials.Length > 0 ? t.Renderer.SharedMaterials[0] : shadowMaterial;
            DrawInstanced(t.Renderer.Mesh!, all.Gpu, i, 1, m.Color, m.MainTexture, m.MainTextureOffset, m.MainTextureScale,
                m.GetFloat("_Emission"), false, 0f);
        }
    }

    private void DrawParticles(ECamera cam)
    {
        if (contents.Particles.Count == 0) return;
        var right = RlMath.ToRl(cam.Transform.Right);
        var up = RlMath.ToRl(cam.Transform.Up);
        Rlgl.SetTexture(textures.White.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        for (int e = 0; e < contents.Particles.Count; e++)
        {
            var p = contents.Particles[e];
            if ((cam.CullingMask & (1 << p.SceneObject.Layer)) == 0) continue;
            var pos = p.Positions;
            float half = p.StartSize * 0.5f;
            for (int i = 0; i < pos.Length; i++)
            {
                var c = RlMath.ToRl(p.ColorOf(i));
                var centre = RlMath.ToRl(pos[i]);
                var r = right * half; var u = up * half;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(0, 0); Vertex(centre - r + u);
                Rlgl.TexCoord2f(0, 1); Vertex(centre - r - u);
                Rlgl.TexCoord2f(1, 1); Vertex(centre + r - u);
                Rlgl.TexCoord2f(1, 0); Vertex(centre + r + u);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    public void Dispose()
    {
        foreach (var b in batchByKey.Values) b.Gpu.Dispose();
        shadows.Gpu.Dispose();
        transparentTransforms.Gpu.Dispose();
    }
}
