namespace Domeworks.Engine;

/// <summary>Something the front end draws, kept in an unordered list it can leave in constant time.</summary>
internal interface IRenderRegistered
{
    int RegistryIndex { get; set; }
}

/// <summary>A list of drawables with swap-removal; each item remembers its slot.</summary>
internal sealed class RenderRegistry<T> where T : class, IRenderRegistered
{
    private readonly List<T> _items = new();

    public IReadOnlyList<T> Items => _items;

    public void Add(T item)
    {
        if (item.RegistryIndex >= 0) return;
        item.RegistryIndex = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        var i = item.RegistryIndex;
        if (i < 0) return;
        var last = _items.Count - 1;
        _items[i] = _items[last];
        _items[i].RegistryIndex = i;
        _items.RemoveAt(last);
        item.RegistryIndex = -1;
    }
}
