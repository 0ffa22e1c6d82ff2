/*
 * Listens to the BreakableResourceProvider on its own object while enabled, and hides the arrow
 * once that raises Destroyed. Without a provider it does nothing.
 */
using Domeworks.Engine;

/// <summary>Marks a rock or tree as a target of the guidance: its arrow goes when it breaks.</summary>
public class TutorialBreakableResourceProvider : Component
{
    public SceneObject? tutorialArrow;

    private BreakableResourceProvider? _provider;
    private Action<BreakableResourceProvider>? _onDestroyed;

    protected override void Awake() => _provider = GetComponent<BreakableResourceProvider>();

    protected override void OnEnable()
    {
        if (_provider is null || IsGone(_provider)) return;
        _onDestroyed ??= OnProviderDestroyed;
        _provider.Destroyed += _onDestroyed;
    }

    protected override void OnDisable()
    {
        // The delegate is still null if OnEnable returned early; the same cached instance is
        // removed that was added.
        if (_provider is not null && _onDestroyed is not null) _provider.Destroyed -= _onDestroyed;
    }

    private void OnProviderDestroyed(BreakableResourceProvider provider)
    {
        if (!SceneObject.IsGone(tutorialArrow)) tutorialArrow!.SetActive(false);
    }
}
