/*
 * Checks how GlDriver.IsSoftwareRasterizer sorts renderer names. A software name must be found
 * inside longer text, such as llvmpipe followed by its LLVM version, so the match can't rest on
 * the word LLVM alone. Empty and null count as not software.
 */
using CafeCarry.Desktop.Rendering;

namespace CafeCarry.Desktop.Tests;

public class GlDriverTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("D3D12 (Microsoft Basic Render Driver)", true)]
    // GPU drivers that name the LLVM they compile shaders with are not software rasterizers.
    [InlineData("AMD Radeon RX 6700 XT (radeonsi, navi22, LLVM 15.0.7, DRM 3.49, 6.1.0)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_renderer_name_tells_a_software_rasterizer_from_a_gpu(string? name, bool software) =>
        Assert.Equal(software, GlDriver.IsSoftwareRasterizer(name));
}
