/*
 * Pins down how edge smoothing is chosen and how the graphics settings get through JSON. The
 * choice is tested as a table of renderer name, saved setting, command flag and filter setting
 * against the expected plan. The settings are parsed from good, partly bad and wholly bad text,
 * then written and read back.
 */
using Domeworks.Desktop.Rendering;
using Domeworks.Desktop.Window;

namespace Domeworks.Desktop.Tests;

public class AntiAliasingTests
{
    /// <summary>
    /// A renderer that draws on the processor; under Auto it gets the filter instead of
    /// multisampling.
    /// </summary>
    private const string Llvmpipe = "llvmpipe (LLVM 15.0.6, 256 bits)";
    private const string Hardware = "NVIDIA GeForce RTX 3060/PCIe/SSE2";

    /// <summary>
    /// A flag that is present replaces the setting, even when it is Auto; null means no flag. On
    /// and Off then decide multisampling, and Auto goes by the renderer, with an unknown or empty
    /// name treated like hardware. The filter is on only if its setting is on and multisampling is
    /// off. So Hardware with setting Off and flag Auto resolves to Auto, which gives multisampling
    /// and no filter.
    /// </summary>
    public static TheoryData<string?, MsaaMode, MsaaMode?, bool, bool, bool> Choices => new()
    {
        // renderer, setting, flag, filter setting -> multisampling, filter
        { Llvmpipe, MsaaMode.Auto, null, true, false, true },
        { "Gallium 0.4 on softpipe", MsaaMode.Auto, null, true, false, true },
        { "Software Rasterizer (SWRAST)", MsaaMode.Auto, null, true, false, true },
        { Hardware, MsaaMode.Auto, null, true, true, false },
        { "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", MsaaMode.Auto, null, true, true, false },
        { null, MsaaMode.Auto, null, true, true, false },
        { "", MsaaMode.Auto, null, true, true, false },
        { Llvmpipe, MsaaMode.Auto, null, false, false, false },
        // The flag wins over the setting, in both directions.
        { Llvmpipe, MsaaMode.Auto, MsaaMode.On, true, true, false },
        { Hardware, MsaaMode.Auto, MsaaMode.Off, true, false, true },
        { Hardware, MsaaMode.Off, MsaaMode.Auto, true, true, false },
        { Llvmpipe, MsaaMode.On, MsaaMode.Auto, true, false, true },
        // The setting alone.
        { Llvmpipe, MsaaMode.On, null, true, true, false },
        { Hardware, MsaaMode.Off, null, true, false, true },
        { Hardware, MsaaMode.Off, null, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_renderer_the_setting_and_the_flag_pick_the_smoothing(string? renderer, MsaaMode setting, MsaaMode? flag, bool fxaaSetting,
        bool msaa, bool fxaa)
    {
        Assert.Equal(new AntiAliasingPlan(msaa, fxaa), AntiAliasing.Choose(renderer, setting, flag, fxaaSetting));
    }

    /// <summary>
    /// A missing key takes its default without being reported, as in the second row. A value of the
    /// wrong type or an unknown word also takes its default but sets the unreadable flag, and its
    /// neighbours survive: "sometimes" becomes Auto while adaptiveResolution stays false. Valid
    /// JSON that is not an object counts as unreadable too.
    /// </summary>
    [Theory]
    [InlineData("""{"msaa": "off", "fxaa": false, "adaptiveResolution": false}""", MsaaMode.Off, false, false, false)]
    [InlineData("""{"msaa": "on"}""", MsaaMode.On, true, true, false)]
    [InlineData("""{"msaa": "sometimes", "adaptiveResolution": false}""", MsaaMode.Auto, true, false, true)]
    [InlineData("""{"msaa": 4, "fxaa": "yes"}""", MsaaMode.Auto, true, true, true)]
    [InlineData("not json", MsaaMode.Auto, true, true, true)]
    [InlineData("[]", MsaaMode.Auto, true, true, true)]
    public void Settings_keep_each_readable_value_and_default_the_rest(string json, MsaaMode msaa, bool fxaa, bool adaptive, bool unreadable)
    {
        var settings = GraphicsSettings.Parse(json, out var bad);
        Assert.Equal(new GraphicsSettings(msaa, fxaa, adaptive), settings);
        Assert.Equal(unreadable, bad);
    }

    [Fact]
    public void Settings_written_are_read_back_the_same()
    {
        // Each value differs from its default (Auto, true, true), so a field lost in writing or
        // reading shows up as a mismatch.
        var settings = new GraphicsSettings(MsaaMode.On, false, false);
        Assert.Equal(settings, GraphicsSettings.Parse(settings.ToJson(), out var bad));
        Assert.False(bad);
    }
}
