using Domeworks.Engine;
using Torvin.EventManager;

/// <summary>The game screen: resource counters along the top and the drag-to-move hint.</summary>
public class GamePanel : PanelWithCurrencyAmounts
{
    public SceneObject? dragToMoveIndicator;

    private Action<Planet>? _onLevelTransitionCompleted;

    protected override void OnEnable()
    {
        base.OnEnable();
        _onLevelTransitionCompleted ??= OnLevelTransitionCompleted;
        EventManager.Get<LevelTransitionCompleted>().AddListener(_onLevelTransitionCompleted);
    }

    protected override void OnDisable()
    {
        if (_onLevelTransitionCompleted is not null) EventManager.Get<LevelTransitionCompleted>().RemoveListener(_onLevelTransitionCompleted);
    }

    public void HideAllResources()
    {
        foreach (var holder in currencyAmountHolders)
        {
            if (!IsGone(holder)) holder.SceneObject.SetActive(false);
        }
    }

    /// <summary>Shows the counter of the resource; the first-time flag is accepted for callers but changes nothing here.</summary>
    public void ShowDiscoveredResource(ResourceType discoveredType, bool firstTime) =>
        SetCurrencyAmountHolderActive((CurrencyAmountHolderID)(int)discoveredType, true);

    public void SetDragToMoveIndicatorActive(bool value)
    {
        if (!SceneObject.IsGone(dragToMoveIndicator)) dragToMoveIndicator!.SetActive(value);
    }

    private void OnLevelTransitionCompleted(Planet planet) => SetDragToMoveIndicatorActive(true);
}
