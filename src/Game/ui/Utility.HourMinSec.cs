using System.Globalization;

public static partial class Utility
{
    /// <summary>Whole hours, minutes and seconds joined by ":", each at least two digits ("00:04:59"); below 0 reads as 0.</summary>
    public static string ConvertSecondsToHourMinSecString(float seconds)
    {
        var total = float.IsFinite(seconds) ? (long)MathF.Max(0f, MathF.Floor(seconds)) : 0L;
        var culture = CultureInfo.InvariantCulture;
        return (total / 3600).ToString("00", culture) + ":" + (total / 60 % 60).ToString("00", culture) + ":" + (total % 60).ToString("00", culture);
    }
}
