/*
 * Checks that GlRenderer.IsSoftware tells CPU rasterizers from GPUs by the driver's renderer
 * string; the AMD row mentions LLVM yet must count as hardware, so that word alone cannot decide.
 */
using Swarmhold.Desktop.Rendering;

namespace Swarmhold.Tests.Desktop;

public class GlRendererTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("unknown", false)]
    public void Software_drivers_are_told_from_real_gpus(string renderer, bool software) =>
        Assert.Equal(software, GlRenderer.IsSoftware(renderer));
}
