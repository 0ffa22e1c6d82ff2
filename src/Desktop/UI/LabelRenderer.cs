using System.Numerics;
using Domeworks.Desktop.Rendering;
using Domeworks.Desktop.Text;
using Domeworks.Engine;
using Raylib_cs;
using EngineColor = Domeworks.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Domeworks.Desktop.UI;

/// <summary>
/// World-space labels (amounts over the bag, floating gains): each is projected through the last frame's
/// view and drawn flat on the screen in the interface font, as tall as its world size would look from there,
/// with a soft shadow. Labels behind the camera, or too small to read, are skipped; an icon goes before
/// the text, or alone when there is none.
/// </summary>
internal sealed class LabelRenderer
{
    public const float SmallestPixels = 4f;
    public const float LargestPixels = 160f;

    private readonly GameFont _font;

    public LabelRenderer(GameFont font) => _font = font;

    public int DrawnLastFrame { get; private set; }

    public void Draw(World world, SceneRenderer scene, int width, int height)
    {
        DrawnLastFrame = 0;
        if (!scene.HasView || width <= 0 || height <= 0) return;
        var labels = world.Render.Labels;
        var view = scene.View;
        var forward = scene.ViewForward;
        var curvature = scene.Curvature;
        var pixelsPerUnitAtOne = height / (2f * MathF.Tan(view.FovY * 0.5f * MathF.PI / 180f));
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (!label.Visible || label.IsDestroyed || !label.SceneObject.ActiveInHierarchy) continue;
            var alpha = label.Color.A * label.Alpha;
            if (alpha <= 0.004f) continue;
            var text = label.Text.AsSpan();
            var icon = label.Icon;
            if (text.IsEmpty && string.IsNullOrEmpty(icon)) continue;

            var p = GlSpace.ToGl(label.WorldPosition);
            var dx = p.X - view.Position.X;
            var dz = p.Z - view.Position.Z;
            p.Y -= (dx * dx + dz * dz) * curvature;
            var depth = Vector3.Dot(p - view.Position, forward);
            if (depth < 0.05f || !float.IsFinite(depth)) continue; // behind the camera

            var size = label.Size * pixelsPerUnitAtOne / depth;
            if (size < SmallestPixels || !float.IsFinite(size)) continue;
            size = MathF.Min(size, LargestPixels);
            var at = Raylib.GetWorldToScreenEx(p, view, width, height);
            DrawOne(text, icon, at, size, new EngineColor(label.Color.R, label.Color.G, label.Color.B, alpha));
            DrawnLastFrame++;
        }
    }

    private void DrawOne(ReadOnlySpan<char> text, string? icon, Vector2 center, float size, EngineColor color)
    {
        var hasIcon = !string.IsNullOrEmpty(icon);
        var textWidth = text.IsEmpty ? 0f : _font.LineWidth(text, size);
        var iconSide = hasIcon ? size * 1.1f : 0f;
        var gap = hasIcon && textWidth > 0f ? size * 0.15f : 0f;
        var total = iconSide + gap + textWidth;
        var x = center.X - total * 0.5f;
        if (hasIcon)
        {
            IconPainter.Draw(icon!, new Rectangle(x, center.Y - iconSide * 0.5f, iconSide, iconSide), color, true, _font);
            x += iconSide + gap;
        }

        if (textWidth <= 0f) return;
        var top = center.Y - _font.LineHeight(size) * 0.5f;
        var shadow = MathF.Max(1f, size / 14f);
        _font.DrawLine(text, new Vector2(x + shadow, top + shadow), size, new RlColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 150f)));
        _font.DrawLine(text, new Vector2(x, top), size, UiRenderer.ToRl(color));
    }
}
