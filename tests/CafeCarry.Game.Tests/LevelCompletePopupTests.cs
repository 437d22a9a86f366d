/*
 * Checks the popup shown when a level is complete: how it words the play time and the cafe's name,
 * and which inputs press its continue button. The text tests call static functions directly. The
 * input test builds the real popup on a canvas, finds the button's place on screen, plays one
 * gesture frame by frame and counts how often the gameplay scene is loaded.
 */
using System.Numerics;
using CafeCarry.Content.Scenes;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Hud;

namespace CafeCarry.Game.Tests;

public class LevelCompletePopupTests
{
    /// <summary>
    /// Fractions are cut, not rounded, so 59.99 stays at 59 seconds. Minutes run past 59 without
    /// turning into hours, and negative or non-finite times read as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(59.99f, "00:59")]
    [InlineData(61f, "01:01")]
    [InlineData(3599f, "59:59")]
    [InlineData(6000f, "100:00")]
    [InlineData(-5f, "00:00")]
    [InlineData(float.NaN, "00:00")]
    [InlineData(float.PositiveInfinity, "00:00")]
    public void PlayTimeReadsAsMinutesAndSeconds(float seconds, string expected) =>
        Assert.Equal(expected, LevelCompletePopup.FormatTime(seconds));

    /// <summary>
    /// A space goes in only where letters run straight into the closing number. Names that already
    /// have one, have no number or are nothing but a number stay as they are.
    /// </summary>
    [Theory]
    [InlineData("Cafe1", "Cafe 1")]
    [InlineData("Cafe12", "Cafe 12")]
    [InlineData("Cafe 3", "Cafe 3")]
    [InlineData("Diner", "Diner")]
    [InlineData("42", "42")]
    public void TheCafesNameReadsWithASpaceBeforeItsNumber(string name, string expected) =>
        Assert.Equal(expected, LevelCompletePopup.DisplayName(name));

    public enum Gesture { ClickOnButton, ClickBesideButton, PressOnDragOff, PressOffReleaseOn, Enter, Space, HeldEnter, None }

    /// <summary>The popup on a screen canvas in a 540 x 960 window, shown; continue counts scene loads.</summary>
    [Theory]
    [InlineData(Gesture.ClickOnButton, true)]
    [InlineData(Gesture.ClickBesideButton, false)]
    [InlineData(Gesture.PressOnDragOff, false)]
    [InlineData(Gesture.PressOffReleaseOn, false)]
    [InlineData(Gesture.Enter, true)]
    [InlineData(Gesture.Space, true)]
    [InlineData(Gesture.HeldEnter, false)]
    [InlineData(Gesture.None, false)]
    public void ContinueIsPressedByAClickOrTapOnItOrByEnterOrSpace(Gesture gesture, bool continues)
    {
        using var f = new GameFixture();
        int loads = 0;
        // Stands in for the gameplay scene, so a press shows up as a count and one that loaded the
        // scene twice would fail as well.
        f.Runtime.Scenes.Register(GameNames.GameplayScene, _ => loads++);
        var input = f.Runtime.Input;
        input.SetScreen(540, 960);
        // Held since before the popup: the host reports it again every frame, so it is no fresh press.
        if (gesture == Gesture.HeldEnter) { input.SetKey(Key.Enter, true); input.SetKey(Key.Enter, true); }

        var canvas = new SceneObject("Canvas");
        canvas.Add<Canvas>(c => { c.ReferenceWidth = 1080f; c.ReferenceHeight = 1920f; });
        canvas.Add<RectTransform>().Stretch();
        var hud = canvas.AddChild("HUD");
        hud.Add<RectTransform>().Stretch();
        var popup = LevelCompletePopupBuilder.Build(hud);
        var done = f.Create("LevelComplete").Add<CompleteLevel>();
        popup.completeLevel = done;
        f.Add(canvas);
        popup.SceneObject.SetActive(true);
        // The button's rectangle is read only after this frame, once the popup is active and laid
        // out.
        f.Step();

        var button = LevelCompletePopup.ScreenRect(popup.continueButton!.GetComponent<RectTransform>()!);
        // Laid out as drawn: centred across, below the middle of the window, half the reference size.
        Assert.Equal(270f, button.Center.X, 1);
        Assert.True(button.Center.Y < 480f && button.Center.Y > 300f, $"{button}");
        // The 540 x 960 window is half the 1080 x 1920 reference, so sizes on screen are halved
        // too.
        Assert.Equal(LevelCompletePopupBuilder.ButtonSize.X / 2f, button.Width, 1);
        var on = button.Center;
        // One full height above the centre is half a height beyond the button's upper edge, so
        // this point is clearly outside.
        var off = new Vector2(on.X, on.Y + button.Height);

        // Each helper steps a frame after every change, because a press and a release set within
        // one frame could not be told apart.
        void Pointer(bool held, Vector2 at) { input.SetPointer(held, at); f.Step(); }
        void Tap(Key key) { input.SetKey(key, true); f.Step(); input.SetKey(key, false); f.Step(); }
        switch (gesture)
        {
            case Gesture.ClickOnButton: Pointer(true, on); Pointer(false, on); break;
            case Gesture.ClickBesideButton: Pointer(true, off); Pointer(false, off); break;
            // Press and release both have to happen on the button. This gesture fails at the
            // release and the next one at the press.
            case Gesture.PressOnDragOff: Pointer(true, on); Pointer(true, off); Pointer(false, off); break;
            case Gesture.PressOffReleaseOn: Pointer(true, off); Pointer(true, on); Pointer(false, on); break;
            case Gesture.Enter: Tap(Key.Enter); break;
            case Gesture.Space: Tap(Key.Space); break;
            case Gesture.HeldEnter: for (int i = 0; i < 3; i++) { input.SetKey(Key.Enter, true); f.Step(); } break;
            case Gesture.None: f.Step(3); break;
        }
        // One more frame lets a requested scene load happen before the loads are counted.
        f.Step();
        Assert.Equal(continues ? 1 : 0, loads);
        f.AssertNoErrors();
    }
}
