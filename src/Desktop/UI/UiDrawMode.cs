using Domeworks.Engine;
using Raylib_cs;

namespace Domeworks.Desktop.UI;

/// <summary>
/// How the 2D layer's next draws reach the screen. Flat shapes go through a fragment program that only
/// passes the vertex colour on: raylib's own program samples its white texture for every pixel of a
/// rectangle or circle, and on a software renderer that sampling is most of a panel's cost. Text and
/// pictures keep the textured program; pictures from the icon atlas are premultiplied. While an icon is
/// painted into the atlas, alpha is summed the premultiplied way too, so the atlas holds what the shapes
/// would have left on the screen. Each switch flushes raylib's batch, so callers ask for the mode they
/// need right before drawing and nothing changes when it is already set.
/// </summary>
internal static class UiDrawMode
{
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private const string FlatFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private static Shader _flat;
    private static bool _hasFlat;
    private static bool _flatOn;
    private static BlendMode _blend = BlendMode.Alpha;
    private static bool _painting;

    /// <summary>Compiles the flat program; without it every draw keeps the textured one.</summary>
    public static void Load(ILog log)
    {
        if (_hasFlat) return;
        var shader = Raylib.LoadShaderFromMemory(null, FlatFragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            log.Write(LogLevel.Warning, "The flat UI shader did not compile; shapes are drawn with the textured shader.");
            return;
        }

        _flat = shader;
        _hasFlat = true;
    }

    public static void Unload()
    {
        Reset();
        if (_hasFlat) Raylib.UnloadShader(_flat);
        _hasFlat = false;
    }

    /// <summary>Rectangles, circles, rings, lines and triangles in their vertex colours.</summary>
    public static void Shapes() => Set(_hasFlat, _painting ? BlendMode.CustomSeparate : BlendMode.Alpha);

    /// <summary>Textures with straight alpha: the font atlas.</summary>
    public static void Textured() => Set(false, _painting ? BlendMode.CustomSeparate : BlendMode.Alpha);

    /// <summary>Textures whose colour is already multiplied by their alpha: the icon atlas.</summary>
    public static void Premultiplied() => Set(false, BlendMode.AlphaPremultiply);

    /// <summary>Until <see cref="EndPainting"/>, draws sum alpha for an offscreen picture.</summary>
    public static void BeginPainting()
    {
        _painting = true;
        Textured();
    }

    public static void EndPainting()
    {
        _painting = false;
        Textured();
    }

    /// <summary>raylib's defaults again, for whatever draws after the 2D layer.</summary>
    public static void Reset()
    {
        _painting = false;
        Set(false, BlendMode.Alpha);
    }

    private static void Set(bool flat, BlendMode blend)
    {
        if (flat != _flatOn)
        {
            if (flat) Raylib.BeginShaderMode(_flat);
            else Raylib.EndShaderMode();
            _flatOn = flat;
        }

        if (blend == _blend) return;
        if (blend == BlendMode.CustomSeparate)
        {
            // Colour blends as usual; alpha adds what the source covers of what is left.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        }

        Raylib.BeginBlendMode(blend);
        _blend = blend;
    }
}
