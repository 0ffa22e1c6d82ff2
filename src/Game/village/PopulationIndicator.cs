using System.Globalization;
using Domeworks.Engine;
using Torvin.EventManager;

/// <summary>The planet's citizens over its rooms, "{0}/{1}", shown at the village once it has a room.</summary>
public class PopulationIndicator : Component
{
    public const string Format = "{0}/{1}";

    public Label? populationAmountText;

    private Action<int, int>? _onPopulationChanged;
    private int _shownAmount = int.MinValue;
    private int _shownCapacity = int.MinValue;

    protected override void Awake()
    {
        _onPopulationChanged = OnPopulationChanged;
        // Nothing to show until the first count says there are rooms.
        if (populationAmountText is not null) populationAmountText.Alpha = 0f;
    }

    protected override void OnEnable() => EventManager.Get<PopulationChanged>().AddListener(_onPopulationChanged!);

    protected override void OnDisable() => EventManager.Get<PopulationChanged>().RemoveListener(_onPopulationChanged!);

    private void OnPopulationChanged(int amount, int capacity)
    {
        if (populationAmountText is null || IsGone(populationAmountText)) return;
        populationAmountText.Alpha = capacity <= 0 ? 0f : 1f;
        if (amount == _shownAmount && capacity == _shownCapacity) return;
        _shownAmount = amount;
        _shownCapacity = capacity;
        populationAmountText.Text = string.Format(CultureInfo.InvariantCulture, Format, amount, capacity);
    }
}
