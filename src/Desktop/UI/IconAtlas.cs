using System.Numerics;
using Domeworks.Desktop.Text;
using Domeworks.Engine;
using Raylib_cs;
using EngineColor = Domeworks.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Domeworks.Desktop.UI;

/// <summary>
/// Icons painted once into an offscreen texture and then drawn as one quad each. An icon is built from
/// tens of shapes and hundreds of small triangles, and a software renderer pays for every triangle; the
/// quad costs two. An icon is painted in white at the pixel size it is shown at (again only when that
/// size changes) and tinted as it is drawn, so colour changes and fades cost nothing. The pictures that
/// move by themselves (the spinner, the twinkling starfield) are drawn as before.
/// </summary>
internal sealed class IconAtlas : IDisposable
{
    public const int Side = 2048;

    private readonly IconSlots _slots = new(Side, Side);
    private RenderTexture2D _target;
    private bool _has;

    public IconAtlas(ILog log)
    {
        _target = Raylib.LoadRenderTexture(Side, Side);
        if (_target.Id == 0 || _target.Texture.Id == 0)
        {
            log.Write(LogLevel.Warning, "The icon atlas could not be made; icons are drawn shape by shape.");
            return;
        }

        _has = true;
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Raylib.EndTextureMode();
    }

    /// <summary>Times the atlas was emptied to make room (for the overlay and tests of a long run).</summary>
    public int Resets => _slots.Resets;

    /// <summary>Whether a key is drawn from the atlas: everything but the pictures that change by themselves.</summary>
    public static bool Caches(string key) =>
        key != IconPainter.Spinner && key != global::PlanetSelectionPanelUi.StarfieldSprite;

    /// <summary>
    /// The icon's slot, painted at <paramref name="paintWidth"/> × <paramref name="paintHeight"/> pixels (the
    /// shown size for crisp pixels, or a rounded-up step for labels that scale every frame) when it is not
    /// there yet. False when it cannot come from the atlas; the caller then draws it shape by shape. A
    /// scissor box in use (screen pixels, top-left origin) is given as <paramref name="clip"/>: painting
    /// lifts it and puts it back.
    /// </summary>
    public bool TryPrepare(string key, int paintWidth, int paintHeight, bool preserveAspect, GameFont font, Rectangle? clip, out IconSlots.Slot slot)
    {
        if (!_has || !Caches(key) || !_slots.TryGet(key, paintWidth, paintHeight, out slot, out var fresh))
        {
            slot = default;
            return false;
        }

        if (fresh) Paint(key, slot, preserveAspect, font, clip);
        return true;
    }

    /// <summary>A prepared icon as one quad over <paramref name="dest"/>, tinted, turned about its centre.</summary>
    public void Draw(in IconSlots.Slot slot, Rectangle dest, EngineColor tint, float rotationDegrees)
    {
        UiDrawMode.Premultiplied();
        // Painting happens y-down while the texture's rows run upwards, hence the flipped source.
        var source = new Rectangle(slot.X, Side - slot.Y - slot.Height, slot.Width, -slot.Height);
        var half = new Vector2(dest.Width * 0.5f, dest.Height * 0.5f);
        var at = new Rectangle(dest.X + half.X, dest.Y + half.Y, dest.Width, dest.Height);
        // Screen y points down, so a widget's counter-clockwise angle turns the other way here.
        Raylib.DrawTexturePro(_target.Texture, source, at, half, -rotationDegrees, Premultiply(tint));
    }

    public void Dispose()
    {
        if (_has) Raylib.UnloadRenderTexture(_target);
        _has = false;
    }

    private void Paint(string key, in IconSlots.Slot slot, bool preserveAspect, GameFont font, Rectangle? clip)
    {
        Raylib.BeginTextureMode(_target);
        Rlgl.DisableScissorTest();
        // Clear the slot and its border: after a reset it may hold another icon's pixels.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(slot.X - 1, Side - slot.Y - slot.Height - 1, slot.Width + 2, slot.Height + 2);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();

        UiDrawMode.BeginPainting();
        var r = new Rectangle(slot.X, slot.Y, slot.Width, slot.Height);
        if (PlanetMapIcons.Handles(key)) PlanetMapIcons.Draw(key, r, EngineColor.White, 0f, font);
        else IconPainter.Draw(key, r, EngineColor.White, preserveAspect, font);
        UiDrawMode.EndPainting();
        Raylib.EndTextureMode();

        if (clip is { } c)
        {
            Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
        }
    }

    /// <summary>The tint as the premultiplied blend wants it: colour already scaled by alpha.</summary>
    internal static RlColor Premultiply(EngineColor tint)
    {
        var a = Math.Clamp(tint.A, 0f, 1f);
        return new RlColor(
            (byte)(Math.Clamp(tint.R, 0f, 1f) * a * 255f + 0.5f),
            (byte)(Math.Clamp(tint.G, 0f, 1f) * a * 255f + 0.5f),
            (byte)(Math.Clamp(tint.B, 0f, 1f) * a * 255f + 0.5f),
            (byte)(a * 255f + 0.5f));
    }
}
