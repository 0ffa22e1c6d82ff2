namespace Domeworks.Engine;

/// <summary>
/// The trigger pairs a body's collider found in its last search. Any collider that comes, goes, moves or
/// changes in a cell the body is listed in forgets the search (<see cref="ColliderGrid"/>), so the next step
/// takes these again instead of searching: a body at rest among still colliders costs nothing to look at.
/// </summary>
internal sealed class PairCache
{
    private PhysicsWorld.Pair[] _items = new PhysicsWorld.Pair[4];

    /// <summary>The grid's change stamp at the search; negative when the next step must search.</summary>
    public int Stamp { get; private set; } = -1;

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

    public void Finish(int stamp) => Stamp = stamp;
}
