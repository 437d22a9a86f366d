/*
 * Checks that a static WorldLocal field holds one value per Runtime. Constructing a Runtime makes
 * it current, MakeCurrent switches back, and a new world reads null or the 0.1 its factory
 * supplies.
 */
using CafeCarry.Engine;

namespace CafeCarry.Engine.Tests;

public class WorldLocalTests
{
    private static readonly WorldLocal<string?> name = new();
    private static readonly WorldLocal<float> speed = new(static () => 0.1f);

    [Fact]
    public void EachWorldKeepsItsOwnValueAndANewWorldStartsFromTheInitialOne()
    {
        var a = new Runtime();
        name.Value = "a";
        speed.Value = 2f;
        var b = new Runtime();
        Assert.Null(name.Value);
        Assert.Equal(0.1f, speed.Value);
        name.Value = "b";

        a.MakeCurrent();
        Assert.Equal("a", name.Value);
        Assert.Equal(2f, speed.Value);
        b.MakeCurrent();
        Assert.Equal("b", name.Value);
    }
}
