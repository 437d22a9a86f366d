/*
 * Checks when the hint object and the guiding arrow appear for a level's completion zone. Build
 * puts a camera, a coin counter, the zone, a level and the helper into one GameFixture and returns
 * them as a Rig. The tests then change the coins, the zone or the arrow and step the fixture,
 * because the helper's answer is read from activeSelf after a frame has run. The arrow is treated
 * as shared with other hints, so who showed it last matters as much as whether it is visible.
 */
using System.Numerics;
using CafeCarry.Engine;
using CafeCarry.Game.Core;
using CafeCarry.Game.Dining;
using CafeCarry.Game.Guidance;
using CafeCarry.Game.Upgrades;
using static CafeCarry.Game.Tests.KitchenTestWorld;

namespace CafeCarry.Game.Tests;

public class CompleteHelperTests
{
    /// <summary>
    /// One sixty-fourth is exact in binary floating point, so stepped times add up without
    /// rounding.
    /// </summary>
    private const float Dt = 1f / 64f;

    private sealed class Rig
    {
        public required GameFixture F;
        public required CompleteHelper Helper;
        public required UnlockArea Zone;
        public required CoinCount Coins;
        public required SceneObject Arrow;
        public required SceneObject Visual;
    }

    /// <summary>A camera at the origin looking along +Z, the completion zone in front of it or behind it.</summary>
    private static Rig Build(GameFixture f, int cost, bool zoneBehind = false)
    {
        LevelManager(f);
        var coins = f.Create(GameNames.CoinCount).Add<CoinCount>();
        var cam = f.Create("Camera");
        cam.Tag = "MainCamera";
        cam.Add<Camera>();
        var zone = Area("CompleteZone", cost);
        // X 2 keeps the zone off the camera's axis, and Z -15 puts it behind a camera that looks
        // along +Z.
        zone.Transform.Position = new Vector3(2, 0, zoneBehind ? -15 : 15);
        f.Add(zone.SceneObject);
        // The zone is handed to the level, while the helper below receives just the arrow and the
        // hint object.
        var level = f.Create("Level").Add<Level>(l => l.levelCompleteArea = zone);
        var arrow = f.Create("Arrow", new Vector3(0, 1, 0));
        var visual = f.Create("Hint");
        var helper = f.Create("CompleteHelper").Add<CompleteHelper>(h => { h.arrow = arrow; h.visualRoot = visual; });
        return new Rig { F = f, Helper = helper, Zone = zone, Coins = coins, Arrow = arrow, Visual = visual };
    }

    /// <summary>
    /// Equality is not enough: 100 coins against 100 show nothing, 101 do. In the half-paid row 60
    /// coins would cover the 50 still owed, yet the hint stays away because 60 is below 100.
    /// </summary>
    [Theory]
    [InlineData(100, 100, -1, false, false, false)]
    [InlineData(101, 100, -1, false, true, false)] // on screen: the visual alone
    [InlineData(101, 100, -1, true, true, true)]
    [InlineData(60, 100, 50, true, false, false)] // half paid: still compared with the full price
    [InlineData(0, 0, -1, true, false, false)]
    public void TheHintShowsOnlyWithMoreCoinsThanTheZonesFullPrice(int balance, int cost, int owed, bool behind, bool shown, bool arrow)
    {
        using var f = new GameFixture();
        var rig = Build(f, cost, behind);
        // Hidden beforehand, so a visible arrow at the end must be the helper's doing.
        rig.Arrow.SetActive(false);
        f.Step(1, Dt);
        // An owed value of -1 leaves amtLeft as the first step left it.
        if (owed >= 0) rig.Zone.amtLeft = owed;
        rig.Coins.AddCoins(balance);
        f.Step(1, Dt);

        Assert.Equal(shown, rig.Visual.activeSelf);
        Assert.Equal(arrow, rig.Arrow.activeSelf);
        if (shown)
        {
            Assert.Equal(rig.Zone.Transform.Position + new Vector3(0, 3, 0), rig.Visual.Transform.Position);
        }
        if (arrow)
        {
            // The arrow sits at height 1 and the zone at 0, so a zero Y shows the direction is
            // flattened. A dot product above 0.9999 allows under one degree of error.
            var forward = rig.Arrow.Transform.Forward;
            Assert.Equal(0f, forward.Y, 4);
            Assert.True(Vector3.Dot(forward, Vector3.Normalize(new Vector3(2, 0, -15))) > 0.9999f, $"points {forward}");
        }
        f.AssertNoErrors();
    }

    [Fact]
    public void TheArrowIsHiddenOnceWhenTheHintEndsAndOtherwiseLeftToOthers()
    {
        using var f = new GameFixture();
        var rig = Build(f, 100, zoneBehind: true);
        f.Step(1, Dt);
        Assert.True(rig.Arrow.activeSelf); // never shown by the hint, so not its to hide

        rig.Coins.AddCoins(150);
        f.Step(1, Dt);
        Assert.True(rig.Arrow.activeSelf);
        Assert.True(rig.Helper.WasShowingArrow);

        // Paying 50 of 150 leaves 100, which equals the price and so ends the hint.
        Assert.True(rig.Coins.UseCoins(50));
        f.Step(1, Dt);
        Assert.False(rig.Arrow.activeSelf);
        Assert.False(rig.Visual.activeSelf);
        Assert.False(rig.Helper.WasShowingArrow);

        rig.Arrow.SetActive(true); // another hint takes the shared arrow
        // Several frames pass, because a helper that hid the arrow on every frame without a hint
        // would take it from its new user.
        f.Step(5, Dt);
        Assert.True(rig.Arrow.activeSelf);
        f.AssertNoErrors();
    }

    [Fact]
    public void AZoneItsGroupHasNotRevealedGetsNoHint()
    {
        using var f = new GameFixture();
        var rig = Build(f, 100, zoneBehind: true);
        // 500 coins are ample for the price of 100, so the inactive zone is the one thing holding
        // the hint back.
        rig.Zone.SceneObject.SetActive(false);
        rig.Arrow.SetActive(false);
        rig.Coins.AddCoins(500);
        f.Step(3, Dt);
        Assert.False(rig.Visual.activeSelf);
        Assert.False(rig.Arrow.activeSelf);

        rig.Zone.SceneObject.SetActive(true);
        f.Step(1, Dt);
        Assert.True(rig.Visual.activeSelf);
        Assert.True(rig.Arrow.activeSelf);
        f.AssertNoErrors();
    }
}
