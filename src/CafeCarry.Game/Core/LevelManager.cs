using System.Globalization;
using CafeCarry.Engine;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Hud;

namespace CafeCarry.Game.Core;

/// <summary>
/// Chooses and spawns the cafe being played, reports its start once per level number, and keeps its play
/// time. On creation it spawns the level template, whose <see cref="Level"/> registers itself at once, so
/// it must be created before anything that reads the current level on its own creation.
/// </summary>
public sealed class LevelManager : Component
{
    private static readonly WorldLocal<LevelManager?> instance = new();
    /// <summary>The running world's levelmanager (one per world, overwritten by the next scene).</summary>
    public static LevelManager? Instance { get => instance.Value; set => instance.Value = value; }

    /// <summary>Template i is the layout of level i; the last one is replayed past the end.</summary>
    public List<SceneObject> levelPrefabs = new();
    private int levelNumber;
    public bool forceLevel;
    public int forcedLevel;
    private float playTime;
    private bool shouldSavePlaytime = true;
    private float lastSaveTime;

    private string playtimeKey = "";

    /// <summary>The level number, 0-based, not clamped to the number of templates.</summary>
    public int LevelNumber
    {
        get => levelNumber;
        private set => levelNumber = value;
    }

    /// <summary>The spawned copy of the level template.</summary>
    public SceneObject? LevelRoot { get; private set; }

    internal float PlayTime => playTime;
    internal bool ShouldSavePlaytime => shouldSavePlaytime;

    protected override void OnCreate()
    {
        Instance = this;
        // Level numbers only count up from 0: a negative one (hand-edited) plays the first cafe under its own keys.
        LevelNumber = forceLevel
            ? SavedValue.Clamp(nameof(forcedLevel), forcedLevel, 0, int.MaxValue)
            : SavedValue.Clamp(SaveKeys.LevelNumber, Progress.GetInt(SaveKeys.LevelNumber, 0), 0, int.MaxValue);

        if (levelPrefabs.Count > 0)
        {
            int index = Math.Min(LevelNumber, levelPrefabs.Count - 1);
            var template = levelPrefabs[index];
            LevelRoot = SceneObject.Spawn(template, template.Transform.Position, template.Transform.Rotation);
        }

        string startedKey = SaveKeys.Started(LevelNumber);
        if (Progress.GetInt(startedKey, 0) == 0)
        {
            Runtime.Current.Services.Analytics.ProgressionEvent(ProgressionStatus.Start, LevelName(), 1);
            Progress.SetInt(startedKey, 1);
        }

        playtimeKey = SaveKeys.Playtime(LevelNumber);
        // NaN or infinity would stick for good (and be saved again every second).
        playTime = SavedValue.Clamp(playtimeKey, Progress.GetFloat(playtimeKey, 0f), 0f, SavedValue.MaxPlaytime);
        shouldSavePlaytime = true;
    }

    protected override void OnUpdate()
    {
        if (!shouldSavePlaytime) return;
        playTime += Time.DeltaTime;
        SavePlaytime();
    }

    private void SavePlaytime()
    {
        float now = Time.Clock;
        if (now - lastSaveTime > 1.0f)
        {
            Progress.SetFloat(playtimeKey, playTime);
            lastSaveTime = now;
        }
    }

    /// <summary>Finishes the current level: reports it, saves the next level number and clears the balance.</summary>
    public void NextLevel()
    {
        Runtime.Current.Services.Analytics.ProgressionEvent(ProgressionStatus.Complete, LevelName(), (int)playTime);
        if (levelNumber == int.MaxValue) SavedValue.Warn(SaveKeys.LevelNumber, "2147483648", "2147483647");
        LevelNumber = SavedValue.AddSaturating(levelNumber, 1);
        Progress.SetInt(SaveKeys.LevelNumber, levelNumber);
        if (CoinCount.Instance) CoinCount.Instance!.Reset();
        shouldSavePlaytime = false;
        UI3DRenderer.Clear();
    }

    private string LevelName() => levelNumber.ToString(CultureInfo.InvariantCulture);
}
