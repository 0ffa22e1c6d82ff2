/*
 * Builds the guided introduction into Ember's object tree while that planet is being assembled.
 * AddTo creates one chain object, gives each step a child object of its own, and fills the steps
 * with bubbles, rocks and a tree from the private builders. Rock and Tree share Provider and then
 * add their own collider and arrow. The props leave their builders inactive, so they stay hidden
 * until something activates them. Step indexes, instruction texts and the chain's list follow one
 * order and must be changed together.
 */
using System.Numerics;
using Domeworks.Engine;
using Torvin.PoolManager;

/// <summary>
/// The first-play guidance of planet 1: the orientation chain with its five steps, and the oxygen, rocks and
/// tree it shows. They live under the chain, so a finished orientation takes them with it; none of them keeps
/// a saved record, since they only exist while saving is off. Values agreed in the design data.
/// </summary>
public static class TutorialContent
{
    public const string ChainObjectName = "OrientationTutorial";

    /// <summary>
    /// OxygenPositions lays out six bubbles, one more than this, so compare the two before raising
    /// the need or removing a bubble.
    /// </summary>
    public const int OxygenToPump = 5;
    /// <summary>
    /// Three rocks at RockIron 4 give 12, two more than needed, while two rocks give only 8, so
    /// these rocks meet the need only when all three are broken. With RockIron at 3 the total would
    /// be 9, and they could not cover it.
    /// </summary>
    public const int IronNeeded = 10;

    // Rocks as planet 1's ordinary ones, tree likewise; neither grows back, since the guidance removes them.
    public const float RockStrength = 20f;
    public const int RockIron = 4;
    public const float TreeStrength = 15f;
    public const int TreeCarbon = 5;
    public const float ProviderRange = 2.5f;

    public const float ArrowHeightOverItem = 0.9f;
    /// <summary>
    /// Measured in the rock's own space. The arrow hangs beside the scaled Model child and not
    /// under it, so the rock's vertical scale of 0.7 does not pull 1.8 down to 1.26.
    /// </summary>
    public const float ArrowHeightOverRock = 1.8f;
    public const float ArrowHeightOverTree = 3.4f;

    /// <summary>Six bubbles inside the first dome, around the pump and beyond the magnet's reach from the landing place.</summary>
    public static readonly Vector3[] OxygenPositions =
    [
        new(-2.6f, PlanetPropContent.OxygenHeight, -5f),
        new(2.6f, PlanetPropContent.OxygenHeight, -5f),
        new(-2.4f, PlanetPropContent.OxygenHeight, -0.8f),
        new(2.4f, PlanetPropContent.OxygenHeight, -0.8f),
        new(-2.3f, PlanetPropContent.OxygenHeight, 4.4f),
        new(3.6f, PlanetPropContent.OxygenHeight, 1.6f),
    ];

    /// <summary>Three rocks beside the pump (which stands at (0, 2)).</summary>
    public static readonly Vector3[] RockPositions =
    [
        new(-2.6f, 0f, 2.4f),
        new(-1.2f, 0f, 4.6f),
        new(3.2f, 0f, 3.4f),
    ];

    public static readonly Vector3 TreePosition = new(0f, 0f, -5.4f);

    /// <summary>
    /// Step picks a text by index, from 0 for the bubbles to 4 for the sell building. An index past
    /// the last entry throws while the planet is being built.
    /// </summary>
    public static readonly string[] Instructions =
    [
        "Collect the oxygen bubbles",
        "Bring the oxygen to the pump",
        "Break the rocks with your laser",
        "Cut down the tree",
        "Pay iron to build the sell building",
    ];

    private static readonly Color RockColor = new(0.45f, 0.36f, 0.32f);
    private static readonly Color TreeColor = new(0.3f, 0.55f, 0.25f);

    /// <summary>Adds the orientation to planet 1's template; other planets have none.</summary>
    public static void AddTo(SceneObject planetRoot, int planetId)
    {
        // PlanetContent calls this for both planets; returning before the first object is made
        // leaves Glacia without even an empty chain.
        if (planetId != PlanetContent.EmberId) return;
        var chainObject = new SceneObject(ChainObjectName, planetRoot);
        var chain = chainObject.AddComponent(new OrientationTutorialChain { tutorialChainId = TutorialID.Orientation });
        // The pump and sell steps share this template because their targets are not made here, so
        // there is nothing to hang an arrow on yet. The props below get a ready arrow each.
        var arrow = TutorialArrow.Template("TutorialArrow");

        var collect = Step<CollectOxygensTutorial>(chainObject, TutorialID.CollectOxygens, 0);
        for (var i = 0; i < OxygenPositions.Length; i++) collect.tutorialOxygens.Add(Oxygen(chainObject, i));

        var pump = Step<GiveOxygensToPumpMachineTutorial>(chainObject, TutorialID.GiveOxygensToPumpMachine, 1);
        pump.oxygenAmountNeed = OxygenToPump;
        pump.tutorialArrowTemplate = arrow;

        var rocks = Step<BreakResourceProvidersTutorial>(chainObject, TutorialID.BreakResourceProviders, 2);
        rocks.resourceAmountNeed = IronNeeded;
        for (var i = 0; i < RockPositions.Length; i++) rocks.tutorialResourceProviders.Add(Rock(chainObject, i));

        var tree = Step<BreakTreeTutorial>(chainObject, TutorialID.BreakTree, 3);
        // The step needs the arrow as well as the tree, so Tree hands it out; it is the same
        // object that the tree's TutorialBreakableResourceProvider refers to.
        tree.tutorialTree = Tree(chainObject, out var treeArrow);
        tree.tutorialArrow = treeArrow;

        var sell = Step<UnlockResourceSellBuildingTutorial>(chainObject, TutorialID.UnlockSellBuilding, 4);
        sell.tutorialArrowTemplate = arrow;

        chain.tutorials.AddRange([collect, pump, rocks, tree, sell]);
    }

    /// <summary>
    /// Sets the fields the steps have in common; AddTo fills in the particular ones on the returned
    /// component. The object is named after its id, so renaming an enum member renames the object
    /// too.
    /// </summary>
    private static T Step<T>(SceneObject chainObject, TutorialID id, int index) where T : Tutorial, new()
    {
        var obj = new SceneObject(id.ToString(), chainObject);
        return obj.AddComponent(new T { tutorialID = id, isTutorialChainTutorial = true, instructionText = Instructions[index] });
    }

    private static Collectable Oxygen(SceneObject parent, int index)
    {
        // Passes None where a pooled bubble would name Pools.Types.Oxygen, since this one is built
        // in place and belongs to the chain.
        var item = ItemTemplates.BuildItem(ResourceType.Oxygen, Pools.Types.None);
        item.Name = "oxygen-" + index.ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
        item.Transform.SetParent(parent.Transform, false);
        // Set after the new parent, so the position counts from the chain object, which stays at
        // the planet's origin.
        item.Transform.LocalPosition = OxygenPositions[index];
        var arrow = ArrowAbove(item, ArrowHeightOverItem);
        item.AddComponent(new TutorialCollectable { tutorialArrow = arrow });
        item.SetActive(false);
        // BuildItem has to supply a Collectable: the ! only silences the compiler, and a missing
        // one would put null in the step's list.
        return item.GetComponent<Collectable>()!;
    }

    private static BreakableResourceProvider Rock(SceneObject parent, int index)
    {
        // The seed 1301 + index runs from 1301 to 1303, so the rocks differ in MeshSeed although
        // they share one mesh key.
        var rock = Provider(parent, "rock-" + index.ToString("D2", System.Globalization.CultureInfo.InvariantCulture), RockPositions[index],
            PropMeshes.Rock, RockColor, new Vector3(0.9f, 0.7f, 0.9f), ResourceType.Iron, RockStrength, RockIron, 1301 + index);
        // A radius of 0.6 around a centre at 0.4 covers heights from -0.2 to 1.0, so the sphere
        // dips a little below the ground.
        rock.SceneObject.AddComponent(new SphereCollider { Radius = 0.6f, Center = new Vector3(0f, 0.4f, 0f) });
        var arrow = ArrowAbove(rock.SceneObject, ArrowHeightOverRock);
        rock.SceneObject.AddComponent(new TutorialBreakableResourceProvider { tutorialArrow = arrow });
        return rock;
    }

    private static BreakableResourceProvider Tree(SceneObject parent, out SceneObject arrow)
    {
        var tree = Provider(parent, "tree", TreePosition, PropMeshes.Tree, TreeColor, new Vector3(0.8f, 1f, 0.8f), ResourceType.Carbon,
            TreeStrength, TreeCarbon, 1401);
        // The centre is half the height, so the cylinder stands on the ground and reaches from 0
        // to 2.4.
        tree.SceneObject.AddComponent(new CylinderCollider { Radius = 0.35f, Height = 2.4f, Center = new Vector3(0f, 1.2f, 0f) });
        arrow = ArrowAbove(tree.SceneObject, ArrowHeightOverTree);
        tree.SceneObject.AddComponent(new TutorialBreakableResourceProvider { tutorialArrow = arrow });
        return tree;
    }

    /// <summary>
    /// Builds what the rocks and the tree have in common and returns it already inactive, so the
    /// collider, arrow and tutorial component that callers add arrive on an inactive object.
    /// </summary>
    private static BreakableResourceProvider Provider(SceneObject parent, string name, Vector3 position, string mesh, Color color, Vector3 modelScale,
        ResourceType resource, float strength, int amount, int meshSeed)
    {
        var obj = new SceneObject(name, parent) { Layer = Layers.Resource };
        obj.Transform.LocalPosition = position;
        // A child of its own, so that modelScale shapes the mesh alone and leaves colliders on the
        // parent at their stated sizes.
        var model = new SceneObject("Model", obj);
        model.Transform.LocalScale = modelScale;
        model.AddComponent(new MeshRenderer { Mesh = mesh, MeshSeed = meshSeed, Material = new Material { Color = color } });
        obj.AddComponent(new Aimable { Range = ProviderRange });
        // Both behaviours are made before the provider, because its initializer stores references
        // to them.
        var spawn = obj.AddComponent(new ExplodeResourceProviderSB());
        var collect = obj.AddComponent(new CollectImmediatelyResourceProviderCB { delay = PlanetPropContent.HandOverDelay });
        var provider = obj.AddComponent(new BreakableResourceProvider
        {
            strength = strength,
            resourceType = resource,
            resourceAmount = amount,
            regenDuration = 0f,
            spawnBehaviour = spawn,
            collectBehaviour = collect,
            resourceProviderModel = model.Transform,
        });
        obj.SetActive(false);
        return provider;
    }

    // A child of its target, so it goes wherever the target goes and vanishes with it.
    private static SceneObject ArrowAbove(SceneObject target, float height)
    {
        var arrow = TutorialArrow.Build("TutorialArrow", target);
        arrow.Transform.LocalPosition = new Vector3(0f, height, 0f);
        return arrow;
    }
}
