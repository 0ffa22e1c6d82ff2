using System.Collections;
using Domeworks.Engine;

/// <summary>Break the one tree; it is gone for good afterwards.</summary>
public class BreakTreeTutorial : Tutorial
{
    public BreakableResourceProvider? tutorialTree;
    public SceneObject? tutorialArrow;
    public float startDelay = 1f;

    /// <summary>Longest wait for the broken tree's items to leave it before it is removed anyway.</summary>
    public const float HandOverWaitLimit = 5f;

    private Action<BreakableResourceProvider>? _onTreeDestroyed;
    private BreakableResourceProvider? _listening;

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }

    public override void ActivateTutorial()
    {
        StartRoutine(ShowTreeAfterDelay());
        RaiseStarted();
    }

    private IEnumerator ShowTreeAfterDelay()
    {
        if (startDelay > 0f) yield return new WaitForSeconds(startDelay);
        if (tutorialTree is null || IsGone(tutorialTree))
        {
            Log.Error("BreakTreeTutorial: no tree to break; the step is skipped.");
            CompleteTutorial();
            yield break;
        }

        tutorialTree.SceneObject.SetActive(true);
        tutorialTree.Regen();
        ShowArrow(tutorialArrow, true);
        _onTreeDestroyed ??= OnTreeDestroyed;
        tutorialTree.Destroyed += _onTreeDestroyed;
        _listening = tutorialTree;
    }

    private void OnTreeDestroyed(BreakableResourceProvider tree)
    {
        StopListening();
        ShowArrow(tutorialArrow, false);
        StartRoutine(RemoveAfterHandOver(tree));
        CompleteTutorial();
    }

    /// <summary>
    /// The broken tree is already out of sight; it goes for good once its items have left it, since the hand-over
    /// to the astronaut runs on the tree and would die with it.
    /// </summary>
    private IEnumerator RemoveAfterHandOver(BreakableResourceProvider tree)
    {
        var waited = 0f;
        while (!IsGone(tree) && tree.OwedAmount > 0 && waited < HandOverWaitLimit)
        {
            waited += Time.DeltaTime;
            yield return null;
        }

        if (!IsGone(tree)) Destroy(tree.SceneObject);
    }

    private void StopListening()
    {
        if (_listening is not null && _onTreeDestroyed is not null) _listening.Destroyed -= _onTreeDestroyed;
        _listening = null;
    }
}
