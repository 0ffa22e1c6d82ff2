namespace Domeworks.Engine;

/// <summary>One analytics event: a name and its parameters (string, number or bool values).</summary>
public readonly record struct AnalyticsEvent(string Channel, string Name, IReadOnlyDictionary<string, object?> Parameters);

/// <summary>Where the game's analytics go. The desktop appends JSON lines; tests read the recording sink.</summary>
public interface IAnalyticsSink
{
    void Send(AnalyticsEvent analyticsEvent);
}

/// <summary>Keeps every event in memory and forwards it to an optional inner sink.</summary>
public sealed class RecordingAnalyticsSink : IAnalyticsSink
{
    private readonly List<AnalyticsEvent> _events = new();
    private readonly Dictionary<string, int> _countsByName = new(StringComparer.Ordinal);
    private readonly IAnalyticsSink? _forward;

    public RecordingAnalyticsSink(IAnalyticsSink? forward = null) => _forward = forward;

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    /// <summary>Long runs keep only counts.</summary>
    public bool KeepEvents { get; set; } = true;

    public int Count { get; private set; }

    /// <summary>Events sent so far per name, kept also when the events themselves are not.</summary>
    public IReadOnlyDictionary<string, int> CountsByName => _countsByName;

    public void Send(AnalyticsEvent analyticsEvent)
    {
        Count++;
        _countsByName[analyticsEvent.Name] = _countsByName.TryGetValue(analyticsEvent.Name, out var n) ? n + 1 : 1;
        if (KeepEvents) _events.Add(analyticsEvent);
        _forward?.Send(analyticsEvent);
    }

    public int CountOf(string name)
    {
        var n = 0;
        foreach (var e in _events)
        {
            if (e.Name == name) n++;
        }

        return n;
    }
}
