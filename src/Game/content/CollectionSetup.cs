using System.Numerics;
using Domeworks.Engine;

/// <summary>The parts of the astronaut that collect: its collection point, bag, magnet and bag model.</summary>
public sealed record CollectionRig(
    Collector Collector,
    ResourceBag ResourceBag,
    PlayerResourceBagController BagController,
    FieldOfView FieldOfView,
    PlayerCollectableItemMagnet Magnet,
    ResourceIndicator Indicator);

/// <summary>
/// Adds the collecting parts to the astronaut with their design values: bag of 20 (before upgrades) whose model
/// widens to (1.8, 1.5), an indicator that stays 1.5 s after a change, and a magnet of radius 2.5 that searches
/// the item layer all around. Add it to the astronaut that carries the <see cref="Player"/> and its upgradable
/// object (before or after it enters the world).
/// </summary>
public static class CollectionSetup
{
    public const int BagCapacity = 20;
    public static readonly Vector2 MaxBagSize = new(1.8f, 1.5f);

    /// <summary>How much the bag swells for a moment when its capacity is bought.</summary>
    public static readonly Vector3 BagUpgradePunch = new(0.4f, 0.4f, 0.4f);
    public const float ResourceIndicatorFadeOutDuration = 1.5f;
    public const float MagnetRadius = 2.5f;

    public static readonly Vector3 CollectionPointOffset = new(0f, 1.1f, 0f);
    public static readonly Vector3 BagModelOffset = new(0f, 1.05f, -0.32f);
    public static readonly Vector3 IndicatorOffset = new(0f, 2.4f, 0f);

    /// <summary>The bag's amount over the astronaut wins over every other world label.</summary>
    public const int BagLabelPriority = 100;

    public static CollectionRig AddTo(SceneObject astronaut)
    {
        ArgumentNullException.ThrowIfNull(astronaut);

        var point = new SceneObject("CollectionPoint", astronaut);
        point.Transform.LocalPosition = CollectionPointOffset;

        var bagModel = new SceneObject("BagModel", astronaut);
        bagModel.Transform.LocalPosition = BagModelOffset;
        bagModel.AddComponent(new MeshRenderer { Mesh = ItemMeshes.Bag, Material = new Material { Color = new Color(0.85f, 0.55f, 0.25f) } });

        var indicatorObject = new SceneObject("BagIndicator", astronaut);
        indicatorObject.Transform.LocalPosition = IndicatorOffset;
        var amountText = indicatorObject.AddComponent(new Label { Size = 0.45f, Color = Color.White, Priority = BagLabelPriority });
        var maxObject = new SceneObject("Max", indicatorObject);
        var maxText = maxObject.AddComponent(new Label { Text = "MAX", Size = 0.35f, Color = Color.Orange, Priority = BagLabelPriority, Offset = new Vector3(0f, 0.4f, 0f) });
        var indicator = indicatorObject.AddComponent(new ResourceIndicator { resourceAmountText = amountText, maxIndicator = maxText });

        var infinite = new SceneObject("InfiniteIndicator", astronaut);
        infinite.Transform.LocalPosition = IndicatorOffset;
        infinite.AddComponent(new Label { Icon = PowerUpContent.UnlimitedBagIconKey, Size = 0.5f, Color = Color.White, Priority = BagLabelPriority });

        var bag = astronaut.AddComponent(new ResourceBag
        {
            capacity = BagCapacity,
            resourceIndicator = indicator,
            infiniteIndicator = infinite,
            resourceIndicatorFadeOutDuration = ResourceIndicatorFadeOutDuration,
        });
        var collector = astronaut.AddComponent(new Collector { collectionPoint = point.Transform, resourceBag = bag });
        var fov = astronaut.AddComponent(new FieldOfView
        {
            radius = MagnetRadius,
            viewAngle = 360f,
            layersToConsider = ItemTemplates.ItemLayerMask,
        });
        var magnet = astronaut.AddComponent(new PlayerCollectableItemMagnet { radius = MagnetRadius, playerFieldOfView = fov, resourceBag = bag });
        var controller = astronaut.AddComponent(new PlayerResourceBagController { maxBagSize = MaxBagSize, resourceBagTransform = bagModel.Transform });
        astronaut.AddComponent(new UpgradeLevelUpPulse { pulseTargets = { bagModel.Transform }, pulseTypes = { UpgradeType.PlayerResourceBagCapacity }, punch = BagUpgradePunch });
        return new CollectionRig(collector, bag, controller, fov, magnet, indicator);
    }
}
