/*
 * Touching one content type is enough to show that its assembly builds and loads.
 */
namespace CafeCarry.Game.Tests;

public class BuildTests
{
    [Fact]
    public void GameAssemblyLoads() => Assert.NotNull(typeof(CafeCarry.Content.ContentInfo).Assembly);
}
