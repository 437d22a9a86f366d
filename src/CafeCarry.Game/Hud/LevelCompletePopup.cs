using System.Globalization;
using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Core;

namespace CafeCarry.Game.Hud;

/// <summary>
/// The level-complete popup: shows the finished cafe's name and play time, and presses its continue
/// button on a click or tap released over it, or on Enter or Space. Continue loads the next cafe.
/// </summary>
public sealed class LevelCompletePopup : Component
{
    public TextLabel? titleText;
    public TextLabel? timeText;
    public Button? continueButton;
    /// <summary>The completion object of the running cafe, wired when the cafe is spawned.</summary>
    public CompleteLevel? completeLevel;

    private bool pressedOnButton;

    protected override void OnEnable()
    {
        pressedOnButton = false;
        var manager = LevelManager.Instance;
        var root = manager ? manager!.LevelRoot : null;
        if (titleText) titleText!.Text = (root ? DisplayName(root!.Name) : "Cafe") + " complete!";
        if (timeText) timeText!.Text = "Time " + FormatTime(manager ? manager!.PlayTime : 0f);
    }

    protected override void OnUpdate()
    {
        var input = Runtime.Current.Input;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))
        {
            Press();
            return;
        }
        var rect = continueButton ? continueButton!.GetComponent<RectTransform>() : null;
        if (!rect) return;
        if (input.PointerDown) pressedOnButton = ScreenRect(rect!).Contains(input.PointerPosition);
        else if (input.PointerUp)
        {
            bool over = pressedOnButton && ScreenRect(rect!).Contains(input.PointerPosition);
            pressedOnButton = false;
            if (over) Press();
        }
    }

    private void Press()
    {
        if (continueButton) continueButton!.Click();
    }

    /// <summary>The button's action: the next cafe.</summary>
    public void Continue()
    {
        if (completeLevel) completeLevel!.Next();
    }

    /// <summary>Whole minutes and seconds, "mm:ss"; past 99 minutes the minutes simply grow.</summary>
    public static string FormatTime(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        int total = (int)MathF.Min(seconds, int.MaxValue / 2f);
        return (total / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (total % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>"Cafe1" reads "Cafe 1": a space before the trailing number.</summary>
    public static string DisplayName(string name)
    {
        int i = name.Length;
        while (i > 0 && char.IsDigit(name[i - 1])) i--;
        return i > 0 && i < name.Length && name[i - 1] != ' ' ? name[..i] + " " + name[i..] : name;
    }

    /// <summary>The element's rectangle in screen pixels (origin bottom-left), laid out down from its screen canvas.</summary>
    public static Rect ScreenRect(RectTransform rect)
    {
        var canvas = rect.GetComponentInParent<Canvas>();
        float scale = canvas ? canvas!.ScaleFactor : 1f;
        if (scale <= 0f) scale = 1f;
        var r = Layout(rect.Transform, canvas ? canvas!.Transform : null, new Rect(0f, 0f, Screen.Width / scale, Screen.Height / scale));
        return new Rect(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);
    }

    private static Rect Layout(Transform t, Transform? canvas, Rect screen)
    {
        // The canvas itself covers the screen; its children lay out from there, as the renderer draws them.
        if (t == canvas || t.Parent is null) return screen;
        var rt = t.SceneObject.GetComponent<RectTransform>();
        var parent = Layout(t.Parent, canvas, screen);
        return rt ? rt!.ComputeRect(parent) : parent;
    }
}
