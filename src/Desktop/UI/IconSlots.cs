namespace Domeworks.Desktop.UI;

/// <summary>
/// Where each painted icon sits in the icon atlas: one slot per icon key and pixel size, packed on shelves
/// whose heights go in steps of <see cref="ShelfStep"/> pixels. A key seen again at the same size finds its slot and needs no painting; a new size is
/// a new slot. When nothing more fits, every slot is dropped at once and the icons still in use are painted
/// again as they are asked for: simpler than evicting one by one, and rare once the screen settles.
/// </summary>
internal sealed class IconSlots
{
    /// <summary>Free pixels between slots, so filtering never reads a neighbour.</summary>
    public const int Gap = 2;

    public const int ShelfStep = 8;

    private readonly Dictionary<(string Key, int Width, int Height), Slot> _slots = new();
    private readonly List<Shelf> _shelves = new();
    private int _nextShelfY = Gap;

    public IconSlots(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>How many times the atlas was emptied to make room.</summary>
    public int Resets { get; private set; }

    public int Count => _slots.Count;

    /// <summary>
    /// The slot for <paramref name="key"/> at <paramref name="width"/> × <paramref name="height"/> pixels;
    /// <paramref name="fresh"/> tells that it was just placed and must be painted. False when the size can
    /// never fit (the icon is then drawn without the atlas).
    /// </summary>
    public bool TryGet(string key, int width, int height, out Slot slot, out bool fresh)
    {
        fresh = false;
        if (width <= 0 || height <= 0 || width + 2 * Gap > Width || height + 2 * Gap > Height)
        {
            slot = default;
            return false;
        }

        if (_slots.TryGetValue((key, width, height), out slot)) return true;
        if (!TryPlace(width, height, out slot))
        {
            Clear();
            Resets++;
            TryPlace(width, height, out slot);
        }

        _slots[(key, width, height)] = slot;
        fresh = true;
        return true;
    }

    public void Clear()
    {
        _slots.Clear();
        _shelves.Clear();
        _nextShelfY = Gap;
    }

    private bool TryPlace(int width, int height, out Slot slot)
    {
        // Icons of nearly the same height share a shelf; the last shelf may be cut to what is left.
        var step = Math.Min((height + ShelfStep - 1) / ShelfStep * ShelfStep, Height - Gap - _nextShelfY);
        var best = -1;
        for (var i = 0; i < _shelves.Count; i++)
        {
            var shelf = _shelves[i];
            if (shelf.Height < height || shelf.Height > height + ShelfStep || shelf.UsedX + width + Gap > Width) continue;
            best = i;
            break;
        }

        if (best < 0)
        {
            if (step < height)
            {
                slot = default;
                return false;
            }

            _shelves.Add(new Shelf(_nextShelfY, step, Gap));
            _nextShelfY += step + Gap;
            best = _shelves.Count - 1;
        }

        var s = _shelves[best];
        slot = new Slot(s.UsedX, s.Y, width, height);
        _shelves[best] = s with { UsedX = s.UsedX + width + Gap };
        return true;
    }

    /// <summary>A painted icon's pixels in the atlas, from its top-left corner as painted.</summary>
    public readonly record struct Slot(int X, int Y, int Width, int Height);

    private readonly record struct Shelf(int Y, int Height, int UsedX);
}
