using System.Globalization;

/// <summary>Small helpers shared by the UI.</summary>
public static partial class Utility
{
    /// <summary>
    /// Short money text: thousands as K (one decimal), millions as M (two), billions as B (three). Trailing zero
    /// decimals are dropped and the last kept one is rounded half away from zero; the invariant culture keeps
    /// the decimal point a '.' whatever the player's locale.
    /// </summary>
    public static string ToKMB(decimal num)
    {
        var culture = CultureInfo.InvariantCulture;
        if (num > 999_999_999m || num < -999_999_999m) return num.ToString("0,,,.###B", culture);
        if (num > 999_999m || num < -999_999m) return num.ToString("0,,.##M", culture);
        if (num > 999m || num < -999m) return num.ToString("0,.#K", culture);
        return num.ToString(culture);
    }
}
