using System.Globalization;
using Domeworks.Engine;
using Domeworks.Engine.UI;

/// <summary>
/// The game panel's bar of the shown planet's dome: filled by the stored fill ratio, with the percentage cut
/// (not rounded) to a whole number, so a dome just short of half shows "%49".
/// </summary>
public class DomeSizeProgressBar : Component
{
    public const string PercentageFormat = "%{0}";

    public Image? progressBarFiller;
    public Text? percentageText;

    private Dome? _currentDome;
    private Action? _onSizeIncreased;
    private int _shownPercentage = -1;

    public Dome? CurrentDome => _currentDome;

    protected override void OnEnable()
    {
        _onSizeIncreased ??= Refresh;
        _currentDome = LevelManager.Instance?.CurrentPlanet?.PlanetDome;
        if (IsGone(_currentDome)) _currentDome = null;
        Refresh();
        if (_currentDome is not null) _currentDome.SizeIncreased += _onSizeIncreased;
    }

    protected override void OnDisable()
    {
        if (_currentDome is not null && _onSizeIncreased is not null) _currentDome.SizeIncreased -= _onSizeIncreased;
        _currentDome = null;
    }

    /// <summary>The percentage shown for a fill ratio: the integer part of fill × 100.</summary>
    public static int PercentageOf(float fill)
    {
        if (!(fill > 0f)) return 0;
        if (fill >= 1f) return 100;
        return (int)(fill * 100f);
    }

    private void Refresh()
    {
        var fill = CurrentFill();
        if (progressBarFiller is not null) progressBarFiller.FillAmount = fill;
        var percentage = PercentageOf(fill);
        if (percentage == _shownPercentage || percentageText is null) return;
        _shownPercentage = percentage;
        percentageText.Value = string.Format(CultureInfo.InvariantCulture, PercentageFormat, percentage);
    }

    /// <summary>The stored ratio of the dome's planet; the dome's own while the records are not loaded yet.</summary>
    private float CurrentFill()
    {
        var dome = _currentDome;
        if (dome is null) return 0f;
        var saves = PlanetSaveManager.Instance;
        if (saves is not null && saves.IsLoaded && dome.IsInitialized) return saves.GetDomeFillRatio(dome.PlanetId);
        return dome.FillRatio;
    }
}
