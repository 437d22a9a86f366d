using System.Numerics;
using CafeCarry.Content.Cafes;
using CafeCarry.Content.Items;
using CafeCarry.Content.Models;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Guidance;

namespace CafeCarry.Content.Guidance;

/// <summary>
/// Builds the guidance: in a cafe, the tutorial's step objects with their markers and the stuck and
/// completion hints; in the gameplay scene, the direction arrows at the cook's feet and the tutorial's
/// line of text. The scene's parts are wired into the spawned cafe by <see cref="Wire"/>.
/// </summary>
public static class GuidanceBuilder
{
    public const string TutorialName = "Tutorial";
    public const string HintsName = "Hints";
    public const string TutorialArrowName = "TutorialArrow";
    public const string TrashArrowName = "TrashArrow";
    public const string CompleteArrowName = "CompleteArrow";
    public const string TutorialTextName = "TutorialText";
    /// <summary>How high a marker's arrow hovers over its spot (its tip), clear of the cook's head.</summary>
    public const float MarkerHeight = 2.6f;
    /// <summary>Big enough to spot across the room at the default zoom.</summary>
    public const float MarkerScale = 1.5f;
    public static readonly Vector3 MarkerTriggerSize = new(1.8f, 2f, 1.8f);

    // Below the coin panel, narrower than the gap between it and the items panel on a phone.
    public static readonly Vector2 TextSize = new(520f, 96f);
    public const float TextFontSize = 44f;
    public static readonly Vector2 TextOffset = new(0f, -190f);

    /// <summary>The tutorial under <paramref name="root"/>: one object per step, each with its markers, in order.</summary>
    public static Tutorial BuildTutorial(SceneObject root, IReadOnlyList<TutorialStepInfo> steps)
    {
        var obj = root.AddChild(TutorialName);
        var gos = new List<SceneObject>();
        foreach (var step in steps)
        {
            // The arrow points at the step object itself: it stands on the last marker (for the two purchases,
            // the zone still to buy once the station is bought), its markers around it.
            var at = step.Markers[^1];
            var go = obj.AddChild(step.Name, at);
            string text = step.Text;
            go.Add<TutorialStep>(s => s.text = text);
            for (int i = 0; i < step.Markers.Count; i++)
                Marker(go, "Marker" + i, step.Markers[i] - at, Palette.Ocean, arrival: step.EndsOnArrival && i == 0, floorY: step.Markers[i].Y);
            gos.Add(go);
        }
        return obj.Add<Tutorial>(t => t.tutorialGOs = gos);
    }

    /// <summary>
    /// The stuck hint (an arrow over the first trash can) and the completion hint (an arrow over the
    /// completion zone, where the helper keeps it), both hidden until their helpers show them.
    /// </summary>
    public static (TrashHelper Trash, CompleteHelper Complete) BuildHints(SceneObject root, Vector3? trashCan, Vector3? completionZone)
    {
        var hints = root.AddChild(HintsName);
        SceneObject? trashVisual = null;
        if (trashCan is Vector3 can)
        {
            trashVisual = Marker(hints, "TrashHint", can, Palette.Tomato, arrival: false, ring: false);
            Badge(trashVisual.Transform.GetChild(0).SceneObject, "Full? Trash it!", Palette.Tomato);
            trashVisual.SetActive(false);
        }
        var trash = hints.Add<TrashHelper>(h => h.visualRoot = trashVisual);

        // The helper places its visual 3 units above the zone; built there already, so the bobbing starts at home.
        var zone = completionZone ?? Vector3.Zero;
        var completeVisual = hints.AddChild("CompleteHint", zone + new Vector3(0f, CompleteHelper.VisualHeight, 0f));
        completeVisual.Add<TutArrow>();
        var bobbing = completeVisual.AddChild("Arrow", Vector3.Zero, null, new Vector3(MarkerScale));
        bobbing.Add<MeshRenderer>(r => { r.Mesh = GuidanceModels.DownArrow(Palette.Leaf); r.SharedMaterial = MaterialCache.VertexColoured; });
        Badge(bobbing, "Next cafe!", Palette.Leaf);
        completeVisual.SetActive(false);
        var complete = hints.Add<CompleteHelper>(h => h.visualRoot = completeVisual);
        return (trash, complete);
    }

    /// <summary>
    /// A marker at <paramref name="spot"/> (on the floor): an arrow bobbing over it and a ring round it.
    /// With <paramref name="arrival"/>, walking into it ends the tutorial step it belongs to.
    /// </summary>
    private static SceneObject Marker(SceneObject parent, string name, Vector3 spot, Color color, bool arrival, bool ring = true, float? floorY = null)
    {
        float height = floorY ?? spot.Y;
        var marker = parent.AddChild(name, spot);
        // The first child is the part that bobs.
        marker.AddChild("Visual", new Vector3(0f, MarkerHeight, 0f), null, new Vector3(MarkerScale))
            .With<MeshRenderer>(r => { r.Mesh = GuidanceModels.DownArrow(color); r.SharedMaterial = MaterialCache.VertexColoured; });
        if (ring)
            marker.AddChild("Ring", new Vector3(0f, 0.01f - height, 0f))
                .With<MeshRenderer>(r => { r.Mesh = GuidanceModels.TargetRing; r.SharedMaterial = MaterialCache.VertexColoured; r.CastShadow = false; });
        if (arrival)
        {
            var size = MarkerTriggerSize;
            marker.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = size; c.Center = new Vector3(0f, size.Y * 0.5f - height, 0f); c.BlocksNavigation = false; });
        }
        marker.Add<TutArrow>();
        return marker;
    }

    /// <summary>A short word on a coloured badge over a hint's arrow, facing the camera.</summary>
    private static void Badge(SceneObject arrow, string text, Color color)
    {
        // Canvas units to world units, undoing the arrow's own scale so every badge reads the same size.
        float scale = BadgeScale / arrow.Transform.LocalScale.X;
        var badge = arrow.AddChild("Badge", new Vector3(0f, 1.5f, 0f), null, new Vector3(scale))
            .With<RectTransform>(r => r.SizeDelta = new Vector2(150f, 44f))
            .With<Canvas>(c => { c.Mode = CanvasMode.WorldSpace; c.FaceCamera = true; })
            .With<Image>(i => { i.Shape = ImageShape.RoundedRectangle; i.Color = color; });
        badge.AddChild("Text").With<RectTransform>(r => r.Stretch())
            .With<TextLabel>(t => { t.Text = text; t.FontSize = 26f; t.Bold = true; t.Outline = true; t.Color = Palette.White; });
    }

    /// <summary>World units per badge unit: 150 units make about three world units.</summary>
    public const float BadgeScale = 0.02f;

    /// <summary>The three direction arrows at the cook's feet, hidden; the guidance only turns them.</summary>
    public static GuidanceArrows BuildArrows(SceneObject mainPlayer) => new(
        FloorArrow(mainPlayer, TutorialArrowName, Palette.Ocean),
        FloorArrow(mainPlayer, TrashArrowName, Palette.Tomato),
        FloorArrow(mainPlayer, CompleteArrowName, Palette.Leaf));

    private static SceneObject FloorArrow(SceneObject mainPlayer, string name, Color color)
    {
        var arrow = mainPlayer.AddChild(name, new Vector3(0f, 0.03f, 0f));
        arrow.Add<MeshRenderer>(r => { r.Mesh = GuidanceModels.FloorArrow(color); r.SharedMaterial = MaterialCache.VertexColoured; r.CastShadow = false; });
        arrow.SetActive(false);
        return arrow;
    }

    /// <summary>The tutorial's line of text: top centre, below the coin panel and clear of the items panel.</summary>
    public static TextLabel BuildTutorialText(SceneObject hud)
    {
        var panel = hud.AddChild(TutorialTextName);
        panel.Add<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f, 1f);
            r.AnchoredPosition = TextOffset;
            r.SizeDelta = TextSize;
        });
        panel.Add<Image>(i => { i.Shape = ImageShape.RoundedRectangle; i.Color = new Color(0.13f, 0.13f, 0.23f, 0.78f); });
        var label = panel.Add<TextLabel>(t => { t.FontSize = TextFontSize; t.Bold = true; t.Color = Palette.White; t.Align = TextAlign.Center; });
        panel.SetActive(false);
        return label;
    }
}
