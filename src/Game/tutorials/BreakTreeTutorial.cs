using System.Collections;
using Domeworks.Engine;

/// <summary>Break the one tree; it is gone for good afterwards.</summary>
public class BreakTreeTutorial : Tutorial
{
    public BreakableResourceProvider? tutorialTree;
    public SceneObject? tutorialArrow;
    public float startDelay = 1f;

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
        // Its items are already thrown out and handed over; they fly on without it.
        Destroy(tree.SceneObject);
        CompleteTutorial();
    }

    private void StopListening()
    {
        if (_listening is not null && _onTreeDestroyed is not null) _listening.Destroyed -= _onTreeDestroyed;
        _listening = null;
    }
}
