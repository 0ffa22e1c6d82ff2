using System.Collections;
using Domeworks.Engine;

/// <summary>
/// A road may appear once every house of its villages stands: checked whenever one of them completes, and
/// once a few seconds after the planet opens, when restored houses are back.
/// </summary>
public class RoadAppearConditionChecker : AppearConditionChecker
{
    public const float FirstCheckDelay = 4f;

    public List<PlanetVillage> villages = new();

    private readonly List<PlanetVillage> _subscribed = new();
    private Action? _onAllHousesUnlocked;

    protected override void Awake() => _onAllHousesUnlocked = CheckForAppear;

    protected override void OnEnable()
    {
        for (var i = 0; i < villages.Count; i++)
        {
            var village = villages[i];
            if (village is null || IsGone(village)) continue;
            village.AllHousesUnlocked += _onAllHousesUnlocked;
            _subscribed.Add(village);
        }
    }

    protected override void OnDisable()
    {
        for (var i = 0; i < _subscribed.Count; i++) _subscribed[i].AllHousesUnlocked -= _onAllHousesUnlocked;
        _subscribed.Clear();
    }

    protected override void Start() => StartRoutine(CheckAfterDelay());

    /// <summary>Fulfilled when every listed village has all its houses (no villages listed counts as fulfilled).</summary>
    public override void CheckForAppear()
    {
        for (var i = 0; i < villages.Count; i++)
        {
            var village = villages[i];
            if (village is not null && !IsGone(village) && !village.AreAllHousesUnlocked()) return;
        }

        InvokeAppearConditionFulfilled();
    }

    private IEnumerator CheckAfterDelay()
    {
        yield return new WaitForSeconds(FirstCheckDelay);
        CheckForAppear();
    }
}
