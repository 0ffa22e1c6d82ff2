namespace Domeworks.Engine;

/// <summary>
/// The trigger pairs a body's collider found in its last search, with the grid's change stamp then. While no
/// collider near it (itself included) comes, goes, moves or changes, the next step takes these again instead
/// of searching: bodies at rest among still colliders cost a look at their cells' stamps.
/// </summary>
internal sealed class PairCache
{
    private PhysicsWorld.Pair[] _items = new PhysicsWorld.Pair[4];

    /// <summary>The grid's change stamp at the search; negative when the next step must search.</summary>
    public int Stamp { get; private set; } = -1;

    /// <summary>The world's body epoch at the search: a body coming or going anywhere changes who pairs.</summary>
    public int BodyEpoch { get; private set; }

    public int Count { get; private set; }

    public ref readonly PhysicsWorld.Pair this[int index] => ref _items[index];

    public void Forget() => Stamp = -1;

    public void Begin()
    {
        // Let go of the colliders of the last search.
        Array.Clear(_items, 0, Count);
        Count = 0;
        Stamp = -1;
    }

    public void Add(in PhysicsWorld.Pair pair)
    {
        if (Count == _items.Length) Array.Resize(ref _items, Count * 2);
        _items[Count++] = pair;
    }

    public void Finish(int stamp, int bodyEpoch)
    {
        Stamp = stamp;
        BodyEpoch = bodyEpoch;
    }
}
