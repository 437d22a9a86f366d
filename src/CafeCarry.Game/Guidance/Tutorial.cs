using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Items;
using CafeCarry.Game.Upgrades;

namespace CafeCarry.Game.Guidance;

/// <summary>
/// Leads a new player through the first cafe one step object at a time. Steps 0 to 6 end on what the
/// game does (coins, the two purchases, raw items picked up and put on a cooker, a burger picked up, a
/// marker reached, a table paying); later steps end when the player walks into one of their markers.
/// Runs only in level 0 and only on the first start; an arrow points at the current step while it is
/// off screen.
/// </summary>
public class Tutorial : Component
{
    private static readonly WorldLocal<Tutorial?> instance = new();
    /// <summary>The running world's tutorial (one per world, overwritten by the next scene).</summary>
    public static Tutorial? Instance { get => instance.Value; set => instance.Value = value; }

    /// <summary>The step objects in order; they lie below this object so hiding it hides them all.</summary>
    public List<SceneObject> tutorialGOs = new();
    public int tutIdx;
    public Stack? playerStack;
    /// <summary>The direction arrow: only shown, hidden and turned here, never moved.</summary>
    public SceneObject? arrow;
    public bool hasPickedUpRaw;
    public int unlockCount;
    /// <summary>Optional on-screen label showing the current step's <see cref="TutorialStep.text"/>.</summary>
    public TextLabel? textLabel;

    public const string FinishedEvent = "FinishedTutorial";
    /// <summary>Viewport margin (a tenth of the screen) inside which the step counts as on screen.</summary>
    public const float ScreenMargin = 0.1f;
    /// <summary>Step 0 ends once the balance exceeds this.</summary>
    public const int CoinsToCollect = 15;

    /// <summary>True once the tutorial has begun in this scene (shown, not skipped).</summary>
    private bool begun;

    public bool Begun => begun;

    protected override void OnCreate()
    {
        Instance = this;
    }

    protected override void OnStart()
    {
        HideAll();
        int level = LevelManager.Instance ? LevelManager.Instance!.LevelNumber : 0;
        if (Progress.GetInt(SaveKeys.HasShownTut, 0) == 1 || level >= 1)
        {
            SceneObject.SetActive(false);
            if (arrow) arrow!.SetActive(false);
            ShowText(null);
            return;
        }
        var main = SceneObject.Find(GameNames.MainPlayer);
        var player = main ? main!.GetComponent<Player.Player>() : null;
        playerStack = player ? player!.stack : null;
        begun = true;
        // Reports that arrived before this start may already have moved on from step 0.
        if (IsStep(tutIdx)) Show(tutIdx);
        Progress.SetInt(SaveKeys.HasShownTut, 1);
    }

    protected override void OnUpdate()
    {
        if (!begun) return;
        CheckStep();
        UpdateArrow();
    }

    private void CheckStep()
    {
        switch (tutIdx)
        {
            case 0:
                NoteRaw();
                if (CoinCount.Instance && CoinCount.Instance!.GetCoins() > CoinsToCollect) Next();
                break;
            case 1:
                NoteRaw();
                break;
            case 2:
                if (NoteRaw() >= 1 || hasPickedUpRaw) Next();
                break;
            case 3:
                if (AnyCookerHolds()) Next();
                break;
            case 4:
                if (CountOfType(ItemType.Cooked) >= 1) Next();
                break;
        }
    }

    /// <summary>Counts the raw items carried and remembers that some were.</summary>
    private int NoteRaw()
    {
        int raw = CountOfType(ItemType.Raw);
        if (raw >= 1) hasPickedUpRaw = true;
        return raw;
    }

    private int CountOfType(ItemType type)
    {
        if (!playerStack) return 0;
        var items = playerStack!.stackItems;
        int n = 0;
        for (int i = 0; i < items.Count; i++)
            if (items[i] && items[i].itemType == type) n++;
        return n;
    }

    /// <summary>An unlocked cooker with anything on it: raw waiting or food cooked.</summary>
    private static bool AnyCookerHolds()
    {
        var level = Level.CurrentLevel;
        if (!level) return false;
        var cookers = level!.GetCookers();
        for (int i = 0; i < cookers.Count; i++)
        {
            var c = cookers[i];
            if (!c || !c.SceneObject.activeInHierarchy) continue;
            if ((c.rawStack && c.rawStack!.Count >= 1) || (c.cookedStack && c.cookedStack!.Count >= 1)) return true;
        }
        return false;
    }

    private void UpdateArrow()
    {
        if (!IsStep(tutIdx) || !arrow) return;
        var step = tutorialGOs[tutIdx];
        var camera = Camera.Main;
        if (!step) return;
        var target = step.Transform.Position;
        if (camera && OffScreenArrow.IsOnScreen(camera!, target, ScreenMargin))
        {
            arrow!.SetActive(false);
            return;
        }
        arrow!.SetActive(true);
        OffScreenArrow.PointAt(arrow, target);
    }

    /// <summary>Ends the current step and shows the next; after the last one the tutorial hides itself.</summary>
    public void Next()
    {
        if (!IsStep(tutIdx)) return;
        if (tutorialGOs[tutIdx]) tutorialGOs[tutIdx].SetActive(false);
        tutIdx++;
        if (tutIdx < tutorialGOs.Count)
        {
            Show(tutIdx);
            return;
        }
        SceneObject.SetActive(false);
        if (arrow) arrow!.SetActive(false);
        ShowText(null);
        // A tutorial that never showed (restored unlocks walking it on while hidden) did not finish for anyone.
        if (begun) Runtime.Current.Services.Analytics.DesignEvent(FinishedEvent);
    }

    /// <summary>
    /// A buy zone of the first cafe was unlocked (bought, or restored at start-up). Its marker in the current
    /// step goes: child 0 for the burger station's zone, child 1 for any other. The second report ends the
    /// step, and so does every later one.
    /// </summary>
    public virtual void ReportUnlock(UnlockArea area)
    {
        unlockCount++;
        if (IsStep(tutIdx) && tutorialGOs[tutIdx])
        {
            bool burger = area && area.unlockedGO && area.unlockedGO!.Name == GameNames.CookerUpgradableBurger;
            HideChild(tutorialGOs[tutIdx], burger ? 0 : 1);
        }
        if (unlockCount >= 2) Next();
    }

    /// <summary>A table paid: ends the step that waits for it.</summary>
    public virtual void ReportPay()
    {
        if (tutIdx == 6) Next();
    }

    /// <summary>Hides every step object.</summary>
    public void HideAll()
    {
        for (int i = 0; i < tutorialGOs.Count; i++)
            if (tutorialGOs[i]) tutorialGOs[i].SetActive(false);
    }

    private bool IsStep(int index) => index >= 0 && index < tutorialGOs.Count;

    private void Show(int index)
    {
        var step = tutorialGOs[index];
        if (!step) return;
        step.SetActive(true);
        var words = step.GetComponent<TutorialStep>();
        ShowText(words ? words!.text : null);
    }

    private void ShowText(string? text)
    {
        if (!textLabel) return;
        bool show = begun && !string.IsNullOrEmpty(text);
        if (show) textLabel!.Text = text!;
        textLabel!.SceneObject.SetActive(show);
    }

    private static void HideChild(SceneObject step, int child)
    {
        var t = step.Transform;
        if (child < t.ChildCount) t.GetChild(child).SceneObject.SetActive(false);
    }
}
