/*
 * Feeds renderer names to SoftwareRasterizer.IsSoftware: the CPU renderers llvmpipe, softpipe and
 * swrast count as software, while GPU names, including one beginning with Mesa, and an empty name
 * do not.
 */
using Troopway.Platform.Host;

namespace Troopway.Tests.Host;

public sealed class SoftwareRasterizerTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 19.1.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer (swrast)", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void OnlyAGlDrawnOnTheCpuDrawsSingleSampled(string renderer, bool software) =>
        Assert.Equal(software, SoftwareRasterizer.IsSoftware(renderer));
}
