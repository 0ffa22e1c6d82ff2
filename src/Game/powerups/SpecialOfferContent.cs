/*
 * Places a planet's money offer spots and supplies what each one pays, both from the single table
 * in SpotsOf. AddServices puts a manager holding the amounts into the world, while AddTo builds
 * the spots under a planet root. A built spot carries no amount, only its id, so payment depends
 * on the manager finding an entry for the same planet and id. Any planet id other than Glacia's
 * gets the two-spot table.
 */
using System.Numerics;
using Domeworks.Engine;

/// <summary>
/// The money offers as agreed in the design data: on Ember 150 at (0, −9) and 400 at (14, −14); on Glacia
/// 500 at (−8, −10), 1500 at (−20, 14) and 3000 at (0, −40). Each is accepted once and then gone; like the
/// power-up spots they open after 0.5 s and rest 90 s after the player left. Each spot is a gold-lit pad
/// with a coin over it.
/// </summary>
public static class SpecialOfferContent
{
    public const float AreaRadius = 1.2f;
    public const float AreaHeight = 2f;
    /// <summary>
    /// Applied as the pad's X and Z scale, so it equals the real radius only for a mesh of radius
    /// 1.
    /// </summary>
    public const float PadRadius = 1.1f;
    public const float IconHeight = 2.6f;
    public const float IconSize = 0.9f;

    private static readonly Color PadColor = Color.FromHex("#4a4230");
    private static readonly Color Glow = new(1f, 0.8f, 0.25f, 0.85f);

    /// <summary>Where a planet's money offers stand and what each pays.</summary>
    public static IReadOnlyList<(SpecialOfferActivatorId Id, Vector3 Position, int Amount)> SpotsOf(int planetId) => planetId == PlanetContent.GlaciaId
        ?
        [
            (SpecialOfferActivatorId.MoneyOffer1, new Vector3(-8f, 0f, -10f), 500),
            (SpecialOfferActivatorId.MoneyOffer2, new Vector3(-20f, 0f, 14f), 1500),
            (SpecialOfferActivatorId.MoneyOffer3, new Vector3(0f, 0f, -40f), 3000),
        ]
        :
        [
            (SpecialOfferActivatorId.MoneyOffer1, new Vector3(0f, 0f, -9f), 150),
            (SpecialOfferActivatorId.MoneyOffer2, new Vector3(14f, 0f, -14f), 400),
        ];

    /// <summary>The amount table of every planet of the level order.</summary>
    public static List<PlanetIdMoneyOfferActivatorInfos> CreateAmounts()
    {
        var infos = new List<PlanetIdMoneyOfferActivatorInfos>();
        // A planet outside the level order gets no entry here; its spots could still be built, but
        // their amount would be looked up as 0 and nothing paid.
        foreach (var planet in PlanetContent.LevelOrder())
        {
            var info = new PlanetIdMoneyOfferActivatorInfos { planetId = planet.LevelID };
            // Ids repeat from planet to planet, so amounts are grouped by planet: MoneyOffer1 is
            // 500 on Glacia and 150 elsewhere.
            foreach (var (id, _, amount) in SpotsOf(planet.LevelID)) info.offerAmountEntries.Add(new MoneyOfferActivatorIdOfferAmountEntry(id, amount));
            infos.Add(info);
        }

        return infos;
    }

    public static void AddServices(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var obj = new SceneObject("SpecialOfferDataManager");
        // While a live manager exists, a later one destroys itself in Awake, so calling this again
        // in the same world does not replace the amounts.
        obj.AddComponent(new SpecialOfferDataManager { moneyOfferActivatorInfos = CreateAmounts() });
        world.Add(obj);
    }

    /// <summary>Adds the planet's money offer spots under <paramref name="planetRoot"/> while its template is being built.</summary>
    public static List<StandartSpecialOfferPanelActivator> AddTo(SceneObject planetRoot, int planetId)
    {
        ArgumentNullException.ThrowIfNull(planetRoot);
        // The holder keeps its default placement, so table positions are relative to the planet
        // root. Spots also look up through their parents for the Planet whose id their acceptance
        // is recorded under.
        var holder = new SceneObject("SpecialOfferSpots", planetRoot);
        var spots = new List<StandartSpecialOfferPanelActivator>();
        foreach (var (id, position, _) in SpotsOf(planetId)) spots.Add(BuildSpot(holder, id, position));
        return spots;
    }

    public static StandartSpecialOfferPanelActivator BuildSpot(SceneObject parent, SpecialOfferActivatorId id, Vector3 position)
    {
        var obj = new SceneObject("SpecialOfferSpot" + id, parent);
        obj.Transform.LocalPosition = position;
        // Raising the centre by half the height, 2 × 0.5 = 1, makes the trigger reach from the
        // spot's origin up to 2 instead of being half sunk.
        obj.AddComponent(new CylinderCollider { IsTrigger = true, Radius = AreaRadius, Height = AreaHeight, Center = new Vector3(0f, AreaHeight * 0.5f, 0f) });
        var area = obj.AddComponent(new InteractionArea { userTypesToInteract = InteractionAreaUserType.Player });

        var pad = new SceneObject("Pad", obj);
        // The glow ring is a child and widens with the pad; a Y scale of 1 leaves its 0.13 lift
        // unchanged.
        pad.Transform.LocalScale = new Vector3(PadRadius, 1f, PadRadius);
        pad.AddComponent(new MeshRenderer { Mesh = PowerUpMeshes.Pad, Material = new Material { Color = PadColor } });
        var ring = new SceneObject("Glow", pad);
        ring.Transform.LocalPosition = new Vector3(0f, 0.13f, 0f);
        ring.AddComponent(new MeshRenderer
        {
            Mesh = PowerUpMeshes.PadGlow,
            Material = new Material(Shaders.Unlit) { Color = Glow, Transparent = true },
        });
        var icon = new SceneObject("Icon", pad);
        icon.AddComponent(new Label { Icon = StoreButtonsUi.MoneyIconKey, Size = IconSize, Offset = new Vector3(0f, IconHeight, 0f) });

        // Hung on the spot rather than the pad, so the pad's scale does not reach it and the
        // activator can handle the two separately.
        var sparkles = new SceneObject("Sparkles", obj);
        sparkles.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        sparkles.AddComponent(new ParticleEffect
        {
            Looping = true, Duration = 1f, Count = 12, Speed = 0.7f, Size = 0.09f, Gravity = -1.2f, StartColor = Glow,
        });

        // Added last because it refers to the area, pad and sparkles built above. The id goes into
        // the planet's saved acceptances, so moving an id to another position carries an earlier
        // acceptance with it.
        return obj.AddComponent(new StandartSpecialOfferPanelActivator
        {
            interactionArea = area,
            specialOfferType = SpecialOfferType.Money,
            panelType = Torvin.UIManager.PanelType.MoneySpecialOffer,
            specialOfferActivatorId = id,
            showAgainAfterOfferAccepted = false,
            cooldownDuration = PowerUpSpotsContent.CooldownDuration,
            interactionDelay = PowerUpSpotsContent.InteractionDelay,
            activatorIndicatorModel = pad,
            activatorParticleEffect = sparkles,
        });
    }
}
