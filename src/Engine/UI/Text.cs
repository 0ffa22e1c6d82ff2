using System.Globalization;

namespace Domeworks.Engine.UI;

public enum TextAlign
{
    TopLeft,
    TopCenter,
    TopRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}

/// <summary>
/// A line or block of text in its rectangle. Setting the same text again changes nothing, and the number
/// setters only format when the number changed, so a label refreshed every frame costs nothing.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private bool _hasNumber;
    private double _number;
    private string? _numberFormat;

    /// <summary>The shown text; null reads as empty.</summary>
    public string Value
    {
        get => _value;
        set
        {
            _hasNumber = false;
            Replace(value ?? "");
        }
    }

    /// <summary>Bumped each time the text really changes; the front end re-measures only then.</summary>
    public int Version { get; private set; }

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 36f;

    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;

    public bool Bold { get; set; }

    /// <summary>Let the front end shrink the font (down to <see cref="MinFontSize"/>) until the text fits.</summary>
    public bool AutoSize { get; set; }

    public float MinFontSize { get; set; } = 12f;

    /// <summary>Shows a whole number; formats only when it differs from the one shown.</summary>
    public void SetNumber(long value)
    {
        if (_hasNumber && _numberFormat is null && _number == value) return;
        Replace(value.ToString(CultureInfo.InvariantCulture));
        _hasNumber = true;
        _number = value;
        _numberFormat = null;
    }

    /// <summary>Shows a number with a .NET format string (e.g. "0.0"); formats only when number or format changed.</summary>
    public void SetNumber(double value, string format)
    {
        if (_hasNumber && ReferenceEquals(_numberFormat, format) && _number.Equals(value)) return;
        Replace(value.ToString(format, CultureInfo.InvariantCulture));
        _hasNumber = true;
        _number = value;
        _numberFormat = format;
    }

    private void Replace(string value)
    {
        if (string.Equals(_value, value, StringComparison.Ordinal)) return;
        _value = value;
        Version++;
    }
}
