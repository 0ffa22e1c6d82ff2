namespace Domeworks.Engine;

/// <summary>The calendar clock, always UTC; used for time spent away from the game.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }
}

public sealed class SystemWallClock : IWallClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A wall clock that only moves when told to; for tests and replays.</summary>
public sealed class ManualWallClock : IWallClock
{
    private DateTime _now;

    public ManualWallClock(DateTime utcNow) => _now = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);

    public DateTime UtcNow => _now;

    public void Set(DateTime utcNow) => _now = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);

    public void Advance(TimeSpan by) => _now += by;
}
