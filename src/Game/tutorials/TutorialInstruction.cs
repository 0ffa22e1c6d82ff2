using Domeworks.Engine;
using Domeworks.Engine.UI;

/// <summary>
/// The line on the game screen that says what the running guidance step asks for. It follows the chain of the
/// open planet and changes its text only when the step changes; without a running step it is hidden.
/// </summary>
public class TutorialInstruction : Component
{
    public SceneObject? line;
    public Text? text;

    private Planet? _planet;
    private TutorialChain? _chain;
    private Tutorial? _shown;

    /// <summary>The step whose line is shown; none while hidden.</summary>
    public Tutorial? ShownTutorial => _shown;

    protected override void Start() => Show(null);

    protected override void Update()
    {
        var planet = LevelManager.Instance?.CurrentPlanet;
        if (planet != _planet)
        {
            _planet = planet;
            _chain = planet?.SceneObject.GetComponentInChildren<TutorialChain>(includeInactive: true);
        }

        var current = _chain is null || IsGone(_chain) ? null : _chain.CurrentTutorial;
        if (current != _shown) Show(current);
    }

    private void Show(Tutorial? tutorial)
    {
        _shown = tutorial;
        var visible = tutorial is not null && !string.IsNullOrEmpty(tutorial.instructionText);
        if (visible && text is not null && !IsGone(text)) text.Value = tutorial!.instructionText;
        if (!SceneObject.IsGone(line) && line!.ActiveSelf != visible) line.SetActive(visible);
    }
}
