namespace Domeworks.Engine;

/// <summary>A copy of a record that could not be read, kept aside before the record was replaced.</summary>
public readonly record struct DamagedRecord(string Key, string Value, DateTime Utc)
{
    /// <summary>A local time is converted; a time of unknown kind is taken as UTC already.</summary>
    internal static DateTime ToUtc(DateTime time) => time.Kind switch
    {
        DateTimeKind.Local => time.ToUniversalTime(),
        DateTimeKind.Unspecified => DateTime.SpecifyKind(time, DateTimeKind.Utc),
        _ => time,
    };
}
