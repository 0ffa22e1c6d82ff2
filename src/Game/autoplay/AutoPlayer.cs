using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.InputManagers;
using Torvin.UIManager;

/// <summary>
/// A built-in player for soak runs and demos. It looks at what a player sees (where things stand on the
/// planet, its bag, the ledger, the open window) and acts only through the pointer, like a person: it drags
/// to walk, stands still to let the laser and the areas work, and presses buttons on the sell panel.
/// Everything it decides follows from the world's state, so a run with the same seed plays the same.
/// </summary>
public sealed partial class AutoPlayer : Component
{
    public enum Goal
    {
        None,
        Oxygen,
        Pump,
        Unlock,
        Sell,
        Burn,
        Upgrade,
        PowerUp,
        Collect,
        HouseUpgrade,
        Fight,
        Retreat,
        Home,
        Tutorial,
    }

    private const float DecideInterval = 0.4f;
    private const float StuckSeconds = 4f;
    private const float IgnoreSeconds = 30f;
    private const float BurnGiveUpSeconds = 15f;
    private const float ClickCooldown = 0.4f;
    private const float OfferGiveUpSeconds = 600f;
    private const float HouseDomeFill = 0.6f;
    private const float StoreAfterSeconds = 60f;
    private const float RetreatHealthRatio = 0.35f;
    private const float DangerDistance = 6.5f;
    private const float FightDistance = 4f;
    private const int MaxFightAtOnce = 2;
    private const int StackWorthCollecting = 10;

    private readonly List<Collectable> _bubbles = new();
    private readonly List<BreakableResourceProvider> _providers = new();
    private readonly List<UnlockArea> _areas = new();
    private readonly List<PowerUpPanelActivator> _spots = new();
    private readonly List<StackCollectionController> _stacks = new();
    private readonly List<CitizenHouseUpgradeController> _houses = new();
    private PowerUpOfferPanel? _offerSeen;
    private bool _wantsStarterBundle;
    private bool _bundleTried;
    private SpecialOfferPanel? _specialSeen;
    private float _offerSeconds;
    private int _offerTries;
    private readonly Dictionary<int, double> _ignoredUntil = new();

    private Planet? _scannedPlanet;
    private PumpMachineBuildingTankController? _tank;
    private PlanetEnemyController? _enemies;
    private ResourceSellBuilding? _sell;
    private UpgradeBuilding? _upgradeBuilding;
    private UpgradeShopping _shopping = new();

    private Goal _goal;
    private Vector3 _target;
    private float _arriveRadius;
    private int _targetId;
    private float _decideTimer;
    private float _goalTimer;
    private float _bestDistance;

    // Targets about this much farther than the nearest are as good; the seed decides among them.
    public const float EqualChoiceMargin = 1.5f;
    private readonly NavPath _route = new();
    private float _routeTimer;
    private const float RouteRefreshSeconds = 0.25f;
    private const float RouteCornerReach = 0.5f;
    private readonly EqualChoice<Collectable> _bubbleChoice = new(EqualChoiceMargin);
    private readonly EqualChoice<BreakableResourceProvider> _providerChoice = new(EqualChoiceMargin);
    private float _sinceProgress;

    private bool _pressed;
    private int _untakenFrames;
    private Vector2 _pointer;
    private Vector2 _joystickCentre;
    private int _clickFrames;
    private Vector2 _clickAt;
    private float _clickCooldown;

    public Goal CurrentGoal => _goal;

    /// <summary>Buttons pressed so far (sell, close).</summary>
    public int Clicks { get; private set; }

    /// <summary>Adds the player to the world; it outlives scene loads like the other game-wide services.</summary>
    /// <param name="buyStarterBundle">The store was explicitly allowed for this run: buy the starter bundle once.</param>
    public static AutoPlayer Attach(World world, bool buyStarterBundle = false)
    {
        var obj = new SceneObject("AutoPlayer");
        var player = obj.AddComponent<AutoPlayer>();
        player._wantsStarterBundle = buyStarterBundle;
        obj.AddComponent<PlayMilestones>();
        world.Add(obj);
        world.DontDestroyOnLoad(obj);
        return player;
    }

    protected override void Update()
    {
        var world = SceneObject.World!;
        if (ContinueClick(world)) return;

        var planet = LevelManager.Instance?.CurrentPlanet;
        var player = GameManager.Instance?.Player;
        if (planet is null || player is null || IsGone(player) || planet.PlanetDome is null)
        {
            Release(world);
            return;
        }

        if (planet != _scannedPlanet) Scan(planet);
        if (HandleWindows(world)) return;

        _decideTimer -= Time.DeltaTime;
        _goalTimer += Time.DeltaTime;
        if (_decideTimer <= 0f)
        {
            _decideTimer = DecideInterval;
            Decide(player, planet.PlanetDome);
        }

        Act(world, player);
    }

    // ----- seeing -----

    private void Scan(Planet planet)
    {
        _scannedPlanet = planet;
        _bubbles.Clear();
        _providers.Clear();
        _areas.Clear();
        planet.SceneObject.GetComponentsInChildren(_bubbles, includeInactive: true);
        planet.SceneObject.GetComponentsInChildren(_providers, includeInactive: true);
        planet.SceneObject.GetComponentsInChildren(_areas, includeInactive: true);
        _stacks.Clear();
        planet.SceneObject.GetComponentsInChildren(_stacks, includeInactive: true);
        _houses.Clear();
        planet.SceneObject.GetComponentsInChildren(_houses, includeInactive: true);
        _spots.Clear();
        planet.SceneObject.GetComponentsInChildren(_spots, includeInactive: true);
        _tank = planet.SceneObject.GetComponentInChildren<PumpMachineBuildingTankController>(includeInactive: true);
        _sell = planet.SceneObject.GetComponentInChildren<ResourceSellBuilding>(includeInactive: true);
        _upgradeBuilding = planet.SceneObject.GetComponentInChildren<UpgradeBuilding>(includeInactive: true);
        _enemies = planet.SceneObject.GetComponentInChildren<PlanetEnemyController>(includeInactive: true);
        _orientation = planet.SceneObject.GetComponentInChildren<OrientationTutorialChain>(includeInactive: true);
        _shopping = new UpgradeShopping(planet.levelID);
        _ignoredUntil.Clear();
        SetGoal(Goal.None, Vector3.Zero, 0f, 0);
    }

    private bool Ignored(int id) => _ignoredUntil.TryGetValue(id, out var until) && until > Time.TimeSinceStart;

    private void Ignore(int id, float seconds = IgnoreSeconds)
    {
        if (id != 0) _ignoredUntil[id] = Time.TimeSinceStart + seconds;
    }

    // ----- deciding -----

    private void Decide(Player player, Dome dome)
    {
        var position = player.Transform.Position;
        var bag = player.GetComponent<ResourceBag>();
        var ledger = ResourceController.Instance;
        if (bag is null || ledger is null) return;
        var movement = player.GetComponent<PlayerMovementController>();
        var centre = dome.Transform.Position;
        var reach = dome.DomeRadius + (movement is null ? 0f : MathF.Max(0f, movement.movementRange) * 0.8f);

        var oxygen = bag.GetResourceAmount(ResourceType.Oxygen);
        var ores = bag.CurrentAmount - oxygen;
        var fullEnough = bag.IsFull || bag.AvailableRoom == 0;

        // Creatures come first: fight one that comes close while healthy, fall back into the dome when hurt.
        if (HandleDanger(player, dome, position, centre)) return;

        if (FollowTutorial(position)) return;

        // Keep working a goal that still makes sense; re-deciding every tick makes a player dither.
        if (KeepCurrentGoal(bag, ledger, oxygen, ores)) return;

        if (_tank is not null && _tank.SceneObject.ActiveInHierarchy && _tank.interactionArea is { } pumpArea && oxygen > 0 &&
            _tank.CurrentOxygenAmount < _tank.Capacity && (fullEnough || oxygen >= Math.Min(10, Math.Max(1, bag.Capacity / 2)) || NearestBubble(position, centre, reach) is null))
        {
            SetGoal(Goal.Pump, pumpArea.Transform.Position, 0.35f, _tank.InstanceId);
            return;
        }

        var area = PayableArea(position, ledger);
        if (area is not null)
        {
            SetGoal(Goal.Unlock, area.interactionArea!.Transform.Position, 0.35f, area.InstanceId);
            return;
        }

        if (_upgradeBuilding is not null && _upgradeBuilding.SceneObject.ActiveInHierarchy && _upgradeBuilding.interactionArea is { } upgradeArea &&
            upgradeArea.SceneObject.ActiveInHierarchy && !Ignored(_upgradeBuilding.InstanceId) && _shopping.NextAffordable(ledger) is not null)
        {
            SetGoal(Goal.Upgrade, upgradeArea.Transform.Position, 0.35f, _upgradeBuilding.InstanceId);
            return;
        }

        var stack = FullestStack(centre, reach);
        if (stack is not null)
        {
            SetGoal(Goal.Collect, stack.interactionArea!.Transform.Position, 0.35f, stack.InstanceId);
            return;
        }

        var house = AffordableHouseUpgrade(ledger, centre, reach);
        if (house is not null)
        {
            SetGoal(Goal.HouseUpgrade, house.interactionArea!.Transform.Position, 0.35f, house.InstanceId);
            return;
        }

        var spot = AvailableSpot(position, centre, reach);
        if (spot is not null)
        {
            SetGoal(Goal.PowerUp, spot.interactionArea!.Transform.Position, 0.35f, spot.InstanceId);
            return;
        }

        if (_sell is not null && _sell.SceneObject.ActiveInHierarchy && _sell.interactionArea is { } sellArea && ores > 0 &&
            (fullEnough || ores >= Math.Min(8, Math.Max(1, bag.Capacity / 2))) && !Ignored(_sell.InstanceId))
        {
            SetGoal(Goal.Sell, sellArea.Transform.Position, 0.35f, _sell.InstanceId);
            return;
        }

        if (bag.AvailableRoom > 0)
        {
            var bubble = NearestBubble(position, centre, reach);
            if (bubble is not null)
            {
                SetGoal(Goal.Oxygen, bubble.Transform.Position, 1.2f, bubble.InstanceId);
                return;
            }

            var rock = NearestProvider(position, centre, reach);
            if (rock is not null)
            {
                var range = rock.GetComponent<Aimable>()?.Range ?? 2.5f;
                SetGoal(Goal.Burn, rock.Transform.Position, MathF.Max(0.8f, range * 0.7f), rock.InstanceId);
                return;
            }
        }

        SetGoal(Goal.Home, centre + new Vector3(0f, 0f, -2f), 1f, 0);
    }

    private bool KeepCurrentGoal(ResourceBag bag, ResourceController ledger, int oxygen, int ores)
    {
        switch (_goal)
        {
            case Goal.Pump:
                return oxygen > 0 && _tank is not null && _tank.CurrentOxygenAmount < _tank.Capacity;
            case Goal.Unlock:
                foreach (var area in _areas)
                {
                    if (area.InstanceId == _targetId) return !area.IsUnlocked && CanPay(area, ledger) && _goalTimer < 60f;
                }

                return false;
            case Goal.Sell:
                return ores > 0 && _goalTimer < 10f;
            case Goal.Collect:
                foreach (var stack in _stacks)
                {
                    if (stack.InstanceId == _targetId) return _goalTimer < 30f && stack.collectableStack is { ItemCount: > 0 };
                }

                return false;
            case Goal.HouseUpgrade:
                return _goalTimer < 15f;
            case Goal.PowerUp:
                foreach (var spot in _spots)
                {
                    if (spot.InstanceId == _targetId) return _goalTimer < 30f && IsAvailable(spot);
                }

                return false;
            case Goal.Upgrade:
                return _goalTimer < 20f && _shopping.NextAffordable(ledger) is not null;
            case Goal.Burn:
                foreach (var provider in _providers)
                {
                    if (provider.InstanceId != _targetId) continue;
                    if (provider.IsBroken || !provider.SceneObject.ActiveInHierarchy) return false;
                    if (_goalTimer > BurnGiveUpSeconds)
                    {
                        Ignore(_targetId);
                        return false;
                    }

                    return bag.AvailableRoom > 0;
                }

                return false;
            default:
                return false;
        }
    }

    private bool HandleDanger(Player player, Dome dome, Vector3 position, Vector3 centre)
    {
        var health = player.GetComponent<PlayerDamageController>();
        if (health is null || health.IsDead || _enemies is null) return false;
        var hurt = health.Health < health.MaxHealth * RetreatHealthRatio;
        var outside = MathX.FlatDistance(position, centre) > dome.DomeRadius - 0.5f;

        PlanetEnemy? nearest = null;
        var nearestDistance = float.MaxValue;
        var close = 0;
        foreach (var enemy in _enemies.PlanetEnemies)
        {
            if (IsGone(enemy) || !enemy.SceneObject.ActiveInHierarchy || enemy.GetComponent<EnemyDamageController>() is { IsDead: true }) continue;
            var distance = MathX.FlatDistance(position, enemy.Transform.Position);
            if (distance < DangerDistance) close++;
            if (distance < nearestDistance)
            {
                nearestDistance = distance;
                nearest = enemy;
            }
        }

        if (nearest is null || nearestDistance > DangerDistance)
        {
            // Hurt and out in the open with nothing near: stay on the safe side of the glass for a while.
            if (_goal is Goal.Fight or Goal.Retreat) SetGoal(Goal.None, Vector3.Zero, 0f, 0);
            return false;
        }

        if (hurt || close > MaxFightAtOnce)
        {
            if (!outside) return false;
            SetGoal(Goal.Retreat, centre + MathX.Flat(position - centre) * 0.2f, 1f, 0);
            return true;
        }

        // The laser aims itself: stand within its reach and let it burn.
        var at = nearest.Transform.Position;
        var stand = at + MathX.Flat(position - at) * (FightDistance / MathF.Max(nearestDistance, 0.01f));
        SetGoal(Goal.Fight, stand, 0.6f, nearest.InstanceId);
        return true;
    }

    /// <summary>In the store: the starter bundle once when allowed, otherwise (and afterwards) the way out.</summary>
    private Button? StoreChoice(IAPBundlePanel store)
    {
        var purchases = Torvin.IAPManager.InAppPurchaseManager.Instance;
        if (purchases is not null && purchases.IsBusy) return null;
        if (_wantsStarterBundle && !_bundleTried)
        {
            foreach (var holder in store.SceneObject.GetComponentsInChildren<IAPProductHolder>())
            {
                if (holder.productId != IAPInGameProductID.Bundle1 || holder.purchaseButton?.Button is not { } buy || !buy.IsInteractable()) continue;
                _bundleTried = true;
                return buy;
            }
        }

        return store.closeButton;
    }

    /// <summary>A village stack within reach holding enough bills to be worth the walk.</summary>
    private StackCollectionController? FullestStack(Vector3 centre, float reach)
    {
        StackCollectionController? best = null;
        var most = StackWorthCollecting - 1;
        foreach (var stack in _stacks)
        {
            if (IsGone(stack) || !stack.SceneObject.ActiveInHierarchy || stack.interactionArea is null || Ignored(stack.InstanceId)) continue;
            var count = stack.collectableStack?.ItemCount ?? 0;
            if (count <= most || MathX.FlatDistance(stack.interactionArea.Transform.Position, centre) > reach) continue;
            most = count;
            best = stack;
        }

        return best;
    }

    /// <summary>An unlocked house whose next level the money covers, once the dome is full.</summary>
    private CitizenHouseUpgradeController? AffordableHouseUpgrade(ResourceController ledger, Vector3 centre, float reach)
    {
        var dome = LevelManager.Instance?.CurrentPlanet?.PlanetDome;
        if (dome is null || !dome.IsDomeMaxSizeReached()) return null;
        var money = ledger.GetResourceAmount(ResourceType.Money);
        foreach (var house in _houses)
        {
            if (IsGone(house) || !house.SceneObject.ActiveInHierarchy || house.interactionArea is null || Ignored(house.InstanceId)) continue;
            if (house.IsMaxLevelReached() || house.GetUpgradeCost() > money) continue;
            if (MathX.FlatDistance(house.interactionArea.Transform.Position, centre) > reach) continue;
            return house;
        }

        return null;
    }

    /// <summary>The nearest offer spot within reach that is lit and whose power-up is not running.</summary>
    private PowerUpPanelActivator? AvailableSpot(Vector3 position, Vector3 centre, float reach)
    {
        PowerUpPanelActivator? best = null;
        var bestDistance = float.MaxValue;
        foreach (var spot in _spots)
        {
            if (!IsAvailable(spot) || Ignored(spot.InstanceId)) continue;
            var at = spot.interactionArea!.Transform.Position;
            if (MathX.FlatDistance(at, centre) > reach) continue;
            var distance = MathX.FlatDistance(position, at);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = spot;
            }
        }

        return best;
    }

    private static bool IsAvailable(PowerUpPanelActivator spot) =>
        !IsGone(spot) && spot.SceneObject.ActiveInHierarchy && !spot.IsInCooldown && spot.interactionArea is { } area &&
        area.SceneObject.ActiveInHierarchy && PowerUpsController.Instance?.IsPowerUpActive(spot.powerUpID) != true;

    /// <summary>
    /// Houses come after the dome's needs: once the dome is well on its way, when everything the house still asks
    /// for can be paid in one visit (so the upgrades are never starved by a half-paid house), or to bring ores it needs.
    /// </summary>
    private static bool WantsHouse(UnlockArea area, ResourceController ledger)
    {
        var dome = LevelManager.Instance?.CurrentPlanet?.PlanetDome;
        if (dome is null || dome.FillRatio < HouseDomeFill) return false;
        var covered = true;
        foreach (var requirement in area.AreaRequirements)
        {
            if (requirement.isCompleted) continue;
            var owned = ledger.GetResourceAmount(requirement.resourceType);
            // Ores it asks for are brought as they come, before the sell building can take them.
            if (requirement.resourceType != ResourceType.Money && owned > 0) return true;
            if (owned < requirement.price) covered = false;
        }

        return covered;
    }

    private static bool CanPay(UnlockArea area, ResourceController ledger)
    {
        foreach (var requirement in area.AreaRequirements)
        {
            if (!requirement.isCompleted && ledger.GetResourceAmount(requirement.resourceType) > 0) return true;
        }

        return false;
    }

    private UnlockArea? PayableArea(Vector3 position, ResourceController ledger)
    {
        UnlockArea? best = null;
        var bestDistance = float.MaxValue;
        foreach (var area in _areas)
        {
            if (area.IsUnlocked || !area.SceneObject.ActiveInHierarchy || area.interactionArea is null ||
                !area.interactionArea.SceneObject.ActiveInHierarchy || Ignored(area.InstanceId) || !CanPay(area, ledger)) continue;
            if (area.AreaId == UnlockAreaId.CitizenHouseUnlockArea && !WantsHouse(area, ledger)) continue;
            var distance = MathX.FlatDistance(position, area.interactionArea.Transform.Position);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = area;
            }
        }

        return best;
    }

    private Collectable? NearestBubble(Vector3 position, Vector3 centre, float reach)
    {
        foreach (var bubble in _bubbles)
        {
            if (IsGone(bubble) || !bubble.SceneObject.ActiveInHierarchy || !bubble.IsLoose || bubble.resourceType != ResourceType.Oxygen) continue;
            var at = bubble.Transform.Position;
            if (MathX.FlatDistance(at, centre) > reach || Ignored(bubble.InstanceId)) continue;
            _bubbleChoice.Add(bubble, MathX.FlatDistance(position, at));
        }

        return _bubbleChoice.Pick();
    }

    private BreakableResourceProvider? NearestProvider(Vector3 position, Vector3 centre, float reach)
    {
        foreach (var provider in _providers)
        {
            if (IsGone(provider) || provider.IsBroken || !provider.SceneObject.ActiveInHierarchy || Ignored(provider.InstanceId)) continue;
            var at = provider.Transform.Position;
            if (MathX.FlatDistance(at, centre) > reach) continue;
            _providerChoice.Add(provider, MathX.FlatDistance(position, at));
        }

        return _providerChoice.Pick();
    }

    // ----- first play -----

    private const float TutorialRetrySeconds = 3f;
    private OrientationTutorialChain? _orientation;
    private readonly List<TutorialArrow> _arrows = new();

    /// <summary>
    /// While the guidance runs, a new player does what the arrow shows: walks under it and stands there (in
    /// the laser's reach of a rock or tree, in the middle of an area, right into a bubble). Between steps it waits.
    /// </summary>
    private bool FollowTutorial(Vector3 position)
    {
        if (_orientation is null || IsGone(_orientation) || _orientation.IsChainCompleted) return false;
        _arrows.Clear();
        _scannedPlanet?.SceneObject.GetComponentsInChildren(_arrows);
        TutorialArrow? nearest = null;
        var nearestDistance = float.MaxValue;
        foreach (var arrow in _arrows)
        {
            if (Ignored(arrow.InstanceId)) continue;
            var distance = MathX.FlatDistance(position, arrow.Transform.Position);
            if (distance < nearestDistance)
            {
                nearestDistance = distance;
                nearest = arrow;
            }
        }

        if (nearest is null)
        {
            SetGoal(Goal.None, Vector3.Zero, 0f, 0);
            return true;
        }

        var target = nearest.Transform.Parent?.SceneObject;
        var radius = 0.35f;
        if (target?.GetComponent<Aimable>() is { } aimable) radius = MathF.Max(0.8f, aimable.Range * 0.7f);
        else if (target?.GetComponent<Collectable>() is not null) radius = 0.3f;
        var at = nearest.Transform.Position;
        SetGoal(Goal.Tutorial, new Vector3(at.X, 0f, at.Z), radius, nearest.InstanceId);
        return true;
    }

    private void SetGoal(Goal goal, Vector3 target, float arriveRadius, int id)
    {
        if (goal == _goal && id == _targetId && id != 0)
        {
            _target = target;
            return;
        }

        _goal = goal;
        _target = target;
        _arriveRadius = arriveRadius;
        _targetId = id;
        _goalTimer = 0f;
        _bestDistance = float.MaxValue;
        _sinceProgress = 0f;
    }

    // ----- acting -----

    private void Act(World world, Player player)
    {
        if (_goal == Goal.None)
        {
            Release(world);
            return;
        }

        var delta = MathX.Flat(_target - player.Transform.Position);
        var distance = delta.Length();
        var radius = JoystickRadius(world, player);

        if (distance <= _arriveRadius)
        {
            // Stand still with the finger down, so leaving it outside the dome never throws the astronaut back.
            if (_pressed) MovePointer(world, _joystickCentre, radius);
            _sinceProgress = 0f;
            return;
        }

        if (distance < _bestDistance - 0.2f)
        {
            _bestDistance = distance;
            _sinceProgress = 0f;
        }
        else if ((_sinceProgress += Time.DeltaTime) > StuckSeconds)
        {
            // The guidance has nothing else to offer, so its target is tried again soon from wherever this ends.
            Ignore(_targetId, _goal == Goal.Tutorial ? TutorialRetrySeconds : IgnoreSeconds);
            SetGoal(Goal.None, Vector3.Zero, 0f, 0);
            _decideTimer = 0f;
            Release(world);
            return;
        }

        // A touch begun while the game was not listening (the astronaut being thrown back) is never taken;
        // a person would lift the finger and press again.
        if (_pressed && player.GetComponent<PlayerMovementController>()?.InputManager is { CanGetInput: true, IsGettingInput: false })
        {
            if (++_untakenFrames > 2)
            {
                _untakenFrames = 0;
                Release(world);
                return;
            }
        }
        else
        {
            _untakenFrames = 0;
        }

        if (!_pressed)
        {
            // Low on the screen, as a thumb would: the joystick's ring then never hides the astronaut.
            _pointer = new Vector2(world.Screen.Width * 0.5f, world.Screen.Height * 0.2f);
            _joystickCentre = _pointer;
            _pressed = true;
            world.Input.SetPointer(true, _pointer);
            return;
        }

        // Screen right is world +X and screen up is world +Z under the follow camera.
        var way = MathX.Flat(SteerPoint(player.Transform.Position, delta, distance) - player.Transform.Position);
        var wayLength = way.Length();
        var direction = wayLength > 1e-4f ? new Vector2(way.X, way.Z) / wayLength : new Vector2(delta.X, delta.Z) / distance;
        var push = radius * MathF.Min(1f, 0.35f + distance / 2f);
        MovePointer(world, _joystickCentre + direction * push, radius);
    }

    /// <summary>
    /// The straight way to the goal, unless a building stands in it: then the next corner of a walkable route
    /// around it (recomputed now and then, as the astronaut slides along walls).
    /// </summary>
    private Vector3 SteerPoint(Vector3 from, Vector3 delta, float distance)
    {
        var chest = from + new Vector3(0f, PlayerMovementController.SolidProbeHeight, 0f);
        if (!Physics.Raycast(chest, delta, distance, Layers.BuildingMask, true, out _))
        {
            _route.Clear();
            return _target;
        }

        if ((_routeTimer -= Time.DeltaTime) <= 0f || _route.IsEmpty)
        {
            _routeTimer = RouteRefreshSeconds;
            Navigation.CalculatePath(from, _target, _route);
        }

        foreach (var corner in _route.Corners)
            if (MathX.FlatDistance(from, corner) > RouteCornerReach) return corner;
        return _target;
    }

    private static float JoystickRadius(World world, Player player)
    {
        var joystick = player.GetComponent<ContinuousDynamicJoystickInputManager>();
        var authored = joystick is null || joystick.joystickMaxDistance <= 0f ? 120f : joystick.joystickMaxDistance;
        return authored * world.Screen.Height / 1080f;
    }

    private void MovePointer(World world, Vector2 to, float radius)
    {
        _pointer = to;
        // The floating joystick drags its centre along when the finger goes beyond its radius; follow it.
        var offset = _pointer - _joystickCentre;
        var length = offset.Length();
        if (length > radius) _joystickCentre = _pointer - offset / length * radius;
        world.Input.SetPointer(true, _pointer);
    }

    private void Release(World world)
    {
        if (!_pressed) return;
        _pressed = false;
        world.Input.SetPointer(false, _pointer);
    }

    // ----- windows -----

    private bool HandleWindows(World world)
    {
        var ui = UIManager.Instance;
        if (ui is null) return false;
        if (_clickCooldown > 0f)
        {
            // A press right after a click could land on whatever window that click is opening.
            _clickCooldown -= Time.DeltaTime;
            return true;
        }

        // A demo advertisement covers the screen: it is watched to the end.
        if (world.Ads.IsShowing)
        {
            Release(world);
            return true;
        }

        var shop = ui.LastShownPopUpPanel as ShopPanel;
        var upgrade = ui.CurrentMainPanel is { isOpen: true, panelType: PanelType.Upgrade } ? ui.CurrentMainPanel : null;
        var offer = ui.LastShownPopUpPanel as PowerUpOfferPanel;
        var special = ui.LastShownPopUpPanel as SpecialOfferPanel;
        if ((shop is { isOpen: true } || upgrade is not null || offer is { isOpen: true } || special is { isOpen: true }) && _pressed)
        {
            // Lift the walking finger first; a button press comes on the next frame, as a separate touch.
            Release(world);
            return true;
        }

        if (shop is { isOpen: true })
        {
            var button = shop.AllValue > 0 ? shop.sellAllButton : shop.closeButton;
            if (button is null && shop.closeButton is null) return false;
            StartClick(world, button ?? shop.closeButton!);
            // Done here: walk away so the panel does not open again at once.
            if (button == shop.closeButton)
            {
                if (_sell is not null) Ignore(_sell.InstanceId);
                SetGoal(Goal.None, Vector3.Zero, 0f, 0);
            }

            return true;
        }

        if (offer is { isOpen: true })
        {
            var choice = OfferChoice(offer);
            if (choice is not null) StartClick(world, choice);
            return true;
        }

        if (special is { isOpen: true })
        {
            var choice = SpecialOfferChoice(special);
            if (choice is not null) StartClick(world, choice);
            return true;
        }

        _offerSeen = null;
        _specialSeen = null;

        var store = ui.CurrentMainPanel as IAPBundlePanel ?? ui.LastShownPopUpPanel as IAPBundlePanel;
        if (store is { isOpen: true })
        {
            if (_pressed)
            {
                Release(world);
                return true;
            }

            var target = StoreChoice(store);
            if (target is not null) StartClick(world, target);
            return true;
        }

        if (_wantsStarterBundle && !_bundleTried && Time.TimeSinceStart > StoreAfterSeconds && !_pressed &&
            ui.CurrentMainPanel is { isOpen: true, panelType: PanelType.Game } && ui.LastShownPopUpPanel is not { isOpen: true } &&
            SceneObject.World!.FindFirst<NoAdsButton>() is { } storeButton && storeButton.GetComponent<Button>() is { } open && open.IsInteractable())
        {
            StartClick(world, open);
            return true;
        }

        if (ui.CurrentMainPanel is PlanetSelectionPanel { isOpen: true } selection)
        {
            AnswerPlanetSelection(world, selection);
            return true;
        }

        if (ui.CurrentMainPanel is HouseUpgradePanel { isOpen: true } housePanel)
        {
            var buy = housePanel.houseCapacityUpgradeHolder?.upgradeWithMoneyButton?.Button;
            var target = buy is not null && buy.SceneObject.ActiveInHierarchy && buy.IsInteractable() ? buy : housePanel.closeButton;
            if (target is not null) StartClick(world, target);
            if (target == housePanel.closeButton)
            {
                if (housePanel.CitizenHouseUpgradeController is { } done) Ignore(done.InstanceId);
                SetGoal(Goal.None, Vector3.Zero, 0f, 0);
            }

            return true;
        }

        if (_goal == Goal.HouseUpgrade)
        {
            foreach (var house in _houses)
            {
                if (house.InstanceId != _targetId || house.OpenPanelIndicator is not { IsButtonShown: true } indicator) continue;
                Release(world);
                StartClick(world, indicator.showPanelButton!);
                return true;
            }
        }

        if (OpenPlanetSelectionWhenWanted(world, ui)) return true;

        if (upgrade is not null)
        {
            if (upgrade is UpgradesPanel panel && ShopUpgrades(world, panel)) return true;
            var close = upgrade.SceneObject.FindByPath("Window/CloseButton")?.GetComponent<Button>();
            if (close is not null) StartClick(world, close);
            if (_upgradeBuilding is not null) Ignore(_upgradeBuilding.InstanceId);
            SetGoal(Goal.None, Vector3.Zero, 0f, 0);
            return true;
        }

        return false;
    }

    /// <summary>
    /// A free power-up is taken; otherwise the advertisement is watched once it is ready. Without one after a
    /// few seconds, or after one try that did not pay, the offer is declined.
    /// </summary>
    private Button? OfferChoice(PowerUpOfferPanel offer)
    {
        if (offer != _offerSeen)
        {
            _offerSeen = offer;
            _offerSeconds = 0f;
            _offerTries = 0;
        }

        _offerSeconds += Time.DeltaTime;
        var free = offer.getFreeButton;
        if (free is not null && free.SceneObject.ActiveInHierarchy && free.IsInteractable()) return free;
        var rewarded = offer.rewardedButton;
        var watch = rewarded?.Button;
        if (_offerTries == 0 && watch is not null && rewarded!.SceneObject.ActiveInHierarchy && !rewarded.IsLoading && watch.IsInteractable())
        {
            _offerTries++;
            return watch;
        }

        if (_offerSeconds < 3f) return null;
        // No advertisement to be had: a person would not keep walking back for a while.
        foreach (var spot in _spots)
        {
            if (spot.powerUpID == offer.OfferedPowerUpID) Ignore(spot.InstanceId, OfferGiveUpSeconds);
        }

        return offer.noThanksButton;
    }

    /// <summary>A money offer is taken for an advertisement once one is ready; without one after a few seconds it is declined.</summary>
    private Button? SpecialOfferChoice(SpecialOfferPanel special)
    {
        if (special != _specialSeen)
        {
            _specialSeen = special;
            _offerSeconds = 0f;
            _offerTries = 0;
        }

        _offerSeconds += Time.DeltaTime;
        // The card pops out first; a press on it while it grows would miss.
        if (_offerSeconds < 0.5f) return null;
        var rewarded = special.rewardedButton;
        var watch = rewarded?.Button;
        if (_offerTries == 0 && watch is not null && rewarded!.SceneObject.ActiveInHierarchy && !rewarded.IsLoading && watch.IsInteractable())
        {
            _offerTries++;
            return watch;
        }

        return _offerSeconds < 3f ? null : special.noThanksButton;
    }

    /// <summary>Buys the next wanted upgrade the money covers, scrolling the list to it first; false when done.</summary>
    private bool ShopUpgrades(World world, UpgradesPanel panel)
    {
        var ledger = ResourceController.Instance;
        if (ledger is null) return false;
        var wanted = _shopping.NextAffordable(ledger);
        if (wanted is null) return false;
        var button = UpgradeShopping.MoneyButtonOf(panel, wanted);
        if (button is null) return false;

        var viewport = panel.scrollView?.Viewport?.GetScreenRect();
        var at = button.UiRect.GetScreenRect();
        if (viewport is { } view && (at.Min.Y < view.Min.Y || at.Max.Y > view.Max.Y))
        {
            // Out of sight in the list: turn the wheel over it, as a person would.
            world.Input.SetPointer(false, view.Center);
            world.Input.AddScrollWheel(at.Min.Y < view.Min.Y ? -1f : 1f);
            _clickCooldown = 0.1f;
            return true;
        }

        StartClick(world, button);
        return true;
    }

    private void StartClick(World world, Button button)
    {
        _clickAt = button.UiRect.GetScreenRect().Center;
        _clickFrames = 2;
        world.Input.SetPointer(true, _clickAt);
    }

    private bool ContinueClick(World world)
    {
        if (_clickFrames <= 0) return false;
        _clickFrames--;
        if (_clickFrames == 0)
        {
            world.Input.SetPointer(false, _clickAt);
            Clicks++;
            _clickCooldown = ClickCooldown;
        }

        return true;
    }
}
