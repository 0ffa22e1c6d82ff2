using System.Numerics;
using Domeworks.Engine;
using Torvin.PoolManager;

/// <summary>
/// One citizen of a planet's village: which village and house it belongs to, how strong it is (how long it
/// wanders before it is tired), and the income it earns for the village's money stack.
/// </summary>
public class Citizen : Component
{
    /// <summary>The routine's state a citizen is put in when a house takes it in.</summary>
    public const string RestInsideHomeStateId = "RestInsideHome";

    /// <summary>How far above the citizen its income text appears.</summary>
    public const float IncomeTextHeight = 2f;

    public Vector2 citizenStrengthMinMax = new(90f, 120f);
    public float tirednessIncreaseSpeed = 5f;

    private PlanetVillage? _village;
    private CitizenHouse? _house;
    private bool _isTired;
    private float _tirednessAmount;
    private float _citizenStrength;
    private string? _requestedStateId;
    private readonly List<IInitializable> _initializables = new();
    private CitizenMovementController? _movement;

    /// <summary>A house or the population forced the routine into a state (its id); the state machine follows it.</summary>
    public event Action<string>? StateChangeRequested;

    public PlanetVillage? Village => _village;

    public CitizenHouse? House => _house;

    public bool IsTired => _isTired;

    public float TirednessAmount => _tirednessAmount;

    public float CitizenStrength => _citizenStrength;

    /// <summary>How it walks (none on a bare citizen).</summary>
    public CitizenMovementController? Movement => _movement ??= GetComponent<CitizenMovementController>();

    /// <summary>The state last forced on the citizen; none before its house took it in.</summary>
    public string? RequestedStateId => _requestedStateId;

    /// <summary>Joins <paramref name="house"/> of <paramref name="village"/>, draws its strength, then sets up its other parts.</summary>
    public void Initialize(PlanetVillage? village, CitizenHouse? house)
    {
        _village = village;
        _house = house;
        var min = citizenStrengthMinMax.X;
        var max = citizenStrengthMinMax.Y;
        _citizenStrength = max > min ? RandomSource.Range(min, max) : min;

        SceneObject.GetComponents(_initializables);
        for (var i = 0; i < _initializables.Count; i++) _initializables[i].Initialize();
        _initializables.Clear();
    }

    /// <summary>Forces the routine into <paramref name="stateId"/> (a house taking the citizen in uses "RestInsideHome").</summary>
    public void ChangeState(string stateId)
    {
        _requestedStateId = stateId;
        StateChangeRequested?.Invoke(stateId);
    }

    /// <summary>Puts <paramref name="incomeAmount"/> bills on the village's stack and shows the amount over the citizen.</summary>
    public void GetIncome(int incomeAmount)
    {
        if (incomeAmount <= 0) return;
        if (_village is not null && !IsGone(_village)) _village.AddMoneyToVillageStack(incomeAmount);
        ShowIncomeIndicator(incomeAmount);
    }

    public void ShowIncomeIndicator(int incomeAmount)
    {
        var pools = PoolManager.Instance;
        if (pools is null || IsGone(pools) || !SceneObject.ActiveInHierarchy) return;
        var obj = pools.Spawn(Pools.Types.FloatingResourceText, Transform.Position + Vector3.UnitY * IncomeTextHeight, Quaternion.Identity, Transform);
        obj?.GetComponent<FloatingResourceText>()?.Initialize(incomeAmount, true, ResourceType.Money);
    }

    /// <summary>Wandering tires: once the tiredness reaches the strength the citizen wants to go home.</summary>
    public void IncreaseTirednessAmount(float increaseMultiplier)
    {
        _tirednessAmount += Time.DeltaTime * tirednessIncreaseSpeed * increaseMultiplier;
        if (_citizenStrength > _tirednessAmount) return;
        _tirednessAmount = 0f;
        _isTired = true;
    }

    public void SetIsTired(bool value) => _isTired = value;
}
