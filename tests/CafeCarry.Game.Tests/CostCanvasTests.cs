/*
 * Checks the label that shows a price, a level line, a ring and a message for a purchase area. The
 * tests take a label from the shared Label helper, call one of its methods and read back the text,
 * colour, position or active flags. No frame is stepped, so the label has to apply its changes
 * within the call itself. Price, level line and message are switched separately, and several tests
 * check that changing one leaves another alone.
 */
using System.Numerics;
using CafeCarry.Game.Upgrades;
using static CafeCarry.Game.Tests.KitchenTestWorld;

namespace CafeCarry.Game.Tests;

public class CostCanvasTests
{
    /// <summary>
    /// Negative values keep their sign and long ones get no group separator.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-3, "-3")]
    [InlineData(12345, "12345")]
    public void CostIsAPlainDecimal(int cost, string text)
    {
        using var f = new GameFixture();
        var label = Label(f);
        label.SetCost(cost);
        Assert.Equal(text, Text(label.costText));
    }

    [Theory]
    [InlineData(1, "LV1")]
    [InlineData(10, "LV10")]
    public void LevelLineReadsLvAndTheNumber(int level, string text)
    {
        using var f = new GameFixture();
        var label = Label(f);
        label.SetLevel(level);
        Assert.Equal(text, Text(label.levelText));
        // The same text field serves both states, so unlocking overwrites the level number.
        label.SetUnlock();
        Assert.Equal("Unlock", Text(label.levelText));
    }

    [Fact]
    public void RingIsDimOutsideAndBrightInsideKeepingItsColour()
    {
        using var f = new GameFixture();
        var label = Label(f);
        // Taken before any change, to show at the end that entering and leaving alter just the
        // alpha.
        var rgb = label.ring!.Color;
        Assert.Equal(70f / 255f, label.ring.Color.A);
        Assert.False(label.messageText!.SceneObject.activeSelf);

        label.EnterArea();
        // Repeated calls must not build up: the alpha is set to a fixed value, 220 of 255 inside
        // and 70 outside.
        label.EnterArea();
        Assert.Equal(220f / 255f, label.ring.Color.A);
        label.LeaveArea();
        label.LeaveArea();
        Assert.Equal(70f / 255f, label.ring.Color.A);
        Assert.Equal((rgb.R, rgb.G, rgb.B), (label.ring.Color.R, label.ring.Color.G, label.ring.Color.B));
    }

    [Fact]
    public void HideLeavesTheLevelLineAloneCentredAndShowPutsItBack()
    {
        using var f = new GameFixture();
        var label = Label(f);
        // Hide moves the level text's parent, so the whole block is centred in X and Y while its
        // depth of -1.2 stays.
        var block = label.levelText!.Transform.Parent!;

        label.Hide();
        Assert.False(label.costText!.SceneObject.activeSelf);
        Assert.False(label.ring!.SceneObject.activeSelf);
        Assert.False(label.coin!.activeSelf);
        Assert.Equal(new Vector3(0f, 0f, -1.2f), block.LocalPosition);

        label.Show();
        Assert.True(label.costText.SceneObject.activeSelf && label.ring.SceneObject.activeSelf && label.coin.activeSelf);
        Assert.Equal(new Vector3(-9.24f, -15.3f, -1.2f), block.LocalPosition);

        label.HideLevel();
        Assert.False(label.level!.activeSelf);
        label.ShowLevel();
        Assert.True(label.level.activeSelf);
    }

    [Fact]
    public void LockedMessageReplacesThePriceAndShowDoesNotHideIt()
    {
        using var f = new GameFixture();
        var label = Label(f);
        label.SetLockedMessage("MAX");
        Assert.True(label.messageText!.SceneObject.activeSelf);
        Assert.Equal("MAX", label.messageText.Text);
        Assert.False(label.costText!.SceneObject.activeSelf);
        Assert.False(label.coin!.activeSelf);

        // Show brings the price back after Hide, but it must not clear a locked message.
        label.Show();
        Assert.True(label.messageText.SceneObject.activeSelf);
        f.AssertNoErrors();
    }
}
