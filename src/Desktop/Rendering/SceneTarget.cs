using System.Numerics;
using Domeworks.Engine;
using Raylib_cs;

namespace Domeworks.Desktop.Rendering;

/// <summary>
/// The offscreen picture of the 3D pass, for renderers without multisampling: drawn at the render scale,
/// then put on the screen at full size, through the edge filter when it is on. The UI is drawn after, on
/// the screen itself, so it stays sharp.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    private readonly Shader _copy;
    private readonly Shader _fxaa;
    private readonly int _texelSize;
    private RenderTexture2D _target;
    private bool _has;

    public SceneTarget(ILog log)
    {
        _copy = Load("picture copy", PostShaderSources.CopyFragment, log);
        _fxaa = Load("edge filter", PostShaderSources.FxaaFragment, log);
        _texelSize = Raylib.GetShaderLocation(_fxaa, "texelSize");
    }

    /// <summary>The size of the offscreen picture.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Whether the picture is the one <see cref="Begin"/> would draw into for this screen and scale.</summary>
    public bool Fits(int screenWidth, int screenHeight, float scale) =>
        _has && Width == SizeAt(screenWidth, scale) && Height == SizeAt(screenHeight, scale);

    private static int SizeAt(int screen, float scale) => Math.Max(1, (int)MathF.Round(screen * scale));

    /// <summary>Starts drawing into a picture of the screen's size times <paramref name="scale"/>.</summary>
    public void Begin(int screenWidth, int screenHeight, float scale)
    {
        var width = SizeAt(screenWidth, scale);
        var height = SizeAt(screenHeight, scale);
        if (!_has || width != Width || height != Height)
        {
            if (_has) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
            _has = true;
            Width = width;
            Height = height;
        }

        Raylib.BeginTextureMode(_target);
    }

    public void End() => Raylib.EndTextureMode();

    /// <summary>The picture over the whole screen (a render texture is stored upside down, hence the flipped source).</summary>
    public void Present(int screenWidth, int screenHeight, bool fxaa)
    {
        var shader = fxaa ? _fxaa : _copy;
        if (fxaa && _texelSize >= 0) Raylib.SetShaderValue(_fxaa, _texelSize, new Vector2(1f / Width, 1f / Height), ShaderUniformDataType.Vec2);
        // It covers the screen: no blending, so nothing is read back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(shader);
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, screenWidth, screenHeight),
            Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (_has) Raylib.UnloadRenderTexture(_target);
        _has = false;
        Unload(_copy);
        Unload(_fxaa);
    }

    private static Shader Load(string name, string fragment, ILog log)
    {
        var shader = Raylib.LoadShaderFromMemory(null, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            log.Write(LogLevel.Error, $"The {name} shader did not compile; the picture is drawn with the plain shader.");
        }

        return shader;
    }

    private static void Unload(Shader shader)
    {
        if (shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(shader);
    }
}
