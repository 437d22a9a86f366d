using CafeCarry.Engine;
using ECamera = CafeCarry.Engine.Camera;

namespace CafeCarry.Desktop.Rendering;

/// <summary>
/// What one walk of the scene found to draw this frame, shared by every view of it (the main camera's
/// and the icon cameras'): renderers, shadows, particles, cameras, canvases and the sun. Every list is
/// kept between frames. Walking also poses the animators that are drawn.
/// </summary>
internal sealed class SceneContents
{
    public List<MeshRenderer> MeshRenderers { get; } = new(256);
    /// <summary>Each found renderer's layer as a mask bit, beside it: a view that films one layer tests the bit alone.</summary>
    public int[] MeshLayerBits { get; private set; } = new int[256];
    public List<SkinnedMeshRenderer> Skinned { get; } = new(16);
    public List<BlobShadow> BlobShadows { get; } = new(64);
    public List<ParticleEffect> Particles { get; } = new(16);
    public List<ECamera> Cameras { get; } = new(8);
    public List<Canvas> ScreenCanvases { get; } = new(8);
    public List<Canvas> WorldCanvases { get; } = new(16);
    public Light? Sun { get; private set; }

    private readonly HashSet<MeshRenderer> hiddenParts = new(ReferenceEqualityComparer.Instance);

    public void Collect(Scene? scene)
    {
        MeshRenderers.Clear(); Skinned.Clear(); BlobShadows.Clear(); Particles.Clear(); hiddenParts.Clear();
        Cameras.Clear(); ScreenCanvases.Clear(); WorldCanvases.Clear(); Sun = null;
        if (scene == null) return;
        for (int i = 0; i < scene.RootCount; i++) Walk(scene.GetRoot(i), false);
        for (int i = 0; i < Skinned.Count; i++)
        {
            var s = Skinned[i];
            if (s.Enabled) continue;
            for (int k = 0; k < s.Parts.Count; k++) hiddenParts.Add(s.Parts[k]);
        }
        // The parts of a switched-off skinned renderer are left out once here, not by every view.
        if (hiddenParts.Count > 0)
        {
            int kept = 0;
            for (int i = 0; i < MeshRenderers.Count; i++)
            {
                if (hiddenParts.Contains(MeshRenderers[i])) continue;
                MeshRenderers[kept++] = MeshRenderers[i];
            }
            MeshRenderers.RemoveRange(kept, MeshRenderers.Count - kept);
        }
        if (MeshLayerBits.Length < MeshRenderers.Count) MeshLayerBits = new int[Math.Max(MeshRenderers.Count, MeshLayerBits.Length * 2)];
        var bits = MeshLayerBits;
        for (int i = 0; i < MeshRenderers.Count; i++) bits[i] = 1 << MeshRenderers[i].SceneObject.Layer;
    }

    private void Walk(SceneObject o, bool insideCanvas)
    {
        if (!o.activeInHierarchy) return;
        int n = o.ComponentCount;
        for (int i = 0; i < n; i++)
        {
            var c = o.GetComponentAt(i);
            if (c == null) continue;
            switch (c)
            {
                case MeshRenderer mr when mr.Enabled && mr.Mesh != null: MeshRenderers.Add(mr); break;
                case SkinnedMeshRenderer s: Skinned.Add(s); break;
                case Animator a when a.Enabled: a.EnsurePosed(); break; // before its bones are read for drawing
                case BlobShadow b when b.Enabled: BlobShadows.Add(b); break;
                case ParticleEffect p when p.Enabled && p.AliveCount > 0: Particles.Add(p); break;
                case ECamera cam when cam.Enabled: Cameras.Add(cam); break;
                case Light l when l.Enabled && Sun == null && l.Kind == LightKind.Directional: Sun = l; break;
                case Canvas cv when cv.Enabled && !insideCanvas:
                    (cv.Mode == CanvasMode.WorldSpace ? WorldCanvases : ScreenCanvases).Add(cv);
                    insideCanvas = true;
                    break;
            }
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).SceneObject, insideCanvas);
    }
}
