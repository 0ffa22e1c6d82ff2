/*
 * Starts on its own unless the base Start marks it dismissed, switches the listed items on and
 * counts those that still exist. Each Collected event then lowers the count, and zero hides the
 * arrow and completes the step. The subscribed items are kept in a list, so that a new activation
 * or the destruction of this component can detach from exactly those.
 */
using Domeworks.Engine;

/// <summary>The first step: collect the listed oxygen items. It starts itself.</summary>
public class CollectOxygensTutorial : Tutorial
{
    public SceneObject? tutorialArrow;
    public List<Collectable> tutorialOxygens = new();

    private int _totalOxygenCount;
    private Action<Collectable>? _onCollected;
    private readonly List<Collectable> _listening = new();

    public int RemainingOxygenCount => _totalOxygenCount;

    protected override void Start()
    {
        base.Start();
        if (!IsDismissed) ActivateTutorial();
    }

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }

    public override void ActivateTutorial()
    {
        ShowArrow(tutorialArrow, true);
        _onCollected ??= OnOxygenCollected;
        // Detaching first keeps a repeated activation from counting one pickup twice.
        StopListening();
        _totalOxygenCount = 0;
        foreach (var oxygen in tutorialOxygens)
        {
            // Gone entries are not counted: three entries with one gone leave a count of 2, so the
            // step can still end.
            if (oxygen is null || IsGone(oxygen)) continue;
            oxygen.SceneObject.SetActive(true);
            oxygen.SetActive(true);
            oxygen.Collected += _onCollected;
            _listening.Add(oxygen);
            _totalOxygenCount++;
        }

        RaiseStarted();
        if (_totalOxygenCount == 0)
        {
            Log.Error("CollectOxygensTutorial: no oxygen items to collect; the step is skipped.");
            Finish();
        }
    }

    private void OnOxygenCollected(Collectable oxygen)
    {
        oxygen.Collected -= _onCollected;
        _listening.Remove(oxygen);
        _totalOxygenCount--;
        if (_totalOxygenCount <= 0) Finish();
    }

    private void Finish()
    {
        ShowArrow(tutorialArrow, false);
        CompleteTutorial();
    }

    private void StopListening()
    {
        foreach (var oxygen in _listening) oxygen.Collected -= _onCollected;
        _listening.Clear();
    }
}
