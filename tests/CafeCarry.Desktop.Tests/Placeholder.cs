/*
 * Checks that the desktop assembly loads, by resolving its Program type.
 */
namespace CafeCarry.Desktop.Tests;

public class BuildTests
{
    [Fact]
    public void DesktopAssemblyLoads() => Assert.NotNull(typeof(CafeCarry.Desktop.Program).Assembly);
}
