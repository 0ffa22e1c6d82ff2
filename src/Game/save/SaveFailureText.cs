namespace Torvin.SaveManager;

/// <summary>Turns a storage error into a few words a player can read on the game screen.</summary>
public static class SaveFailureText
{
    public const int MaxLength = 64;

    /// <summary>
    /// SQLite's own words (the quoted part, e.g. 'database or disk is full') when there are some, else the
    /// first sentence; one line, at most <see cref="MaxLength"/> characters. None reads as "unknown error".
    /// </summary>
    public static string Shorten(string? message)
    {
        if (string.IsNullOrWhiteSpace(message)) return "unknown error";
        var text = message;
        var close = text.LastIndexOf('\'');
        var open = close > 0 ? text.LastIndexOf('\'', close - 1) : -1;
        if (open >= 0 && close - open > 1) text = text.Substring(open + 1, close - open - 1);
        else
        {
            var stop = text.IndexOfAny(['.', '\n', '\r']);
            if (stop > 0) text = text[..stop];
        }

        text = text.Replace('\n', ' ').Replace('\r', ' ').Trim();
        if (text.Length == 0) return "unknown error";
        return text.Length <= MaxLength ? text : text[..(MaxLength - 3)].TrimEnd() + "...";
    }
}
