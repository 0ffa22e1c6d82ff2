/*
 * Checks that an upgrade category block turns its entry into rows and sizes itself to fit them.
 * Each case builds a block by hand on a canvas, initializes it with a target and a list of types,
 * then reads back the heading, rows, size and row positions. xUnit makes a new instance of the
 * class for each case, so the constructor starts a fresh services host, ahead of the block that
 * needs the game's definitions, and Dispose ends it.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;

namespace Domeworks.Game.Tests.Upgrades;

/// <summary>A category block built by hand from small templates (rows 120 high, a heading of 80) over the game's definitions.</summary>
public sealed class UpgradeCategoryHolderTests : IDisposable
{
    private const float HeadingHeight = 80f;
    private const float RowHeight = 120f;

    private readonly GameServicesHost _host = new();

    public UpgradeCategoryHolderTests() => _host.Start(withUi: false);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds one row for the template, with just the description text assigned. Its height is the
    /// unit that the block's size and the row spacing are later checked against.
    /// </summary>
    private static SceneObject Row()
    {
        var row = new SceneObject("Row");
        row.AddComponent<UiRect>().SetAnchored(UiAnchor.Top, UiAnchor.Top, Vector2.Zero, new Vector2(900f, RowHeight));
        var description = new SceneObject("Description", row).AddComponent<Text>();
        row.AddComponent(new UpgradeHolder { upgradeDescriptionText = description });
        return row;
    }

    /// <summary>
    /// Assembles canvas, block, heading and row container, and adds the canvas to the world only
    /// once the holder has its references. The container starts HeadingHeight below the block's
    /// top, so row positions count from the heading's lower edge and the first row sits at 0.
    /// </summary>
    private UpgradeCategoryHolder Block()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var block = new SceneObject("Block", canvas);
        block.AddComponent<UiRect>().SetAnchored(UiAnchor.Top, UiAnchor.Top, Vector2.Zero, new Vector2(1000f, HeadingHeight));
        var rows = new SceneObject("Rows", block);
        rows.AddComponent<UiRect>().SetAnchored(UiAnchor.Top, UiAnchor.Top, new Vector2(0f, -HeadingHeight), new Vector2(900f, 0f));
        var header = new SceneObject("Header", block).AddComponent<Text>();
        var holder = block.AddComponent(new UpgradeCategoryHolder
        {
            categoryHeaderText = header,
            upgradeHoldersContainer = rows.Transform,
            upgradeHolderTemplate = new Template("Row", Row),
        });
        _host.World.Add(canvas);
        return holder;
    }

    /// <summary>
    /// Three player types give 80 + 3 × 120 = 440, the one dome type that survives gives 80 + 120 =
    /// 200, and a block without rows keeps the bare 80.
    /// </summary>
    public static TheoryData<UpgradeTargetId, UpgradeType[], UpgradeType[], float> Blocks => new()
    {
        {
            UpgradeTargetId.Player,
            [UpgradeType.PlayerMovementSpeed, UpgradeType.PlayerMovementRangeOutsideDome, UpgradeType.PlayerResourceBagCapacity],
            [UpgradeType.PlayerMovementSpeed, UpgradeType.PlayerMovementRangeOutsideDome, UpgradeType.PlayerResourceBagCapacity],
            440f
        },
        // Types defined only for other targets are left out, wherever they stand in the list.
        { UpgradeTargetId.DomeP1, [UpgradeType.LaserGunPower, UpgradeType.DomeIncome, UpgradeType.PumpMachineCapacity], [UpgradeType.DomeIncome], 200f },
        { UpgradeTargetId.Player, [UpgradeType.DomeIncome, UpgradeType.PumpMachineCapacity, UpgradeType.HouseCapacity], [], HeadingHeight },
        { UpgradeTargetId.LaserGun, [], [], HeadingHeight },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void A_block_is_its_heading_plus_one_row_height_per_defined_type_in_order(
        UpgradeTargetId target, UpgradeType[] types, UpgradeType[] expectedRows, float expectedHeight)
    {
        var block = Block();
        block.Initialize(new UpgradeCategoryUpgradeCategoryInfoEntry
        {
            CategoryHeaderName = "Heading",
            UpgradeTargetId = target,
            UpgradeTypes = [.. types],
        });

        Assert.Equal("Heading", block.categoryHeaderText!.Value);
        Assert.Equal(expectedRows, block.UpgradeHolders.Select(h => h.Upgrade!.upgradeType));
        Assert.All(block.UpgradeHolders, h => Assert.Equal(target, h.Upgrade!.targetId));
        Assert.Equal(expectedHeight, block.GetComponent<UiRect>()!.SizeDelta.Y);
        Assert.Equal(1000f, block.GetComponent<UiRect>()!.SizeDelta.X);

        // Rows stack downward one row height apart.
        var tops = block.UpgradeHolders.Select(h => h.GetComponent<UiRect>()!.AnchoredPosition.Y);
        // Three rows are expected at 0, -120 and -240, so an overlap, or a slot left open for a
        // dropped type, fails here.
        Assert.Equal(Enumerable.Range(0, expectedRows.Length).Select(i => -i * RowHeight), tops);
    }
}
