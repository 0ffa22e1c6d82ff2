using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Domeworks.Engine;

namespace Torvin.LevelManager;

/// <summary>
/// Owns the configured level order, decides which level to open at start and after a finished level,
/// opens it (from its template or as a scene) and keeps its progress record, encrypted, in the store.
/// Copes with an order that changed between versions: added or moved levels are offered first, and
/// once the order is finished it starts again from the first level or picks levels at random.
/// </summary>
public class LevelManagerBase : Component
{
    public const string SaveKey = "level_manager_save_data";
    public const string LevelOrderEmptyMessage = "Level Order Is Empty!";
    public const string SaveDataCorruptMessage = "Level Manager Save Data Corrupt! Starting Fresh.";

    // ----- configuration -----

    public List<LevelOrderIndex> levelOrder = new();
    public List<LevelTemplate> levelTemplates = new();
    public int startLevelID;
    public bool startWithStartLevel;
    public bool useWithScenes;
    public bool loadOnAwake = true;
    public string hashKeyForSaving = SavePassPhraseSetting.LoadDefault();
    public bool returnToStartWhenGameFinished;
    public List<int> excludedLevelIDsAfterGameFinished = new();

    // ----- run time -----

    protected Level? _currentLevel;
    protected int _currentLevelID;
    protected readonly List<int> _tempLevelOrderForNewlyAddedOrNotPlayedLevels = new();
    protected readonly List<int> _tempLevelOrderForSelectingRandomLevel = new();
    protected string _levelOrderText = string.Empty;
    protected LevelManagerSaveData? _saveData;

    private Routine? _pendingLevelCreation;

    /// <summary>The opened level; none while a replacement is waiting to be created.</summary>
    public Level? CurrentLevel => IsGone(_currentLevel) ? null : _currentLevel;

    public int CurrentLevelID => _currentLevelID;

    public string LevelOrderText => _levelOrderText;

    public List<LevelOrderIndex> LevelOrder => levelOrder;

    public LevelManagerSaveData? LevelManagerSaveData => _saveData;

    private LevelManagerSaveData Data =>
        _saveData ?? throw new InvalidOperationException("The level manager's record is not loaded yet; call Load first.");

    protected override void Awake()
    {
        CreateLevelOrderText();
        if (useWithScenes) World.Current.DontDestroyOnLoad(SceneObject);
        if (loadOnAwake) Load();
    }

    // ----- choosing and opening -----

    /// <summary>Chooses the level to play at start, keeping the player on the level last played where it can.</summary>
    public void CheckLevelChangesAndChangeLevel(bool openLevelImmediately)
    {
        if (levelOrder.Count == 0)
        {
            Log.Error(LevelOrderEmptyMessage);
            return;
        }

        var data = Data;
        if (startWithStartLevel)
        {
            data.lastLevelID = startLevelID;
            data.previousLevelID = startLevelID;
            SetLevelOrder(levelOrder);
            SaveData();
            _currentLevelID = startLevelID;
            OpenCurrentLevel();
            return;
        }

        if (data.isFirstPlay)
        {
            data.isFirstPlay = false;
            var first = levelOrder[0].LevelID;
            data.lastLevelID = first;
            data.previousLevelID = first;
            SetLevelOrder(levelOrder);
            SaveData();
            _currentLevelID = first;
            if (openLevelImmediately) OpenCurrentLevel();
            Log.Info("Is First Play!");
            return;
        }

        var previousLevelOrder = data.levelOrder;
        data.newOrOrderChangedLevels.Clear();

        if (AreOrdersSame(previousLevelOrder, levelOrder))
        {
            _currentLevelID = data.lastLevelID;
            SaveData();
            if (openLevelImmediately) OpenCurrentLevel();
            return;
        }

        Log.Info("Level Orders Not Same!");
        if (OpenLastLevelIfPossible(openLevelImmediately, previousLevelOrder))
        {
            if (!returnToStartWhenGameFinished) CheckNewlyAddedOrNotPlayedLevelsAndSave(-1);
        }
        else
        {
            if (data.lastRandomLevelID < 0) ChooseOnFirstPass(data);
            else ChooseAfterOrderFinished(data, previousLevelOrder);
            if (openLevelImmediately) OpenCurrentLevel();
        }

        SetLevelOrder(levelOrder);
        SaveData();
    }

    private void ChooseOnFirstPass(LevelManagerSaveData data)
    {
        if (returnToStartWhenGameFinished)
        {
            _currentLevelID = LevelIDAtCounterOrByModulo();
            return;
        }

        var lastIndex = IndexOf(levelOrder, data.lastLevelID);
        if (lastIndex >= 0)
        {
            CheckNewlyAddedOrNotPlayedLevelsAndSave(lastIndex);
            _currentLevelID = data.lastLevelID;
            return;
        }

        CheckNewlyAddedOrNotPlayedLevelsAndSave(-1);
        if (data.newOrOrderChangedLevels.Count > 0)
        {
            _currentLevelID = data.newOrOrderChangedLevels[0];
            data.lastLevelID = _currentLevelID;
        }
        else
        {
            _currentLevelID = GetRandomLevelID();
            data.lastRandomLevelID = _currentLevelID;
        }
    }

    private void ChooseAfterOrderFinished(LevelManagerSaveData data, List<LevelOrderIndex>? previousLevelOrder)
    {
        int chosen;
        if (returnToStartWhenGameFinished)
        {
            var n = previousLevelOrder?.Count ?? 0;
            if (n == 0 || levelOrder.Count < n)
            {
                chosen = LevelIDAtCounterOrByModulo();
            }
            else
            {
                var index = data.levelCounter % n - 1;
                if (index < 0) index = n - 1;
                chosen = levelOrder[index].LevelID;
                if (IsExcluded(chosen)) chosen = GetFirstNonExcludedLevelID(index);
            }
        }
        else
        {
            CheckNewlyAddedOrNotPlayedLevelsAndSave(-1);
            if (data.newOrOrderChangedLevels.Count > 0)
            {
                chosen = data.newOrOrderChangedLevels[0];
            }
            else if (IndexOf(levelOrder, data.lastRandomLevelID) >= 0)
            {
                chosen = data.lastRandomLevelID;
            }
            else
            {
                var randomIndex = RandomSource.Range(0, levelOrder.Count);
                chosen = excludedLevelIDsAfterGameFinished.Count == 0 ? levelOrder[randomIndex].LevelID : GetRandomLevelID();
            }
        }

        _currentLevelID = chosen;
        data.lastRandomLevelID = chosen;
    }

    private int LevelIDAtCounterOrByModulo()
    {
        var counter = Data.levelCounter;
        return counter >= 1 && levelOrder.Count >= counter ? GetLevelIDByLevelCounter() : CalculateLevelIDByModeOperation();
    }

    /// <summary>Keeps the player on the level last played when it still stands at the same place in the order.</summary>
    protected bool OpenLastLevelIfPossible(bool openLevelImmediately, List<LevelOrderIndex>? previousLevelOrder)
    {
        if (previousLevelOrder is null || previousLevelOrder.Count == 0) return false;
        var lastLevelID = Data.lastLevelID;
        var index = IndexOf(levelOrder, lastLevelID);
        if (index < 0 || IndexOf(previousLevelOrder, lastLevelID) != index) return false;

        _currentLevelID = levelOrder[index].LevelID;
        if (openLevelImmediately) OpenCurrentLevel();
        return true;
    }

    /// <summary>
    /// Queues the levels before <paramref name="toIndex"/> (the whole order when negative) that are
    /// neither excluded nor completed. The caller saves.
    /// </summary>
    protected void CheckNewlyAddedOrNotPlayedLevelsAndSave(int toIndex)
    {
        _tempLevelOrderForNewlyAddedOrNotPlayedLevels.Clear();
        var end = toIndex < 0 ? levelOrder.Count : Math.Min(toIndex, levelOrder.Count);
        for (var i = 0; i < end; i++)
        {
            var id = levelOrder[i].LevelID;
            if (!IsExcluded(id) && !IsLevelCompleted(id)) _tempLevelOrderForNewlyAddedOrNotPlayedLevels.Add(id);
        }

        AddNewOrOrderChangedLevels(_tempLevelOrderForNewlyAddedOrNotPlayedLevels);
    }

    /// <summary>Marks the current level finished and moves on to the next one.</summary>
    public void ChangeToNextLevel(bool changeLevelImmediately)
    {
        if (levelOrder.Count == 0)
        {
            Log.Error(LevelOrderEmptyMessage);
            return;
        }

        var data = Data;
        var finished = _currentLevelID;
        data.levelCounter++;
        AddLevelToCompletedLevels(finished);
        RemoveLevelFromNewOrOrderChangedLevels(finished);
        SaveData();

        var lastEntryID = levelOrder[^1].LevelID;
        var finishedIndex = IndexOf(levelOrder, finished);
        int next;
        if (data.lastRandomLevelID < 0)
        {
            var previousBefore = data.previousLevelID;
            if (data.newOrOrderChangedLevels.Count > 0)
            {
                data.previousLevelID = finished;
                next = data.newOrOrderChangedLevels[0];
            }
            else if (finished == lastEntryID)
            {
                // The first pass ends here.
                data.previousLevelID = finished;
                if (returnToStartWhenGameFinished)
                {
                    next = excludedLevelIDsAfterGameFinished.Count == 0 ? levelOrder[0].LevelID : GetFirstNonExcludedLevelID(0);
                    data.lastLevelID = next;
                }
                else
                {
                    next = GetRandomLevelID(previousBefore);
                }

                data.lastRandomLevelID = next;
                _currentLevelID = next;
                SaveData();
                if (changeLevelImmediately) OpenCurrentLevel();
                return;
            }
            else if (returnToStartWhenGameFinished)
            {
                data.previousLevelID = finished;
                next = finishedIndex < 0 ? levelOrder[0].LevelID : levelOrder[finishedIndex + 1].LevelID;
            }
            else
            {
                data.previousLevelID = finished;
                var found = false;
                next = 0;
                for (var i = finishedIndex + 1; i < levelOrder.Count; i++)
                {
                    if (IsLevelCompleted(levelOrder[i].LevelID)) continue;
                    next = levelOrder[i].LevelID;
                    found = true;
                    break;
                }

                if (!found)
                {
                    next = GetRandomLevelID(previousBefore);
                    _currentLevelID = next;
                    data.lastLevelID = next;
                    data.lastRandomLevelID = next;
                    SaveData();
                    if (changeLevelImmediately) OpenCurrentLevel();
                    return;
                }
            }

            _currentLevelID = next;
            data.lastLevelID = next;
            SaveData();
            if (changeLevelImmediately) OpenCurrentLevel();
            return;
        }

        data.previousLevelID = finished;
        if (returnToStartWhenGameFinished)
        {
            var start = finished == lastEntryID ? 0 : finishedIndex + 1;
            next = excludedLevelIDsAfterGameFinished.Count == 0 ? levelOrder[start].LevelID : GetFirstNonExcludedLevelID(start);
        }
        else
        {
            next = data.newOrOrderChangedLevels.Count > 0 ? data.newOrOrderChangedLevels[0] : GetRandomLevelID(finished);
        }

        _currentLevelID = next;
        data.lastLevelID = next;
        data.lastRandomLevelID = next;
        SaveData();
        if (changeLevelImmediately) OpenCurrentLevel();
    }

    /// <summary>Jumps to a chosen level and opens it; the level counter stays as it is.</summary>
    public void ChangeToLevel(int levelId)
    {
        var data = Data;
        AddLevelToCompletedLevels(levelId);
        data.previousLevelID = _currentLevelID;
        _currentLevelID = levelId;
        data.lastLevelID = levelId;
        SaveData();
        OpenCurrentLevel();
    }

    public virtual void OpenCurrentLevel()
    {
        if (useWithScenes)
        {
            OpenCurrentLevelScene();
            return;
        }

        var template = FindTemplate(_currentLevelID);
        if (template is null)
        {
            Log.Error("Level Template Not Found! LevelID => " + _currentLevelID.ToString(CultureInfo.InvariantCulture));
            return;
        }

        // A replacement still waiting from an earlier open would end up as a second level.
        if (_pendingLevelCreation is not null)
        {
            _pendingLevelCreation.Stop();
            _pendingLevelCreation = null;
        }

        if (!IsGone(_currentLevel))
        {
            Destroy(_currentLevel!.SceneObject);
            _pendingLevelCreation = StartRoutine(CreateLevelAfterDelay(template));
        }
        else
        {
            CreateLevelInstance(template);
        }
    }

    public virtual void OpenCurrentLevelScene()
    {
        var scenes = World.Current.Scenes;
        if (_currentLevelID < scenes.SceneCount)
        {
            scenes.LoadScene(_currentLevelID);
        }
        else
        {
            Log.Error("Current Level Is Not In The Build Settings! LevelID => " + _currentLevelID.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Called right after a level instance was created and became the current level.</summary>
    protected virtual void OnLevelInstanceCreated(Level level)
    {
    }

    private IEnumerator CreateLevelAfterDelay(LevelTemplate template)
    {
        yield return new WaitForSeconds(1f);
        _pendingLevelCreation = null;
        CreateLevelInstance(template);
    }

    private void CreateLevelInstance(LevelTemplate template)
    {
        var obj = World.Current.Instantiate(template.Template, Vector3.Zero, Quaternion.Identity);
        var level = obj.GetComponent<Level>();
        if (level is null)
        {
            Log.Error("Level Template Has No Level! LevelID => " + template.LevelID.ToString(CultureInfo.InvariantCulture));
            Destroy(obj);
            return;
        }

        _currentLevel = level;
        OnLevelInstanceCreated(level);
    }

    private LevelTemplate? FindTemplate(int levelId)
    {
        for (var i = 0; i < levelTemplates.Count; i++)
        {
            if (levelTemplates[i].LevelID == levelId) return levelTemplates[i];
        }

        return null;
    }

    // ----- random and position rules -----

    /// <summary>A random level that isn't excluded; any level of the order when all are.</summary>
    protected internal int GetRandomLevelID()
    {
        var candidates = _tempLevelOrderForSelectingRandomLevel;
        candidates.Clear();
        for (var i = 0; i < levelOrder.Count; i++)
        {
            var id = levelOrder[i].LevelID;
            if (!IsExcluded(id)) candidates.Add(id);
        }

        return candidates.Count > 0
            ? candidates[RandomSource.Range(0, candidates.Count)]
            : levelOrder[RandomSource.Range(0, levelOrder.Count)].LevelID;
    }

    /// <summary>
    /// A random level other than the previous and the current one and not excluded. With none left, the
    /// previous level when some are excluded, else any level of the order.
    /// </summary>
    protected internal int GetRandomLevelID(int previousLevelID)
    {
        var candidates = _tempLevelOrderForSelectingRandomLevel;
        candidates.Clear();
        for (var i = 0; i < levelOrder.Count; i++)
        {
            var id = levelOrder[i].LevelID;
            if (id != previousLevelID && id != _currentLevelID && !IsExcluded(id)) candidates.Add(id);
        }

        if (candidates.Count > 0) return candidates[RandomSource.Range(0, candidates.Count)];
        return excludedLevelIDsAfterGameFinished.Count > 0
            ? previousLevelID
            : levelOrder[RandomSource.Range(0, levelOrder.Count)].LevelID;
    }

    /// <summary>The first level from <paramref name="startIndex"/> on that isn't excluded, wrapping round; the first entry when all are.</summary>
    protected internal int GetFirstNonExcludedLevelID(int startIndex)
    {
        var start = Math.Clamp(startIndex, 0, levelOrder.Count);
        for (var i = start; i < levelOrder.Count; i++)
        {
            if (!IsExcluded(levelOrder[i].LevelID)) return levelOrder[i].LevelID;
        }

        for (var i = 0; i < start; i++)
        {
            if (!IsExcluded(levelOrder[i].LevelID)) return levelOrder[i].LevelID;
        }

        return levelOrder[0].LevelID;
    }

    /// <summary>The level at the 1-based level counter, moved past excluded levels.</summary>
    protected internal int GetLevelIDByLevelCounter()
    {
        var index = Data.levelCounter - 1;
        // A counter outside the order (a hand-edited record) falls back to the modulo rule.
        if (index < 0 || index >= levelOrder.Count) return CalculateLevelIDByModeOperation();
        return NonExcludedFrom(index);
    }

    /// <summary>The level at the level counter wrapped round the order's length, moved past excluded levels.</summary>
    protected internal int CalculateLevelIDByModeOperation()
    {
        var index = Data.levelCounter % levelOrder.Count - 1;
        if (index < 0) index = levelOrder.Count - 1;
        return NonExcludedFrom(index);
    }

    private int NonExcludedFrom(int index)
    {
        var id = levelOrder[index].LevelID;
        return excludedLevelIDsAfterGameFinished.Count > 0 && IsExcluded(id) ? GetFirstNonExcludedLevelID(index) : id;
    }

    private bool IsExcluded(int levelId) => excludedLevelIDsAfterGameFinished.Contains(levelId);

    private static int IndexOf(List<LevelOrderIndex> order, int levelId)
    {
        for (var i = 0; i < order.Count; i++)
        {
            if (order[i].LevelID == levelId) return i;
        }

        return -1;
    }

    // Names don't count: renaming a level isn't a change of order.
    private static bool AreOrdersSame(List<LevelOrderIndex>? a, List<LevelOrderIndex> b)
    {
        if (a is null || a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
        {
            if (a[i].LevelID != b[i].LevelID) return false;
        }

        return true;
    }

    // ----- record access -----

    public bool IsFirstPlay() => Data.isFirstPlay;

    public void SetIsFirstPlay() => Data.isFirstPlay = false;

    public int GetLastLevelID() => Data.lastLevelID;

    public void SetLastLevelID(int levelId) => Data.lastLevelID = levelId;

    public int GetPreviousLevelID() => Data.previousLevelID;

    public void SetPreviousLevelID(int levelId) => Data.previousLevelID = levelId;

    public int GetLastRandomLevelID() => Data.lastRandomLevelID;

    public void SetLastRandomLevelID(int levelId) => Data.lastRandomLevelID = levelId;

    public int GetLevelCounter() => Data.levelCounter;

    public void IncreaseLevelCounter() => Data.levelCounter++;

    public List<LevelOrderIndex> GetLevelOrderFromSaveData() => Data.levelOrder;

    public List<int> GetNewOrOrderChangedLevels() => Data.newOrOrderChangedLevels;

    public void ClearNewOrOrderChangedLevelsFromSaveData() => Data.newOrOrderChangedLevels.Clear();

    public void RemoveLevelFromNewOrOrderChangedLevels(int levelId) => Data.newOrOrderChangedLevels.Remove(levelId);

    /// <summary>Appends each id not yet queued, keeping the given order.</summary>
    public void AddNewOrOrderChangedLevels(List<int> levelIds)
    {
        var queued = Data.newOrOrderChangedLevels;
        for (var i = 0; i < levelIds.Count; i++)
        {
            if (!queued.Contains(levelIds[i])) queued.Add(levelIds[i]);
        }
    }

    public bool IsLevelCompleted(int levelId) => Data.completedLevels.Contains(levelId);

    public void AddLevelToCompletedLevels(int levelId)
    {
        var completed = Data.completedLevels;
        if (!completed.Contains(levelId)) completed.Add(levelId);
    }

    /// <summary>Stores a copy, so later edits of the configured order don't leak into the record.</summary>
    public void SetLevelOrder(List<LevelOrderIndex> order)
    {
        var copy = new List<LevelOrderIndex>(order.Count);
        for (var i = 0; i < order.Count; i++) copy.Add(new LevelOrderIndex(order[i].LevelID, order[i].LevelName));
        Data.levelOrder = copy;
    }

    // ----- configuration setters -----

    public void SetLevelTemplates(List<LevelTemplate> templates)
    {
        if (ReferenceEquals(templates, levelTemplates)) return;
        levelTemplates.Clear();
        levelTemplates.AddRange(templates);
    }

    public void SetExcludedLevelIDs(List<int> levelIds)
    {
        if (ReferenceEquals(levelIds, excludedLevelIDsAfterGameFinished)) return;
        excludedLevelIDsAfterGameFinished.Clear();
        excludedLevelIDsAfterGameFinished.AddRange(levelIds);
    }

    public void SetStartWithStartLevel(bool value, int startLevelID)
    {
        startWithStartLevel = value;
        this.startLevelID = startLevelID;
    }

    public void SetReturnToStartWhenGameFinished(bool value) => returnToStartWhenGameFinished = value;

    // ----- level order text -----

    /// <summary>Replaces the text; it is read into the order only by <see cref="UpdateLevelOrderFromLevelOrderText"/>.</summary>
    public void UpdateLevelOrderText(string text) => _levelOrderText = text ?? string.Empty;

    /// <summary>
    /// Rebuilds the configured order from the text ("1_Alpha,2,3_Beta"). Empty pieces, pieces whose id
    /// isn't a number and, when templates are set, ids without a template are skipped.
    /// </summary>
    public virtual void UpdateLevelOrderFromLevelOrderText()
    {
        if (string.IsNullOrEmpty(_levelOrderText)) return;
        var pieces = _levelOrderText.Split(',', StringSplitOptions.RemoveEmptyEntries);
        levelOrder.Clear();
        foreach (var piece in pieces)
        {
            var parts = piece.Split('_', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) continue;
            if (levelTemplates.Count > 0 && FindTemplate(id) is null) continue;
            levelOrder.Add(new LevelOrderIndex(id, parts.Length > 1 ? parts[1] : string.Empty));
        }
    }

    public virtual string CreateLevelOrderText()
    {
        var text = new StringBuilder();
        for (var i = 0; i < levelOrder.Count; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(levelOrder[i].LevelID.ToString(CultureInfo.InvariantCulture));
            if (!string.IsNullOrEmpty(levelOrder[i].LevelName)) text.Append('_').Append(levelOrder[i].LevelName);
        }

        _levelOrderText = text.ToString();
        return _levelOrderText;
    }

    /// <summary>
    /// The game never writes files, so this only logs the text; the design tools write it to disk.
    /// </summary>
    public void ExportLevelOrderAsTextFile()
    {
        if (levelOrder.Count == 0) return;
        Log.Info("Level order export is only available from the design tools. Level Order Text => " + CreateLevelOrderText());
    }

    // ----- persistence -----

    /// <summary>Reads the record; a missing or unreadable one is replaced by a fresh record, saved at once.</summary>
    public virtual void Load()
    {
        var store = World.Current.Store;
        var stored = store.HasKey(SaveKey) ? store.GetString(SaveKey) : null;
        if (stored is null)
        {
            _saveData = new LevelManagerSaveData();
            Save();
            return;
        }

        LevelManagerSaveData? loaded = null;
        try
        {
            var xml = Md5EncryptionUtility.Decrypt(stored, hashKeyForSaving);
            loaded = XmlSerializationUtility.Deserialize(xml, typeof(LevelManagerSaveData)) as LevelManagerSaveData;
        }
        catch (Exception e) when (e is CryptographicException or InvalidOperationException)
        {
            loaded = null;
        }

        if (loaded is null)
        {
            Log.Error(SaveDataCorruptMessage);
            _saveData = new LevelManagerSaveData();
            Save();
            return;
        }

        // An empty list element can come back as none; the manager relies on the lists being there.
        loaded.newOrOrderChangedLevels ??= new List<int>();
        loaded.levelOrder ??= new List<LevelOrderIndex>();
        loaded.completedLevels ??= new List<int>();
        _saveData = loaded;
    }

    public virtual void Save()
    {
        var text = Md5EncryptionUtility.Encrypt(XmlSerializationUtility.Serialize(Data), hashKeyForSaving);
        var store = World.Current.Store;
        store.SetString(SaveKey, text);

        // In the game the save manager commits this with the rest of the frame's changes.
        var saves = Torvin.SaveManager.SaveManager.Instance;
        if (saves is not null && !IsGone(saves))
        {
            saves.RequestCommit();
            return;
        }

        try
        {
            store.Flush();
        }
        catch (IOException e)
        {
            // The value stays pending in the store and goes out with the next flush that succeeds.
            Log.Error("Level Manager Save Failed! " + e.Message);
        }
    }

    public virtual void SaveData() => Save();
}
