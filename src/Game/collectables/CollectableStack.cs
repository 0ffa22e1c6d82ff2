using System.Numerics;
using Domeworks.Engine;
using TorvinStack;

/// <summary>
/// A neat pile of items in a box-shaped grid (the village's money). It owns the order of its items, an index by
/// kind, a capacity and the slot geometry; it moves nothing itself. Adders place an item at
/// <see cref="GetNextItemPosition"/> (parented to the stack, zero local rotation) and then call
/// <see cref="AddItem"/>; takers remove from the top and make the items fly.
/// </summary>
public class CollectableStack : Component
{
    public const string CapacityFullMessage = "Stack Capacity Full!";
    public const string AlreadyInStackMessage = "Stack Item Already In The Stack!";
    public const string EmptyMessage = "Stack Is Empty!";
    public const string TypesMissingMessage = "Item Types Does Not Exists!";

    public List<StackDimensionLimitEntry> dimensions = new();
    public int stackCapacity;
    public float space;
    public Vector3 itemSize;

    private bool _isClosedToAdd;
    private readonly List<Collectable> _stackItems = new();
    private readonly Dictionary<ResourceType, List<Collectable>> _itemTypeItemsDictionary = new();

    // Lists of kinds that emptied, reused when the kind comes back so a stack that fills and empties allocates nothing.
    private readonly Stack<List<Collectable>> _spareTypeLists = new();

    /// <summary>The new item count.</summary>
    public event Action<int>? StackAmountChanged;

    public event Action<Collectable>? ItemAdded;

    public event Action? ItemRemoved;

    public bool HasCapacity => _stackItems.Count < stackCapacity;

    public int ItemCount => _stackItems.Count;

    public int StackCapacity => stackCapacity;

    public int RemainingCapacity => stackCapacity - _stackItems.Count;

    /// <summary>A flag for owners that stop feeding the stack; adding does not read it.</summary>
    public bool IsCloseToAdd => _isClosedToAdd;

    public void SetIsClosedToAdd(bool value) => _isClosedToAdd = value;

    /// <summary>The local slot of the item that would be added next.</summary>
    public Vector3 GetNextItemPosition() => GetSlotPosition(_stackItems.Count);

    /// <summary>
    /// The local slot of the item at <paramref name="index"/>: filled along the first listed dimension, then the
    /// second, then the third. A dimension missing from the list counts as unbounded and moves nothing.
    /// </summary>
    public Vector3 GetSlotPosition(int index)
    {
        long k = Math.Max(0, index);
        Entry(0, out var l0, out var v0);
        Vector3 offset;
        if (l0 <= 0)
        {
            offset = v0 * k;
        }
        else
        {
            var a0 = k % l0;
            var q0 = k / l0;
            Entry(1, out var l1, out var v1);
            if (l1 <= 0)
            {
                offset = v0 * a0 + v1 * q0;
            }
            else
            {
                Entry(2, out var l2, out var v2);
                var a1 = q0 % l1;
                var q2 = k / ((long)l0 * l1);
                var a2 = l2 <= 0 ? q2 : q2 % l2;
                offset = v0 * a0 + v1 * a1 + v2 * a2;
            }
        }

        return offset + new Vector3(0f, itemSize.Y * 0.5f, 0f);
    }

    /// <summary>One step along <paramref name="dimension"/>: its direction times its step length.</summary>
    public Vector3 StepOf(StackDimension dimension) => dimension switch
    {
        StackDimension.Height => new Vector3(0f, itemSize.Y + space, 0f),
        StackDimension.Width => new Vector3(-(itemSize.X + space), 0f, 0f),
        StackDimension.Depth => new Vector3(0f, 0f, itemSize.Z + space),
        _ => Vector3.Zero,
    };

    public bool AddItem(Collectable item)
    {
        if (item is null) return false;
        if (_stackItems.Count >= stackCapacity)
        {
            Log.Info(CapacityFullMessage);
            return false;
        }

        if (_stackItems.Contains(item))
        {
            Log.Info(AlreadyInStackMessage);
            return false;
        }

        _stackItems.Add(item);
        if (!_itemTypeItemsDictionary.TryGetValue(item.ResourceType, out var ofType))
        {
            ofType = _spareTypeLists.Count > 0 ? _spareTypeLists.Pop() : new List<Collectable>();
            _itemTypeItemsDictionary.Add(item.ResourceType, ofType);
        }

        ofType.Add(item);
        StackAmountChanged?.Invoke(_stackItems.Count);
        ItemAdded?.Invoke(item);
        return true;
    }

    public bool Contains(Collectable item) => item is not null && _stackItems.Contains(item);

    public Collectable? GetLastItem(bool remove)
    {
        if (_stackItems.Count == 0)
        {
            Log.Info(EmptyMessage);
            return null;
        }

        var top = _stackItems[^1];
        if (remove) RemoveItem(top);
        return top;
    }

    /// <summary>The top <paramref name="n"/> items (all when fewer), in no particular order; none when empty.</summary>
    public List<Collectable>? GetLastNItems(int n, bool remove)
    {
        if (_stackItems.Count == 0)
        {
            Log.Info(EmptyMessage);
            return null;
        }

        var result = new List<Collectable>(Math.Clamp(n, 0, _stackItems.Count));
        GetLastNItems(n, remove, result);
        return result;
    }

    /// <summary>
    /// Like <see cref="GetLastNItems(int, bool)"/> into a list the caller keeps (cleared first), so a stack
    /// emptied every few frames allocates nothing; returns the number of items taken.
    /// </summary>
    public int GetLastNItems(int n, bool remove, List<Collectable> into)
    {
        into.Clear();
        if (_stackItems.Count == 0)
        {
            Log.Info(EmptyMessage);
            return 0;
        }

        var take = Math.Clamp(n, 0, _stackItems.Count);
        var first = _stackItems.Count - take;
        for (var i = _stackItems.Count - 1; i >= first; i--) into.Add(_stackItems[i]);
        if (!remove || take == 0) return take;

        _stackItems.RemoveRange(first, take);
        for (var i = 0; i < into.Count; i++) RemoveFromTypeIndex(into[i]);
        StackAmountChanged?.Invoke(_stackItems.Count);
        ItemRemoved?.Invoke();
        return take;
    }

    public Collectable? GetLastItemByTypes(IReadOnlyList<ResourceType> types, bool remove)
    {
        if (_stackItems.Count == 0)
        {
            Log.Info(EmptyMessage);
            return null;
        }

        if (!IsItemTypesExists(types))
        {
            Log.Info(TypesMissingMessage);
            return null;
        }

        for (var i = _stackItems.Count - 1; i >= 0; i--)
        {
            var item = _stackItems[i];
            if (!IsOneOf(item.ResourceType, types)) continue;
            if (remove) RemoveItem(item);
            return item;
        }

        return null;
    }

    /// <summary>Every item of one of <paramref name="types"/>, from the top down; none when the stack is empty.</summary>
    public List<Collectable>? GetItemsByTypes(IReadOnlyList<ResourceType> types)
    {
        if (_stackItems.Count == 0)
        {
            Log.Info(EmptyMessage);
            return null;
        }

        var result = new List<Collectable>();
        for (var i = _stackItems.Count - 1; i >= 0; i--)
        {
            if (IsOneOf(_stackItems[i].ResourceType, types)) result.Add(_stackItems[i]);
        }

        return result;
    }

    /// <summary>Takes the item out; the items above it move down one slot each, closing the gap.</summary>
    public void RemoveItem(Collectable item)
    {
        if (_stackItems.Count == 0)
        {
            Log.Info(EmptyMessage);
            return;
        }

        var index = _stackItems.LastIndexOf(item);
        if (index < 0) return;

        for (var i = _stackItems.Count - 1; i > index; i--)
        {
            _stackItems[i].Transform.LocalPosition = _stackItems[i - 1].Transform.LocalPosition;
        }

        _stackItems.RemoveAt(index);
        RemoveFromTypeIndex(item);
        StackAmountChanged?.Invoke(_stackItems.Count);
        ItemRemoved?.Invoke();
    }

    public bool IsItemTypeExists(ResourceType type) => _itemTypeItemsDictionary.ContainsKey(type);

    public bool IsItemTypesExists(IReadOnlyList<ResourceType> types)
    {
        if (types is null) return false;
        for (var i = 0; i < types.Count; i++)
        {
            if (_itemTypeItemsDictionary.ContainsKey(types[i])) return true;
        }

        return false;
    }

    public int GetItemAmountByType(ResourceType type) =>
        _itemTypeItemsDictionary.TryGetValue(type, out var items) ? items.Count : 0;

    /// <summary>The kinds of all items from the bottom up, destroyed ones skipped.</summary>
    public List<ResourceType> GetCollectableData()
    {
        var result = new List<ResourceType>(_stackItems.Count);
        for (var i = 0; i < _stackItems.Count; i++)
        {
            if (!IsGone(_stackItems[i])) result.Add(_stackItems[i].ResourceType);
        }

        return result;
    }

    public Collectable? GetItemByIndex(int index) => index < 0 || index >= _stackItems.Count ? null : _stackItems[index];

    /// <summary>Items already beyond a lowered capacity stay where they are.</summary>
    public void SetStackCapacity(int capacity) => stackCapacity = capacity;

    /// <summary>Sets the limits of the first three entries; does nothing with fewer entries.</summary>
    public void SetDimensionLimits(int x, int y, int z)
    {
        if (dimensions is null || dimensions.Count < 3) return;
        dimensions[0].dimensionLimit = x;
        dimensions[1].dimensionLimit = y;
        dimensions[2].dimensionLimit = z;
        ReOrganizeItems();
    }

    public void SetDimensionLimit(StackDimension dimension, int limit)
    {
        var entry = FindEntry(dimension);
        if (entry is null) return;
        entry.dimensionLimit = limit;
        ReOrganizeItems();
    }

    /// <summary>The limit of the first entry of <paramref name="dimension"/>, or −1 when it is not listed.</summary>
    public int GetDimensionLimit(StackDimension dimension) => FindEntry(dimension)?.dimensionLimit ?? -1;

    /// <summary>Puts every item, in its order, back on the slot of its index.</summary>
    public void ReOrganizeItems()
    {
        for (var i = 0; i < _stackItems.Count; i++)
        {
            var item = _stackItems[i];
            if (!IsGone(item)) item.Transform.LocalPosition = GetSlotPosition(i);
        }
    }

    private void Entry(int index, out int limit, out Vector3 step)
    {
        var entry = dimensions is not null && index < dimensions.Count ? dimensions[index] : null;
        if (entry is null)
        {
            limit = 0;
            step = Vector3.Zero;
            return;
        }

        limit = entry.dimensionLimit;
        step = StepOf(entry.stackDimension);
    }

    private StackDimensionLimitEntry? FindEntry(StackDimension dimension)
    {
        if (dimensions is null) return null;
        for (var i = 0; i < dimensions.Count; i++)
        {
            if (dimensions[i] is not null && dimensions[i].stackDimension == dimension) return dimensions[i];
        }

        return null;
    }

    private void RemoveFromTypeIndex(Collectable item)
    {
        if (!_itemTypeItemsDictionary.TryGetValue(item.ResourceType, out var ofType)) return;
        var index = ofType.LastIndexOf(item);
        if (index >= 0) ofType.RemoveAt(index);
        if (ofType.Count > 0) return;
        _itemTypeItemsDictionary.Remove(item.ResourceType);
        _spareTypeLists.Push(ofType);
    }

    private static bool IsOneOf(ResourceType type, IReadOnlyList<ResourceType> types)
    {
        if (types is null) return false;
        for (var i = 0; i < types.Count; i++)
        {
            if (types[i] == type) return true;
        }

        return false;
    }
}
