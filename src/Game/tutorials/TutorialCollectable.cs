using Domeworks.Engine;

/// <summary>Marks an item as a target of the guidance: its arrow goes when the item is pulled in or collected.</summary>
public class TutorialCollectable : Component
{
    public SceneObject? tutorialArrow;

    private Collectable? _collectable;
    private Action<Collectable>? _onCollected;

    protected override void Awake() => _collectable = SceneObject.GetComponentInParent<Collectable>();

    protected override void OnEnable()
    {
        if (_collectable is null || IsGone(_collectable)) return;
        _onCollected ??= OnCollected;
        _collectable.Collected += _onCollected;
    }

    protected override void OnDisable()
    {
        if (_collectable is not null && _onCollected is not null) _collectable.Collected -= _onCollected;
    }

    // Pulled in by the magnet, the item is as good as taken; its arrow must not fly along with it.
    protected override void Update()
    {
        if (_collectable is { IsInFlight: true } && !SceneObject.IsGone(tutorialArrow) && tutorialArrow!.ActiveSelf) tutorialArrow.SetActive(false);
    }

    private void OnCollected(Collectable collectable)
    {
        if (!SceneObject.IsGone(tutorialArrow)) tutorialArrow!.SetActive(false);
    }
}
