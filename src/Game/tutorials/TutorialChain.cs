using Domeworks.Engine;

/// <summary>
/// Runs its tutorials one after another: each completion moves the index on and activates the tutorial there;
/// the completion of the last one of the list ends the chain, which is then remembered and removed.
/// </summary>
public abstract class TutorialChain : Component
{
    public TutorialID tutorialChainId;
    public List<Tutorial> tutorials = new();

    private int _lastTutorialIndex;
    private bool _isChainCompleted;
    private Action<Tutorial>? _onTutorialCompleted;
    private readonly List<Tutorial> _subscribed = new();

    public int LastTutorialIndex => _lastTutorialIndex;

    public bool IsChainCompleted => _isChainCompleted;

    /// <summary>The step the chain waits on now; none once it is done.</summary>
    public Tutorial? CurrentTutorial =>
        _isChainCompleted || _lastTutorialIndex < 0 || _lastTutorialIndex >= tutorials.Count || IsGone(tutorials[_lastTutorialIndex])
            ? null
            : tutorials[_lastTutorialIndex];

    /// <summary>Removed at its start because it was done before.</summary>
    protected bool IsDismissed { get; private set; }

    protected override void OnEnable()
    {
        _onTutorialCompleted ??= OnTutorialCompleted;
        foreach (var tutorial in tutorials)
        {
            if (tutorial is null || IsGone(tutorial)) continue;
            tutorial.TutorialCompleted += _onTutorialCompleted;
            _subscribed.Add(tutorial);
        }
    }

    protected override void OnDisable()
    {
        foreach (var tutorial in _subscribed) tutorial.TutorialCompleted -= _onTutorialCompleted;
        _subscribed.Clear();
    }

    protected override void Start()
    {
        if (TutorialManager.Instance?.IsTutorialCompleted(tutorialChainId) == true)
        {
            IsDismissed = true;
            Destroy(SceneObject);
            return;
        }

        // The first tutorial starts itself.
        _lastTutorialIndex = 0;
    }

    public abstract void ActivateTutorialChain();

    public abstract void EndTutorialChain();

    private void OnTutorialCompleted(Tutorial tutorial)
    {
        if (_isChainCompleted) return;
        if (tutorials.Count > 0 && tutorial == tutorials[^1])
        {
            CompleteTutorialChain();
            return;
        }

        // Whichever tutorial completed, the chain moves on by one.
        _lastTutorialIndex++;
        if (_lastTutorialIndex < tutorials.Count && !IsGone(tutorials[_lastTutorialIndex])) tutorials[_lastTutorialIndex].ActivateTutorial();
    }

    private void CompleteTutorialChain()
    {
        _isChainCompleted = true;
        EndTutorialChain();
        TutorialManager.Instance?.AddTutorialToCompletedTutorials(tutorialChainId);
        GameEventManager.Instance?.TutorialCompleted(tutorialChainId);
        Destroy(SceneObject);
    }
}
