namespace Domeworks.Desktop.Rendering;

/// <summary>Whether the window asks for multisampling: by the renderer (auto), always, or never.</summary>
public enum MsaaMode
{
    Auto,
    On,
    Off,
}

/// <summary>How edges are smoothed: 4× multisampling in the window, or a filter over the finished 3D picture.</summary>
public readonly record struct AntiAliasingPlan(bool Msaa, bool Fxaa);

/// <summary>
/// Picks the anti-aliasing for a renderer. Multisampling quadruples the fragments a software rasteriser
/// shades, which is most of a frame there, so such renderers get the post filter instead.
/// </summary>
public static class AntiAliasing
{
    /// <summary>The names Mesa's CPU rasterisers give themselves in GL_RENDERER.</summary>
    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast"];

    public static bool IsSoftwareRenderer(string? glRenderer)
    {
        if (string.IsNullOrEmpty(glRenderer)) return false;
        foreach (var name in SoftwareNames)
        {
            if (glRenderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        }

        return false;
    }

    /// <summary>
    /// The flag for this run wins over the setting. Auto multisamples unless the renderer is a software one
    /// (an unknown renderer counts as hardware). Without multisampling the filter smooths the edges unless
    /// it is switched off.
    /// </summary>
    public static AntiAliasingPlan Choose(string? glRenderer, MsaaMode setting, MsaaMode? flag, bool fxaaSetting)
    {
        var mode = flag ?? setting;
        var msaa = mode switch
        {
            MsaaMode.On => true,
            MsaaMode.Off => false,
            _ => !IsSoftwareRenderer(glRenderer),
        };
        return new AntiAliasingPlan(msaa, !msaa && fxaaSetting);
    }

    public static MsaaMode? Parse(string? value) => value switch
    {
        "auto" => MsaaMode.Auto,
        "on" => MsaaMode.On,
        "off" => MsaaMode.Off,
        _ => null,
    };

    public static string Name(MsaaMode mode) => mode switch
    {
        MsaaMode.On => "on",
        MsaaMode.Off => "off",
        _ => "auto",
    };
}
