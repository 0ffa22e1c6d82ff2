using System.Globalization;

/// <summary>
/// The time the player last left, kept in UTC within a range a real clock can show. The earliest date means
/// "never"; a time that cannot be read, or lies outside the range, reads as never too.
/// </summary>
public static class ExitTime
{
    public static readonly DateTime Never = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
    public static readonly DateTime Earliest = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public static readonly DateTime Latest = new(2999, 12, 31, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>UTC, and inside the range: a clock set far off is stored at the nearest bound.</summary>
    public static DateTime Clamp(DateTime value)
    {
        if (value.Ticks == 0) return Never;
        var utc = ToUtcOrNever(value);
        if (utc == Never) return Never;
        if (utc < Earliest) return Earliest;
        return utc > Latest ? Latest : utc;
    }

    /// <summary>A stored time as UTC; none, unreadable or out of range reads as <see cref="Never"/>.</summary>
    public static DateTime Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return Never;
        if (!DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var parsed)) return Never;
        return InRangeOrNever(parsed.UtcDateTime);
    }

    /// <summary>UTC ticks as stored by a writer that used numbers; out of range reads as <see cref="Never"/>.</summary>
    public static DateTime FromUtcTicks(long ticks)
    {
        if (ticks < Earliest.Ticks || ticks > Latest.Ticks) return Never;
        return new DateTime(ticks, DateTimeKind.Utc);
    }

    /// <summary>ISO 8601 in UTC ("Z"), after <see cref="Clamp"/>.</summary>
    public static string Format(DateTime value) => Clamp(value).ToString("O", CultureInfo.InvariantCulture);

    private static DateTime InRangeOrNever(DateTime utc) => utc < Earliest || utc > Latest ? Never : DateTime.SpecifyKind(utc, DateTimeKind.Utc);

    // Older records held local time; an unspecified kind is taken as local too.
    private static DateTime ToUtcOrNever(DateTime value)
    {
        try
        {
            return value.Kind switch
            {
                DateTimeKind.Utc => value,
                DateTimeKind.Local => value.ToUniversalTime(),
                _ => DateTime.SpecifyKind(value, DateTimeKind.Local).ToUniversalTime(),
            };
        }
        catch (ArgumentOutOfRangeException)
        {
            return Never;
        }
    }
}
