/*
 * Checks how software drawing is recognised, from the machine's surroundings by LikelySoftware and
 * from a renderer's name by GlInfo.IsSoftware. LikelySoftware takes its variable lookup and path
 * check as delegates, so the tests describe a machine without touching the real one.
 */
using Winery.Desktop.Window;

namespace Winery.Desktop.Tests.Window;

public sealed class RendererGuessTests
{
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData("1", null, true, true)]
    [InlineData("0", null, true, false)]
    [InlineData(null, "llvmpipe", true, true)]
    [InlineData(null, "radeonsi", true, false)]
    public void Mesa_told_to_draw_in_software_means_software(string? forced, string? driver, bool gpuNode, bool expected)
    {
        var vars = new Dictionary<string, string?> { ["LIBGL_ALWAYS_SOFTWARE"] = forced, ["GALLIUM_DRIVER"] = driver };
        // The GPU node is present in each row, so only the variables can turn the answer to true.
        Assert.Equal(expected, RendererGuess.LikelySoftware(n => vars.GetValueOrDefault(n), p => gpuNode && p == "/dev/dri"));
    }

    [Fact]
    public void A_linux_machine_without_gpu_device_nodes_draws_in_software()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(RendererGuess.LikelySoftware(_ => null, _ => false));
        Assert.False(RendererGuess.LikelySoftware(_ => null, p => p == "/dev/nvidia0"));
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData(null, false)]
    public void Renderer_names_tell_software_from_hardware(string? name, bool software)
    {
        // The Radeon name mentions LLVM too, so that word alone must not count as software.
        Assert.Equal(software, GlInfo.IsSoftware(name));
    }
}
