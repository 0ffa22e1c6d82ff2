namespace Domeworks.Engine.UI;

/// <summary>Something drawn in its rectangle. The front end reads the widgets through <see cref="UiSystem.BuildDrawList"/>.</summary>
public abstract class Graphic : UiBehaviour, IAlphaTarget
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's own alpha (a canvas group multiplies on top of it).</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f));
    }

    /// <summary>Whether the pointer can hit this graphic (and so whatever button or slider it belongs to).</summary>
    public bool RaycastTarget { get; set; } = true;
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// Where a fill starts: Left / Right for a horizontal fill, Bottom / Top for a vertical one, and the side
/// a radial fill sweeps from.
/// </summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}

/// <summary>A coloured rectangle, optionally showing an icon, optionally only partly filled.</summary>
public sealed class Image : Graphic, IFillTarget
{
    private float _fillAmount = 1f;

    /// <summary>Key of the icon the front end draws; null or empty draws a plain rectangle.</summary>
    public string? Sprite { get; set; }

    /// <summary>How much of the rectangle is drawn, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Radial fills sweep clockwise unless this is cleared.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Fit the icon inside the rectangle keeping its proportions, instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }
}
