using Domeworks.Engine;

/// <summary>
/// Picks the nearest of a set of options, and among options about as near as the nearest takes one with the
/// world's seeded random source: a tie then depends on the seed instead of on the order of the scene.
/// Reused between picks, so choosing allocates nothing once the lists have grown.
/// </summary>
public sealed class EqualChoice<T> where T : class
{
    private readonly List<T> _options = new();
    private readonly List<float> _distances = new();

    /// <param name="margin">Options at most this much farther than the nearest count as equal to it.</param>
    public EqualChoice(float margin) => Margin = margin;

    public float Margin { get; }

    public int Count => _options.Count;

    public void Clear()
    {
        _options.Clear();
        _distances.Clear();
    }

    public void Add(T option, float distance)
    {
        if (!float.IsFinite(distance)) return;
        _options.Add(option);
        _distances.Add(distance);
    }

    /// <summary>One of the nearest options (none when empty); the options are cleared afterwards.</summary>
    public T? Pick()
    {
        var count = _options.Count;
        if (count == 0) return null;
        var nearest = float.MaxValue;
        for (var i = 0; i < count; i++) nearest = MathF.Min(nearest, _distances[i]);
        var limit = nearest + Margin;
        var ties = 0;
        for (var i = 0; i < count; i++)
            if (_distances[i] <= limit) ties++;

        // A single nearest option takes no draw, so the seed only matters where there is a real choice.
        var k = ties > 1 ? RandomSource.Range(0, ties) : 0;
        T? chosen = null;
        for (var i = 0; i < count; i++)
        {
            if (_distances[i] > limit) continue;
            if (k-- == 0)
            {
                chosen = _options[i];
                break;
            }
        }

        Clear();
        return chosen;
    }
}
