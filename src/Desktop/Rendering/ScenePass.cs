using System.Diagnostics;
using Domeworks.Engine;
using Raylib_cs;

namespace Domeworks.Desktop.Rendering;

/// <summary>
/// Draws the 3D pass the way the renderer affords: straight to the (multisampled) screen, or into the
/// offscreen picture while the edge filter is on or the render scale is below 1. Without multisampling the
/// frame's work (tick and drawing, up to the end of the GL work) is timed and sets the render scale.
/// While something covers the whole window (a full-screen advertisement) the world is not drawn again: the
/// last picture of it stays under the cover.
/// </summary>
internal sealed class ScenePass : IDisposable
{
    /// <summary>The share of the target frame time the work may take; the rest goes to presenting and pacing.</summary>
    public const float BudgetShare = 0.85f;

    private readonly SceneTarget _target;
    private readonly AdaptiveScale _scale;
    private readonly ILog _log;
    private long _frameStart;
    private bool _drewWorld;
    private HeldPicture _held;

    public ScenePass(AntiAliasingPlan plan, bool adaptiveResolution, int targetFps, ILog log)
    {
        Plan = plan;
        _log = log;
        _target = new SceneTarget(log);
        // Multisampling lives in the screen's own buffer, so only the offscreen path can change its resolution.
        // A software renderer starts with the cheap picture: its first seconds (new shaders, a new world)
        // are its slowest, and it rises as soon as the frames show room.
        var software = AntiAliasing.IsSoftwareRenderer(GlInfo.Renderer());
        _scale = new AdaptiveScale(1000f / Math.Max(1, targetFps) * BudgetShare, adaptiveResolution && !plan.Msaa, plan.Fxaa, startLow: software);
        if (_scale.Scale < 1f) log.Write(LogLevel.Info, $"The 3D view starts at {_scale.Scale:0.0} of the window's resolution and rises while the frames have room.");
    }

    public AntiAliasingPlan Plan { get; }

    public float Scale => _scale.Scale;

    public void FrameStarted() => _frameStart = Stopwatch.GetTimestamp();

    /// <param name="covered">The window is covered this frame, so the world behind may stay as it was.</param>
    public void Draw(SceneRenderer scene, World world, int width, int height, float seconds, bool covered = false)
    {
        var scale = _scale.Scale;
        var filter = _scale.Filter;
        if (_held.MayKeep(covered, _target.Fits(width, height, scale)))
        {
            _drewWorld = false;
            _target.Present(width, height, filter);
            return;
        }

        _drewWorld = true;
        if (!covered && !filter && scale >= 0.999f)
        {
            _held.DrewOnScreen();
            scene.Draw(world, width, height, seconds);
            return;
        }

        _target.Begin(width, height, scale);
        scene.Draw(world, _target.Width, _target.Height, seconds);
        _target.End();
        _held.DrewOffscreen();
        _target.Present(width, height, filter);
    }

    /// <summary>Called once the frame is drawn, before the buffers swap.</summary>
    public void FrameDrawn()
    {
        // A frame that kept the last picture says nothing of what drawing the world costs.
        if (!_scale.Enabled || !_drewWorld) return;
        Rlgl.DrawRenderBatchActive();
        GlInfo.Finish();
        var ms = (float)Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;
        var filter = _scale.Filter;
        var scale = _scale.Scale;
        if (!_scale.Record(ms)) return;
        if (filter != _scale.Filter) _log.Write(LogLevel.Info, _scale.Filter ? "The edge filter is back on." : "The edge filter is off while the frame is over its budget.");
        if (scale != _scale.Scale) _log.Write(LogLevel.Info, $"The 3D view now renders at {_scale.Scale:0.0} of the window's resolution.");
    }

    public void Dispose() => _target.Dispose();
}
