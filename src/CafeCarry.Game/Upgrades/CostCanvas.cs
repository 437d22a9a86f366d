using System.Globalization;
using System.Numerics;
using CafeCarry.Engine;

namespace CafeCarry.Game.Upgrades;

/// <summary>
/// The price label of a buy zone: owed amount beside a coin, a level line, a ring showing whether the
/// player stands in the zone, and a message line that replaces the price when the zone cannot be bought.
/// It has no logic of its own; the owning zone drives it. While the main player stands in the zone, or
/// anywhere the label is drawn over him on screen, the whole label fades (through a canvas group on its
/// object, added if the label has none) so it never hides him, the more where he only walks behind it;
/// that fade is the only thing on it that moves.
/// </summary>
public sealed class CostCanvas : Component
{
    public TextLabel? costText;
    /// <summary>Its parent object is the block that moves between the two layouts.</summary>
    public TextLabel? levelText;
    /// <summary>Only the alpha of its colour is changed.</summary>
    public Image? ring;
    public SceneObject? level;
    public SceneObject? coin;
    public TextLabel? messageText;

    public const float RingAlphaOutside = 70f / 255f;
    public const float RingAlphaInside = 220f / 255f;
    public static readonly Vector3 LevelBesidePrice = new(-9.24f, -15.3f, -1.2f);
    public static readonly Vector3 LevelCentred = new(0f, 0f, -1.2f);

    /// <summary>
    /// Label opacity while the main player stands in its zone: see-through enough to show him behind it,
    /// solid enough that the amount counting down still reads and the bright ring still outshines a dim one.
    /// </summary>
    public const float FadedAlpha = 0.55f;
    /// <summary>
    /// Label opacity while it is drawn over the main player outside its zone: nothing of it is being paid, so it
    /// steps nearly out of the way, and his own bubble (the stack's "MAX") reads through it.
    /// </summary>
    public const float CoveringAlpha = 0.25f;
    /// <summary>Seconds for a full fade either way.</summary>
    public const float FadeDuration = 0.2f;
    /// <summary>How far past the zone's edge the player may stray before a zone that no longer reports exits lets the label back.</summary>
    public const float LeaveMargin = 0.5f;

    /// <summary>The label's radius in its own canvas units (the ring's), to tell when it is drawn over the cook.</summary>
    public float labelRadius = 45f;
    /// <summary>Height of the cook's middle above his feet, and how far round it counts as him on screen (world units).</summary>
    public const float PlayerMiddle = 0.9f, PlayerReach = 0.6f;

    private CanvasGroup? group;
    private Transform? fadedFor;
    private Collider? fadeZone;
    private Transform? mainPlayer;
    private int lookUpCountdown;

    /// <summary>The label's current opacity.</summary>
    public float Alpha => group ? group!.Alpha : 1f;

    protected override void OnCreate()
    {
        if (messageText) messageText!.SceneObject.SetActive(false);
        LeaveArea();
        group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
    }

    /// <summary>Fades the label while <paramref name="player"/> stands in <paramref name="zone"/>.</summary>
    public void FadeFor(Transform player, Collider? zone)
    {
        fadedFor = player;
        fadeZone = zone;
    }

    /// <summary>Brings the label back.</summary>
    public void EndFade()
    {
        fadedFor = null;
        fadeZone = null;
    }

    protected override void OnLateUpdate()
    {
        // A zone whose trigger is switched off (bought, or at its cap) reports no exit: watch the player's feet.
        if (fadedFor is not null && (!fadedFor || !Inside(fadedFor.Position))) EndFade();
        if (!group) return;
        float target = fadedFor is not null ? FadedAlpha : CoversPlayer() ? CoveringAlpha : 1f;
        float a = group!.Alpha;
        if (a == target) return;
        float step = Time.DeltaTime / FadeDuration * (1f - CoveringAlpha);
        group.Alpha = a < target ? MathF.Min(target, a + step) : MathF.Max(target, a - step);
    }

    /// <summary>Whether the label, seen from the main camera, lies over the main player's body.</summary>
    private bool CoversPlayer()
    {
        if (!mainPlayer)
        {
            // Looked up by name now and then, not every frame, while there is no player to watch.
            if (--lookUpCountdown > 0) return false;
            lookUpCountdown = 20;
            mainPlayer = SceneObject.Find(Core.GameNames.MainPlayer)?.Transform;
            if (!mainPlayer) return false;
        }
        var cam = Camera.Main;
        if (!cam) return false;
        // Every label asks this every frame: the camera's pose and projection are read once, not per point.
        var view = SharedView.For(cam!);
        var t = Transform;
        var centre = t.Position;
        float worldRadius = labelRadius * MathF.Abs(t.LossyScale.X);
        var right = view.Right;
        var labelScreen = view.ToScreen(centre);
        if (labelScreen.Z <= 0f) return false;
        float labelPixels = Vector2.Distance(new Vector2(labelScreen.X, labelScreen.Y), Flat(view.ToScreen(centre + right * worldRadius)));
        var body = mainPlayer!.Position + Vector3.UnitY * PlayerMiddle;
        var bodyScreen = view.ToScreen(body);
        if (bodyScreen.Z <= 0f) return false;
        float bodyPixels = Vector2.Distance(Flat(bodyScreen), Flat(view.ToScreen(body + right * PlayerReach)));
        return Vector2.Distance(Flat(labelScreen), Flat(bodyScreen)) < labelPixels + bodyPixels;
    }

    /// <summary>
    /// The projection the labels share within a frame: made again when the frame, the camera, its pose or
    /// its lens changed, so a camera moved between two labels' updates is seen by the later one.
    /// </summary>
    private sealed class SharedView
    {
        private static readonly WorldLocal<SharedView> current = new(() => new SharedView());
        private Camera? camera;
        private int frame = -1, version;
        private float fieldOfView, size;
        private bool orthographic;
        private Camera.ScreenProjection view;

        public static Camera.ScreenProjection For(Camera cam)
        {
            var s = current.Value;
            int frame = Time.FrameCount, version = cam.Transform.Version;
            if (!ReferenceEquals(s.camera, cam) || s.frame != frame || s.version != version || s.fieldOfView != cam.FieldOfView ||
                s.orthographic != cam.Orthographic || s.size != cam.OrthographicSize)
            {
                s.camera = cam;
                s.frame = frame;
                s.version = version;
                s.fieldOfView = cam.FieldOfView;
                s.orthographic = cam.Orthographic;
                s.size = cam.OrthographicSize;
                s.view = cam.Projection;
            }
            return s.view;
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private bool Inside(Vector3 p)
    {
        var zone = fadeZone;
        if (!zone) return true;
        zone!.GetBounds(out var min, out var max);
        return p.X >= min.X - LeaveMargin && p.X <= max.X + LeaveMargin && p.Z >= min.Z - LeaveMargin && p.Z <= max.Z + LeaveMargin;
    }

    public void SetCost(int cost)
    {
        if (costText) costText!.Text = Digits(cost);
    }

    // Amounts count down by one coin per physics step while paying, each a new number: the texts of every
    // price a cafe asks are made once, on first use, so paying allocates no string per coin.
    public const int CachedAmounts = 4096;
    private static string[]? amountTexts;

    private static string Digits(int value)
    {
        if ((uint)value >= CachedAmounts) return value.ToString(CultureInfo.InvariantCulture);
        var table = amountTexts;
        if (table == null)
        {
            table = new string[CachedAmounts];
            for (int i = 0; i < table.Length; i++) table[i] = i.ToString(CultureInfo.InvariantCulture);
            amountTexts = table;
        }
        return table[value];
    }

    // Made with the type, before any canvas exists: a level bought in play shows its text without building it.
    private static readonly string[] LevelTexts = MakeLevelTexts(16);

    private static string[] MakeLevelTexts(int n)
    {
        var texts = new string[n];
        for (int i = 0; i < n; i++) texts[i] = "LV" + i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    static CostCanvas() { }

    public void SetLevel(int level)
    {
        if (levelText) levelText!.Text = (uint)level < (uint)LevelTexts.Length ? LevelTexts[level] : "LV" + level.ToString(CultureInfo.InvariantCulture);
    }

    public void SetUnlock()
    {
        if (levelText) levelText!.Text = "Unlock";
    }

    public void SetLockedMessage(string s)
    {
        if (messageText)
        {
            messageText!.SceneObject.SetActive(true);
            messageText.Text = s;
        }
        if (costText) costText!.SceneObject.SetActive(false);
        if (coin) coin!.SetActive(false);
    }

    public void EnterArea() => SetRingAlpha(RingAlphaInside);

    public void LeaveArea() => SetRingAlpha(RingAlphaOutside);

    public void Show()
    {
        SetPriceParts(true);
        MoveLevelBlock(LevelBesidePrice);
    }

    public void Hide()
    {
        SetPriceParts(false);
        MoveLevelBlock(LevelCentred);
    }

    public void ShowLevel()
    {
        if (level) level!.SetActive(true);
    }

    public void HideLevel()
    {
        if (level) level!.SetActive(false);
    }

    /// <summary>Called after every payment that does not complete the purchase; the label has no pulse of its own.</summary>
    public void Pulse()
    {
    }

    private void SetRingAlpha(float alpha)
    {
        if (ring) ring!.Color = ring.Color.WithAlpha(alpha);
    }

    private void SetPriceParts(bool active)
    {
        if (costText) costText!.SceneObject.SetActive(active);
        if (ring) ring!.SceneObject.SetActive(active);
        if (coin) coin!.SetActive(active);
    }

    private void MoveLevelBlock(Vector3 localPosition)
    {
        var block = levelText ? levelText!.Transform.Parent : null;
        if (block == null) return;
        block.LocalPosition = localPosition;
        // UI is laid out from rectangles, so the block's rectangle follows its transform.
        var rect = block.SceneObject.GetComponent<RectTransform>();
        if (rect) rect!.AnchoredPosition = new Vector2(localPosition.X, localPosition.Y);
    }
}
