/*
 * Checks that software rasteriser names are recognised, and that hardware names and null are not.
 */
namespace Engine.Desktop.Tests;

public sealed class GlxSubBufferCopyTests
{
    /// <summary>
    /// The radeonsi name also contains "LLVM", so matching on that word alone would fail here.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49, 6.1.0)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData(null, false)]
    public void PartialCopiesAreForSoftwareRasterisersOnly(string? renderer, bool software) =>
        Assert.Equal(software, GlxSubBufferCopy.IsSoftwareRenderer(renderer));
}
