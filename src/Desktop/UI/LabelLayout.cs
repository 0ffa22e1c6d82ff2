using Domeworks.Engine.UI;

namespace Domeworks.Desktop.UI;

/// <summary>
/// Keeps world labels apart on the screen: boxes are placed in order of priority (then nearest first), each
/// at its own spot when that is free of the boxes already placed, of the HUD's rectangles and of the screen
/// edge, else nudged up, down or sideways a little, else shrunk and tried again, else faded out. The first box always
/// shows, shifted off the HUD when it can be. Arrays grow to the most labels seen and stay: nothing is
/// allocated per frame.
/// </summary>
internal sealed class LabelLayout
{
    /// <summary>The scale a crowded label may shrink to before it gives way.</summary>
    public const float ShrunkScale = 0.7f;

    /// <summary>Free space kept round each box, in pixels.</summary>
    public const float Gap = 2f;

    /// <summary>How many half-heights a label may move from its anchor before it rather shrinks or fades.</summary>
    private const int MaxSteps = 4;

    /// <summary>How many half-widths a label may move sideways.</summary>
    private const int SideSteps = 2;

    private Entry[] _entries = new Entry[32];
    private int[] _order = new int[32];
    private Rect[] _placed = new Rect[32];
    private int _count;
    private int _placedCount;

    public int Count => _count;

    public void Clear() => _count = 0;

    /// <summary>Adds a box as it would be drawn untouched; returns its index for <see cref="Result"/>.</summary>
    public int Add(Rect box, int priority, float depth)
    {
        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, _count * 2);
            Array.Resize(ref _order, _count * 2);
            Array.Resize(ref _placed, _count * 2);
        }

        _entries[_count] = new Entry(box, priority, depth);
        return _count++;
    }

    /// <summary>Where box <paramref name="index"/> goes: its shift, its scale about its centre, and whether it shows.</summary>
    public Placement Result(int index) => _entries[index].Placement;

    public void Arrange(IReadOnlyList<Rect> hud, float screenWidth, float screenHeight)
    {
        for (var i = 0; i < _count; i++) _order[i] = i;
        SortByPriority();
        _placedCount = 0;
        for (var k = 0; k < _count; k++)
        {
            ref var e = ref _entries[_order[k]];
            if (TryPlace(ref e, 1f, hud, screenWidth, screenHeight) || TryPlace(ref e, ShrunkScale, hud, screenWidth, screenHeight)) continue;
            if (k == 0)
            {
                // The label that matters most stays, even where nothing is free.
                e.Placement = new Placement(0f, 0f, 1f, true);
                _placed[_placedCount++] = e.Box;
                continue;
            }

            e.Placement = new Placement(0f, 0f, 1f, false);
        }
    }

    private bool TryPlace(ref Entry e, float scale, IReadOnlyList<Rect> hud, float screenWidth, float screenHeight)
    {
        var box = e.Box;
        var w = box.Width * scale;
        var h = box.Height * scale;
        var x = box.X + (box.Width - w) * 0.5f;
        var y = box.Y + (box.Height - h) * 0.5f;
        var step = MathF.Max(1f, h * 0.5f);
        for (var s = 0; s <= MaxSteps * 2; s++)
        {
            // 0, up 1, down 1, up 2, down 2 ...: up first, since labels sit over what they name.
            var n = (s + 1) / 2;
            var dy = s == 0 ? 0f : (s % 2 == 1 ? -n : n) * step;
            if (TryAt(ref e, x, y, 0f, dy, w, h, scale, hud, screenWidth, screenHeight)) return true;
        }

        // Then sideways, for a label pressed against a corner piece of the HUD.
        var side = MathF.Max(1f, w * 0.5f);
        for (var s = 1; s <= SideSteps * 2; s++)
        {
            var n = (s + 1) / 2;
            var dx = (s % 2 == 1 ? -n : n) * side;
            if (TryAt(ref e, x, y, dx, 0f, w, h, scale, hud, screenWidth, screenHeight)) return true;
        }

        return false;
    }

    private bool TryAt(ref Entry e, float x, float y, float dx, float dy, float w, float h, float scale, IReadOnlyList<Rect> hud, float screenWidth, float screenHeight)
    {
        var candidate = new Rect(x + dx, y + dy, w, h);
        if (!Fits(candidate, hud, screenWidth, screenHeight)) return false;
        e.Placement = new Placement(dx, dy, scale, true);
        _placed[_placedCount++] = candidate;
        return true;
    }

    private bool Fits(Rect r, IReadOnlyList<Rect> hud, float screenWidth, float screenHeight)
    {
        if (r.Y < 0f || r.YMax > screenHeight || r.X < 0f || r.XMax > screenWidth) return false;
        for (var i = 0; i < hud.Count; i++)
        {
            if (Overlaps(r, hud[i], 0f)) return false;
        }

        for (var i = 0; i < _placedCount; i++)
        {
            if (Overlaps(r, _placed[i], Gap)) return false;
        }

        return true;
    }

    public static bool Overlaps(Rect a, Rect b, float gap) =>
        a.X < b.XMax + gap && b.X < a.XMax + gap && a.Y < b.YMax + gap && b.Y < a.YMax + gap;

    /// <summary>Insertion sort: higher priority first, then the nearer; labels are few.</summary>
    private void SortByPriority()
    {
        for (var i = 1; i < _count; i++)
        {
            var item = _order[i];
            var j = i - 1;
            while (j >= 0 && Before(item, _order[j]))
            {
                _order[j + 1] = _order[j];
                j--;
            }

            _order[j + 1] = item;
        }
    }

    private bool Before(int a, int b)
    {
        var ea = _entries[a];
        var eb = _entries[b];
        return ea.Priority != eb.Priority ? ea.Priority > eb.Priority : ea.Depth < eb.Depth;
    }

    private record struct Entry(Rect Box, int Priority, float Depth)
    {
        public Placement Placement { get; set; }
    }

    public readonly record struct Placement(float OffsetX, float OffsetY, float Scale, bool Shown);
}
