using System.Numerics;
using Domeworks.Engine;
using Torvin.EventManager;

/// <summary>
/// Brings a planet's wandering characters to life: each of its spawn points that the dome reaches gets one
/// character, from one of the planet's character templates, starting where the point stands.
/// </summary>
public class PlanetCharacterController : Component
{
    /// <summary>How far from its spawn point a character may start, to stand on walkable ground.</summary>
    public const float StartSearchDistance = 3f;

    public List<Template> characterTemplates = new();

    /// <summary>Parent of the characters (this object when none).</summary>
    public Transform? charactersHolder;

    private readonly List<PlanetCharacter> _characters = new();
    private Action<PlanetCharacterSpawnPoint>? _onSpawnPointReached;

    public IReadOnlyList<PlanetCharacter> Characters => _characters;

    protected override void Awake() => _onSpawnPointReached = OnSpawnPointReached;

    protected override void OnEnable() => EventManager.Get<PlanetCharacterSpawnPointGetIntoDomeArea>().AddListener(_onSpawnPointReached!);

    protected override void OnDisable() => EventManager.Get<PlanetCharacterSpawnPointGetIntoDomeArea>().RemoveListener(_onSpawnPointReached!);

    private void OnSpawnPointReached(PlanetCharacterSpawnPoint spawnPoint)
    {
        if (spawnPoint is null || IsGone(spawnPoint)) return;
        var planet = GetComponentInParent<Planet>();
        // The bus is shared: only this planet's points are ours.
        if (planet is null || spawnPoint.GetComponentInParent<Planet>() != planet) return;
        if (characterTemplates.Count == 0)
        {
            Log.Warning($"PlanetCharacterController on '{Name}': there are no character templates; no character comes to life.");
            return;
        }

        var template = characterTemplates[RandomSource.Range(0, characterTemplates.Count)];
        var world = SceneObject.World ?? World.Current;
        var at = spawnPoint.Transform.Position;
        // A point on a rock or a footprint starts its character on the open ground beside it.
        if (world.Navigation.SamplePosition(at, StartSearchDistance, out var walkable)) at = walkable;
        var obj = world.Instantiate(template, at, Quaternion.Identity, charactersHolder ?? Transform);
        var character = obj.GetComponent<PlanetCharacter>();
        if (character is null)
        {
            Log.Error($"PlanetCharacterController: the template '{template.Name}' has no PlanetCharacter.");
            Destroy(obj);
            return;
        }

        _characters.Add(character);
        character.Initialize(planet, at);
    }
}
