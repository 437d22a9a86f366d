/*
 * Checks the drag joystick of MobileInput, first alone and then in the real gameplay scene. A
 * press fixes the centre, and later frames turn the pointer's offset from it into horizontal and
 * vertical values measured in joystick radii. Frame feeds the pointer and steps once, so a test
 * reads as a list of frames. The last test follows the same input through to the player's walk, as
 * the camera sees it.
 */
using System.Numerics;
using CafeCarry.Content;
using CafeCarry.Content.Cafes;
using CafeCarry.Content.Scenes;
using CafeCarry.Engine;
using CafeCarry.Game.Player;

namespace CafeCarry.Game.Tests;

public class MobileInputTests
{
    /// <summary>
    /// Comes to 57.6 pixels. Tests that change the screen height cannot use it.
    /// </summary>
    private const float R = 960f * 0.06f; // the default 540 x 960 screen

    /// <summary>
    /// The caller takes over the fixture and must dispose it, hence the "using var _ = f" after
    /// each call.
    /// </summary>
    private static (GameFixture f, MobileInput input) Joystick()
    {
        var f = new GameFixture();
        f.Runtime.Input.SetScreen(540, 960);
        var input = f.Create("Player").AddComponent<MobileInput>();
        return (f, input);
    }

    /// <summary>
    /// The pointer is set before the step, so the input component sees it in that same frame.
    /// </summary>
    private static void Frame(GameFixture f, bool held, Vector2 p)
    {
        f.Runtime.Input.SetPointer(held, p);
        f.Step();
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]                     // held without moving
    [InlineData(1f, 0f, 0.8660254f, -0.5f)]          // right by R
    [InlineData(0f, 1f, 0.5f, 0.8660254f)]           // up by R
    [InlineData(3f, 0f, 2.5980762f, -1.5f)]          // a fast drag, in its own frame
    public void Drag_gives_turned_values_in_joystick_radii(float dx, float dy, float h, float v)
    {
        // The offset is turned 30 degrees clockwise: right (1, 0) becomes (cos 30, -sin 30), and
        // up (0, 1) becomes (sin 30, cos 30). The length is not limited in the frame of the drag,
        // so three radii give 2.598 and -1.5.
        var (f, input) = Joystick();
        using var _ = f;
        var start = new Vector2(200, 300);
        Frame(f, true, start);
        Assert.Equal(0f, input.horizontalValue);
        Assert.Equal(new Vector3(200, 300, 0), input.joystickCenterPos);
        Frame(f, true, start + new Vector2(dx, dy) * R);
        Assert.Equal(h, input.GetHorizontalMovementInput(), 5);
        Assert.Equal(v, input.GetVerticalMovementInput(), 5);
        Assert.False(input.IsJumpKeyPressed());
        f.AssertNoErrors();
    }

    [Fact]
    public void Fast_drag_pulls_the_centre_to_one_radius_behind_then_settles()
    {
        var (f, input) = Joystick();
        using var _ = f;
        Frame(f, true, new Vector2(100, 100));
        Frame(f, true, new Vector2(100 + 3 * R, 100));
        // The values of a frame use the centre as it was, and the centre moves afterwards. It ends
        // one radius behind the pointer, at 100 + 2R, so the next frame reads a length of exactly
        // one.
        Assert.Equal(100 + 2 * R, input.joystickCenterPos.X, 3);
        Frame(f, true, new Vector2(100 + 3 * R, 100));
        Assert.Equal(0.8660254f, input.horizontalValue, 5);
        Assert.Equal(-0.5f, input.verticalValue, 5);

        Frame(f, false, new Vector2(100 + 3 * R, 100));
        Assert.Equal(0f, input.horizontalValue);
        Assert.Equal(0f, input.verticalValue);

        // A new press starts a new centre and leaves the values at rest for that frame.
        Frame(f, true, new Vector2(400, 500));
        Assert.Equal(new Vector3(400, 500, 0), input.joystickCenterPos);
        Assert.Equal(0f, input.horizontalValue);
        Assert.False(input.IsJumpKeyPressed());
        f.AssertNoErrors();
    }

    [Fact]
    public void Radius_is_six_percent_of_the_screen_height()
    {
        var (f, input) = Joystick();
        using var _ = f;
        // Set after the component exists, so the radius has to follow the current height: 1920 *
        // 0.06 = 115.2. With the old radius the same drag would read twice as much.
        f.Runtime.Input.SetScreen(1080, 1920);
        Frame(f, true, new Vector2(0, 0));
        Frame(f, true, new Vector2(0, 115.2f));
        Assert.Equal(0.8660254f, input.verticalValue, 5);
        f.AssertNoErrors();
    }

    [Fact]
    public void Dragging_up_walks_the_player_up_the_screen_and_walls_stop_it()
    {
        // No test scene is made because the boot scene is loaded instead, and it leads on to the
        // gameplay scene within the two frames below.
        using var f = new GameFixture(newScene: false);
        f.Runtime.Input.SetScreen(540, 960);
        ContentInfo.Register(f.Runtime);
        f.Runtime.Scenes.Load(ContentInfo.BootSceneName);
        f.Step(2);
        Assert.Equal(ContentInfo.GameSceneName, f.Runtime.ActiveScene!.Name);
        var player = SceneObject.Find("MainPlayer")!;
        var cam = Camera.Main!;
        var start = player.Transform.Position;

        // This frame only fixes the centre; walking starts with the drag in the frames after it.
        Frame(f, true, new Vector2(270, 300));
        for (int i = 0; i < 30; i++) Frame(f, true, new Vector2(270, 300 + R));
        var moved = player.Transform.Position - start;
        Assert.True(moved.Length() > 1f, $"the player should have walked, is at {moved}");
        // Straight up the screen: along the camera's view over the floor, with no sideways drift.
        var look = cam.Transform.Forward;
        // The camera looks down at the floor, so its direction is flattened before comparing. A
        // dot product above 0.995 allows less than six degrees of drift.
        var ahead = Vector3.Normalize(new Vector3(look.X, 0, look.Z));
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(moved.X, 0, moved.Z)), ahead) > 0.995f, $"walked {moved}, the view looks along {ahead}");

        // Keep walking for a long time: the back wall holds the player inside the floor.
        for (int i = 0; i < 600; i++) Frame(f, true, new Vector2(270, 300 + R));
        var end = player.Transform.Position;
        // The floor is centred on the origin, so half its size bounds each side; FloorSize.Y is
        // the depth along Z.
        Assert.InRange(end.Z, -Cafe1.Info.Room.FloorSize.Y / 2f, Cafe1.Info.Room.FloorSize.Y / 2f);
        Assert.InRange(end.X, -Cafe1.Info.Room.FloorSize.X / 2f, Cafe1.Info.Room.FloorSize.X / 2f);
        f.AssertNoErrors();
    }
}
