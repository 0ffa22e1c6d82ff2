/*
 * Keeps one instance across scene changes, with two lists: the completed ids, loaded in Awake and
 * saved on each addition, and the running tutorials, kept only in memory. Tutorials and chains ask
 * it at their start whether they are done. The running list follows the TutorialStarted and
 * TutorialEnded events, while Forget covers tutorials destroyed before they end.
 */
using Domeworks.Engine;
using Torvin.EventManager;
using Torvin.SaveManager;

/// <summary>
/// Remembers which tutorials (and chains) are done, stored at once under its own key, and which ones run now.
/// </summary>
public class TutorialManager : Component
{
    public const string SaveKey = "CompletedTutorials";

    private readonly List<Tutorial> _activeTutorials = new();
    private List<TutorialID> _completedTutorialIds = new();
    private Action<Tutorial>? _onTutorialStarted;
    private Action<Tutorial>? _onTutorialEnded;

    public static TutorialManager? Instance
    {
        get => WorldStatic<TutorialManager>.Value;
        private set => WorldStatic<TutorialManager>.Value = value;
    }

    public bool IsAnyTutorialActive => _activeTutorials.Count > 0;

    public IReadOnlyList<Tutorial> ActiveTutorials => _activeTutorials;

    public IReadOnlyList<TutorialID> CompletedTutorialIds => _completedTutorialIds;

    protected override void Awake()
    {
        // A second manager removes itself and leaves Instance and the loaded list of the first
        // untouched.
        if (Instance is not null && !IsGone(Instance))
        {
            Destroy(SceneObject);
            return;
        }

        Instance = this;
        World.Current.DontDestroyOnLoad(SceneObject);
        Load();
    }

    protected override void OnDestroy()
    {
        // Only the registered instance clears the static, so destroying a duplicate doesn't
        // unregister the live manager.
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        // A duplicate must not listen as well; Instance is set in Awake, before this check.
        if (Instance != this) return;
        _onTutorialStarted ??= OnTutorialStarted;
        _onTutorialEnded ??= OnTutorialEnded;
        EventManager.Get<TutorialStarted>().AddListener(_onTutorialStarted);
        EventManager.Get<TutorialEnded>().AddListener(_onTutorialEnded);
    }

    protected override void OnDisable()
    {
        if (_onTutorialStarted is not null) EventManager.Get<TutorialStarted>().RemoveListener(_onTutorialStarted);
        if (_onTutorialEnded is not null) EventManager.Get<TutorialEnded>().RemoveListener(_onTutorialEnded);
    }

    public bool IsTutorialCompleted(TutorialID tutorialID) => _completedTutorialIds.Contains(tutorialID);

    /// <summary>Appends the id (a second completion appends it again) and stores the list at once.</summary>
    public void AddTutorialToCompletedTutorials(TutorialID tutorialID)
    {
        _completedTutorialIds.Add(tutorialID);
        SaveCompletedTutorials();
    }

    public void SaveCompletedTutorials() => SaveManager.Instance?.SaveData(SaveKey, _completedTutorialIds);

    /// <summary>A tutorial that leaves play without ending (its planet closed) is active no more.</summary>
    public void Forget(Tutorial tutorial) => _activeTutorials.Remove(tutorial);

    private void Load()
    {
        var stored = SaveManager.Instance?.LoadSaveData<List<TutorialID>>(SaveKey);
        // With nothing stored the empty list stays, so no tutorial counts as completed.
        if (stored is not null) _completedTutorialIds = stored;
    }

    private void OnTutorialStarted(Tutorial tutorial)
    {
        // Remove takes out one entry only, so a tutorial listed twice would still count as active
        // after it ended.
        if (tutorial is not null && !_activeTutorials.Contains(tutorial)) _activeTutorials.Add(tutorial);
    }

    private void OnTutorialEnded(Tutorial tutorial) => _activeTutorials.Remove(tutorial);
}
