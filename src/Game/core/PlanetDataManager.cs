using System.Globalization;
using Domeworks.Engine;

/// <summary>Looks up the design data of a planet by its id.</summary>
public class PlanetDataManager : Component
{
    public List<PlanetIdPlanetDataEntry> planetDataEntries = new();

    private readonly Dictionary<int, PlanetDataEntry> _planetIdPlanetDataEntryDictionary = new();

    public static PlanetDataManager? Instance
    {
        get => WorldStatic<PlanetDataManager>.Value;
        private set => WorldStatic<PlanetDataManager>.Value = value;
    }

    protected override void Awake()
    {
        FillDictionary();
        if (Instance is not null && !IsGone(Instance))
        {
            Destroy(SceneObject);
            return;
        }

        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The entry of <paramref name="planetId"/>, or none when no entry has that id.</summary>
    public PlanetDataEntry? GetPlanetDataEntryByPlanetId(int planetId) =>
        _planetIdPlanetDataEntryDictionary.GetValueOrDefault(planetId);

    private void FillDictionary()
    {
        _planetIdPlanetDataEntryDictionary.Clear();
        foreach (var entry in planetDataEntries)
        {
            if (entry?.planetDataEntry is null) continue;
            // The first entry of an id wins; a repeated id is a mistake in the planet data list.
            if (!_planetIdPlanetDataEntryDictionary.TryAdd(entry.planetId, entry.planetDataEntry))
                Log.Error("Planet Data Entry Already Exists! PlanetId => " + entry.planetId.ToString(CultureInfo.InvariantCulture));
        }
    }
}
