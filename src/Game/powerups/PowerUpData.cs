using System.Globalization;
using Domeworks.Engine;

/// <summary>What one power-up is: its texts and icons, its length when offered, and the template of its object.</summary>
public sealed class PowerUpData
{
    public const string DurationMark = "{duration}";

    public string name = "";

    /// <summary>May hold <see cref="DurationMark"/>.</summary>
    public string description = "";

    /// <summary>Icon key of the offer panel.</summary>
    public string? icon;

    /// <summary>Icon key of the running power-up's card.</summary>
    public string? infoHolderIcon;

    /// <summary>Seconds granted by the offer panel.</summary>
    public float duration;

    public bool isFreeForFirstUsage;

    /// <summary>Builds the scene object that carries the <see cref="PowerUp"/>.</summary>
    public Template? powerUpTemplate;

    /// <summary>The description with its length written in (followed by two spaces, as the texts are laid out for it).</summary>
    public string GetDescription()
    {
        if (!(duration > 0f)) return description;
        return description.Replace(DurationMark, duration.ToString(CultureInfo.InvariantCulture) + "  ", StringComparison.Ordinal);
    }
}
