/*
 * Tables of cases for the two decisions in GraphicsChoice: whether the automatic setting wants
 * multisampling for a given renderer name, and what a stored setting means for the window flags.
 */
using Contrail.Desktop.Hosting;
using Contrail.Desktop.Windowing;
using Raylib_cs;

namespace Contrail.Desktop.Tests.Hosting;

public class GraphicsChoiceTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData("softpipe", false)]
    [InlineData("Mesa X11 swrast", false)]
    [InlineData("GDI Generic", false)]
    [InlineData("Microsoft Basic Render Driver", false)]
    [InlineData("Google SwiftShader", false)]
    [InlineData("Apple Software Renderer", false)]
    [InlineData("", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    [InlineData("Apple M1", true)]
    public void Automatic_anti_aliasing_is_on_only_for_a_renderer_that_is_named_and_is_hardware(string renderer, bool multisampled)
    {
        Assert.Equal(multisampled, GraphicsChoice.AutomaticWantsMultisampling(renderer));
    }

    /// <summary>
    /// 0, 2 and 4 are explicit choices, and 2 and 4 give the same 4x hint. Other numbers, negative
    /// or huge ones included, are automatic and set no hint in the flags.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(2, true, false)]
    [InlineData(4, true, false)]
    [InlineData(-1, false, true)]
    [InlineData(3, false, true)]
    [InlineData(int.MaxValue, false, true)]
    public void A_stored_setting_picks_the_window_flags_and_anything_else_is_automatic(int setting, bool msaa, bool automatic)
    {
        // The mask looks at this one flag, so other flags in the result do not affect the test.
        Assert.Equal(msaa, (GraphicsChoice.FlagsFor(setting) & ConfigFlags.Msaa4xHint) != 0);
        Assert.Equal(automatic, GraphicsChoice.IsAutomatic(setting));
    }
}
