using Domeworks.Engine;
using Torvin.EventManager;

/// <summary>
/// Base of every tutorial: one small step that shows where to go and waits for one condition. A tutorial of a
/// chain is started by its chain and never remembered on its own; a standalone one is remembered once done.
/// </summary>
public abstract class Tutorial : Component
{
    public TutorialID tutorialID;
    public bool isTutorialChainTutorial;

    /// <summary>The short line shown on the game screen while this step runs.</summary>
    public string instructionText = "";

    /// <summary>Raised after the tutorial has been reported and ended.</summary>
    public event Action<Tutorial>? TutorialCompleted;

    /// <summary>Removed at its start: done before (standalone), or its chain is done and takes it away.</summary>
    protected bool IsDismissed { get; private set; }

    protected override void Start()
    {
        if (!isTutorialChainTutorial)
        {
            if (TutorialManager.Instance?.IsTutorialCompleted(tutorialID) == true)
            {
                IsDismissed = true;
                Destroy(SceneObject);
            }

            return;
        }

        // The chain may start after its tutorials in the same frame; a finished chain removes them all.
        var chain = SceneObject.GetComponentInParent<TutorialChain>();
        if (chain is not null && TutorialManager.Instance?.IsTutorialCompleted(chain.tutorialChainId) == true) IsDismissed = true;
    }

    protected override void OnDestroy() => TutorialManager.Instance?.Forget(this);

    public abstract void ActivateTutorial();

    public virtual void CompleteTutorial()
    {
        if (!isTutorialChainTutorial) TutorialManager.Instance?.AddTutorialToCompletedTutorials(tutorialID);
        GameEventManager.Instance?.TutorialCompleted(tutorialID);
        EventManager.Get<TutorialEnded>().Execute(this);
        TutorialCompleted?.Invoke(this);
    }

    protected void RaiseStarted() => EventManager.Get<TutorialStarted>().Execute(this);

    protected static void ShowArrow(SceneObject? arrow, bool value)
    {
        if (!SceneObject.IsGone(arrow)) arrow!.SetActive(value);
    }
}
