using System.Numerics;
using Domeworks.Desktop.Rendering;
using Domeworks.Desktop.Text;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Raylib_cs;
using EngineColor = Domeworks.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Domeworks.Desktop.UI;

/// <summary>
/// World-space labels (amounts over the bag, floating gains): each is projected through the last frame's
/// view and drawn flat on the screen in the interface font, as tall as its world size would look from there,
/// with a soft shadow. Labels behind the camera, or too small to read, are skipped; an icon goes before
/// the text, or alone when there is none. Labels of one sign move as one; signs are kept apart and off the
/// HUD by <see cref="LabelLayout"/>, the higher <see cref="Label.Priority"/> first.
/// </summary>
internal sealed class LabelRenderer
{
    public const float SmallestPixels = 4f;
    public const float LargestPixels = 160f;

    /// <summary>Label icons are painted at multiples of this many pixels and scaled down to their size.</summary>
    public const int IconStep = 6;

    private static readonly List<Rect> NoHud = new();

    private readonly GameFont _font;
    private readonly IconAtlas? _icons;
    private readonly LabelLayout _layout = new();
    private readonly Dictionary<Label, SceneObject> _signOf = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, int> _signIndex = new(ReferenceEqualityComparer.Instance);
    private Sign[] _signs = new Sign[32];
    private Pending[] _pending = new Pending[32];
    private int _signCount;
    private int _pendingCount;

    public LabelRenderer(GameFont font, IconAtlas? icons = null)
    {
        _font = font;
        _icons = icons;
    }

    public int DrawnLastFrame { get; private set; }

    public void Draw(World world, SceneRenderer scene, int width, int height, List<Rect>? hud = null)
    {
        DrawnLastFrame = 0;
        if (!scene.HasView || width <= 0 || height <= 0) return;
        var labels = world.Render.Labels;
        var view = scene.View;
        var forward = scene.ViewForward;
        var curvature = scene.Curvature;
        var pixelsPerUnitAtOne = height / (2f * MathF.Tan(view.FovY * 0.5f * MathF.PI / 180f));
        _pendingCount = 0;
        _signCount = 0;
        _signIndex.Clear();
        if (_signOf.Count > 4096) _signOf.Clear(); // a world that made that many has been replaced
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
            var box = Measure(text, icon, at, size);
            var sign = SignIndexOf(label, box, depth);
            if (_pendingCount == _pending.Length) Array.Resize(ref _pending, _pendingCount * 2);
            _pending[_pendingCount++] = new Pending(label, at, size, new EngineColor(label.Color.R, label.Color.G, label.Color.B, alpha), sign);
        }

        _layout.Clear();
        for (var s = 0; s < _signCount; s++) _layout.Add(_signs[s].Box, _signs[s].Priority, _signs[s].Depth);
        _layout.Arrange(hud ?? NoHud, width, height);
        for (var i = 0; i < _pendingCount; i++)
        {
            ref var item = ref _pending[i];
            var placement = _layout.Result(item.Sign);
            if (placement.Shown)
            {
                var center = _signs[item.Sign].Box.Center;
                var at = center + (item.At - center) * placement.Scale + new Vector2(placement.OffsetX, placement.OffsetY);
                DrawOne(item.Label.Text.AsSpan(), item.Label.Icon, at, item.Size * placement.Scale, item.Color);
                DrawnLastFrame++;
            }

            item = default;
        }
    }

    /// <summary>The labels one sign is made of share a box: the label's object, or its parent when the parent carries one too or a sibling at the same spot does.</summary>
    private int SignIndexOf(Label label, Rect box, float depth)
    {
        if (!_signOf.TryGetValue(label, out var key))
        {
            key = SignObjectOf(label.SceneObject);
            _signOf[label] = key;
        }

        if (_signIndex.TryGetValue(key, out var index))
        {
            ref var sign = ref _signs[index];
            var x = MathF.Min(sign.Box.X, box.X);
            var y = MathF.Min(sign.Box.Y, box.Y);
            sign.Box = new Rect(x, y, MathF.Max(sign.Box.XMax, box.XMax) - x, MathF.Max(sign.Box.YMax, box.YMax) - y);
            sign.Priority = Math.Max(sign.Priority, label.Priority);
            sign.Depth = MathF.Min(sign.Depth, depth);
            return index;
        }

        if (_signCount == _signs.Length) Array.Resize(ref _signs, _signCount * 2);
        _signs[_signCount] = new Sign { Box = box, Priority = label.Priority, Depth = depth };
        _signIndex[key] = _signCount;
        return _signCount++;
    }

    private static SceneObject SignObjectOf(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        if (parent is null) return obj;
        if (parent.SceneObject.GetComponent<Label>() is not null) return SignObjectOf(parent.SceneObject);
        var siblings = parent.Children;
        for (var i = 0; i < siblings.Count; i++)
        {
            var sibling = siblings[i].SceneObject;
            if (sibling != obj && sibling.GetComponent<Label>() is not null && Vector3.DistanceSquared(sibling.Transform.LocalPosition, obj.Transform.LocalPosition) < 1e-6f)
                return parent.SceneObject;
        }

        return obj;
    }

    /// <summary>The screen box the label takes, icon and text together, as <see cref="DrawOne"/> lays it out.</summary>
    private Rect Measure(ReadOnlySpan<char> text, string? icon, Vector2 center, float size)
    {
        var hasIcon = !string.IsNullOrEmpty(icon);
        var textWidth = text.IsEmpty ? 0f : _font.LineWidth(text, size);
        var iconSide = hasIcon ? size * 1.1f : 0f;
        var gap = hasIcon && textWidth > 0f ? size * 0.15f : 0f;
        var total = iconSide + gap + textWidth;
        var tall = MathF.Max(iconSide, textWidth > 0f ? _font.LineHeight(size) : 0f);
        return new Rect(center.X - total * 0.5f, center.Y - tall * 0.5f, total, tall);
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
            var rect = new Rectangle(x, center.Y - iconSide * 0.5f, iconSide, iconSide);
            // Labels change size with every step of the camera: painted in steps and scaled, not repainted each frame.
            var paint = LabelIconPaintSize(iconSide);
            if (_icons is not null && _icons.TryPrepare(icon!, paint, paint, true, _font, null, out var slot)) _icons.Draw(slot, rect, color, 0f);
            else IconPainter.Draw(icon!, rect, color, true, _font);
            x += iconSide + gap;
        }

        if (textWidth <= 0f) return;
        var top = center.Y - _font.LineHeight(size) * 0.5f;
        var shadow = MathF.Max(1f, size / 14f);
        _font.DrawLine(text, new Vector2(x + shadow, top + shadow), size, new RlColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 150f)));
        _font.DrawLine(text, new Vector2(x, top), size, UiRenderer.ToRl(color));
    }

    /// <summary>The painted side of a label's icon: the shown side rounded up to a step of <see cref="IconStep"/> pixels.</summary>
    internal static int LabelIconPaintSize(float side) => Math.Max(IconStep, (int)MathF.Ceiling(side / IconStep) * IconStep);

    private struct Sign
    {
        public Rect Box;
        public int Priority;
        public float Depth;
    }

    private record struct Pending(Label Label, Vector2 At, float Size, EngineColor Color, int Sign);
}
