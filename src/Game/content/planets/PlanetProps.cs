using System.Reflection;
using Domeworks.Engine;

/// <summary>
/// Puts a planet's laid-out props into its template: oxygen bubbles, rocks, ore deposits, trees, plants and
/// decorative buildings, each under its holder, with the savable records of bubbles and providers grouped under
/// two controllers of the planet (bubbles saved on a period, providers at every change). The layout is read
/// from the data shipped in the assembly; the placement itself ran at design time.
/// </summary>
public static class PlanetProps
{
    /// <summary>Name of the object that carries the props' save controllers; its presence marks a template as done.</summary>
    public const string SavesObjectName = "PropSaves";

    public const string PlantsHolderName = "Plants";
    public const string BuildingsHolderName = "DecorativeBuildings";

    private static readonly object Gate = new();
    private static readonly Dictionary<int, PlanetLayout?> Layouts = new();

    /// <summary>
    /// Adds the props of <paramref name="planetId"/> to <paramref name="planetRoot"/>, a planet template still being
    /// built (not yet in a world). False when there is nothing to add, the root is live, or it has them already.
    /// </summary>
    public static bool AddTo(SceneObject planetRoot, int planetId)
    {
        ArgumentNullException.ThrowIfNull(planetRoot);
        if (planetRoot.World is not null)
        {
            Log.Error($"PlanetProps: '{planetRoot.Name}' is already in play; props go into a template before it is created.");
            return false;
        }

        if (planetRoot.FindChild(SavesObjectName) is not null) return false;
        var layout = LoadLayout(planetId);
        if (layout is null) return false;

        var planet = planetRoot.GetComponent<Planet>();
        var planetName = string.IsNullOrEmpty(planet?.planetName) ? "Planet" + planetId : planet!.planetName;

        var oxygens = planet?.oxygensHolder ?? new SceneObject("Oxygens", planetRoot);
        var trees = planet?.treesHolder ?? new SceneObject("Trees", planetRoot);
        var providers = planet?.resourceProvidersHolder ?? new SceneObject("ResourceProviders", planetRoot);
        if (planet is not null)
        {
            planet.oxygensHolder = oxygens;
            planet.treesHolder = trees;
            planet.resourceProvidersHolder = providers;
        }

        var plants = planetRoot.FindChild(PlantsHolderName) ?? new SceneObject(PlantsHolderName, planetRoot);
        var buildings = planetRoot.FindChild(BuildingsHolderName) ?? new SceneObject(BuildingsHolderName, planetRoot);
        List<PlanetPropTypeHolderEntry> holders =
        [
            new(PlanetPropType.Oxygen, oxygens.Transform),
            new(PlanetPropType.Tree, trees.Transform),
            new(PlanetPropType.Plant, plants.Transform),
            new(PlanetPropType.Building, buildings.Transform),
            new(PlanetPropType.IronDeposit | PlanetPropType.CobaltDeposit | PlanetPropType.SiliconDeposit, providers.Transform),
        ];

        // One holder per planet; a duplicate destroys only this child, never the planet.
        var saves = new SceneObject(SavesObjectName, planetRoot);
        var savesHolder = planetRoot.GetComponentInChildren<SavableObjectsControllersHolder>(true) ?? saves.AddComponent<SavableObjectsControllersHolder>();
        var oxygenController = saves.AddComponent(new SavableObjectsController
        {
            savableObjectsControllerId = PlanetPropContent.OxygenControllerId,
            savableObjectsHolder = oxygens.Transform,
        });
        var providerController = saves.AddComponent(new SavableObjectsController
        {
            savableObjectsControllerId = PlanetPropContent.ProvidersControllerId,
            savableObjectsHolder = providers.Transform,
        });
        savesHolder.savableObjectsControllers.Add(oxygenController);
        savesHolder.savableObjectsControllers.Add(providerController);

        var indexes = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var prop in layout.Props)
        {
            indexes.TryGetValue(prop.Kind, out var index);
            indexes[prop.Kind] = index + 1;
            var (obj, savable, controllerId) = PlanetPropContent.Build(planetId, planetName, prop, index);
            obj.Transform.SetParent(HolderOf(holders, prop.PropType) ?? planetRoot.Transform, false);
            if (savable is null) continue;
            (controllerId == PlanetPropContent.OxygenControllerId ? oxygenController : providerController).prePlacedSavableObjects.Add(savable);
        }

        return true;
    }

    /// <summary>The shipped layout of a planet, read once; none (and logged) when it is missing or unreadable.</summary>
    public static PlanetLayout? LoadLayout(int planetId)
    {
        lock (Gate)
        {
            if (Layouts.TryGetValue(planetId, out var cached)) return cached;
            var text = ReadShippedText(planetId);
            PlanetLayout? layout = null;
            if (text is null) Log.Error($"PlanetProps: planet {planetId} has no layout data.");
            else layout = PlanetLayoutFormat.Parse(text, ResourceNameOf(planetId));

            if (layout is not null && layout.PlanetId != planetId)
            {
                Log.Error($"PlanetProps: the layout data of planet {planetId} names planet {layout.PlanetId}; it is not used.");
                layout = null;
            }

            Layouts[planetId] = layout;
            return layout;
        }
    }

    /// <summary>The layout text shipped for a planet, exactly as embedded; none when there is none.</summary>
    public static string? ReadShippedText(int planetId)
    {
        using var stream = typeof(PlanetProps).Assembly.GetManifestResourceStream(ResourceNameOf(planetId));
        if (stream is null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>File name of a planet's layout under content/planets.</summary>
    public static string FileNameOf(int planetId) => "planet" + planetId + ".layout";

    private static string ResourceNameOf(int planetId) => "Domeworks.planets." + FileNameOf(planetId);

    private static Transform? HolderOf(List<PlanetPropTypeHolderEntry> holders, PlanetPropType type)
    {
        foreach (var entry in holders)
        {
            if ((entry.planetPropType & type) != 0) return entry.holder;
        }

        return null;
    }
}
