namespace Domeworks.Engine;

/// <summary>A named timeline that raises named events at set times; the front end poses the model from it.</summary>
public sealed class AnimationClip
{
    private readonly List<(float Time, string Name)> _events = new();

    public AnimationClip(string name, float length, bool loop = true)
    {
        Name = name;
        Length = length > 0f ? length : 1f;
        Loop = loop;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    /// <summary>When set, playback speed follows this float parameter of the animator.</summary>
    public int SpeedParameter { get; set; }

    public IReadOnlyList<(float Time, string Name)> Events => _events;

    public AnimationClip AddEvent(float time, string name)
    {
        var i = _events.Count;
        while (i > 0 && _events[i - 1].Time > time) i--;
        _events.Insert(i, (time, name));
        return this;
    }
}
