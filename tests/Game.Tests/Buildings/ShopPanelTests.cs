/*
 * Checks the shop panel on its own, without a sell building: a test gives the player resources,
 * opens the panel through Open and works its sliders and buttons directly. Each sale must change
 * the ledger, the player's bag and the rows together. Rows are rebuilt after a sale, so a row
 * fetched before a click is stale afterwards and has to be looked up again by its resource type.
 */
using Domeworks.Engine;
using Torvin.UIManager;

namespace Domeworks.Game.Tests.BuildingTests;

public sealed class ShopPanelTests : IDisposable
{
    private readonly BuildingsWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static ShopPanel Shop => BuildingsWorld.Ui.GetPanelByType<ShopPanel>(PanelType.Shop)!;

    private static int Held(ResourceType type) => BuildingsWorld.Ledger.GetResourceAmount(type);

    /// <summary>
    /// The collector is set before the panel is shown, because the rows are filled from what the
    /// player carries when it opens. Resources must therefore be given before this call.
    /// </summary>
    private ShopPanel Open()
    {
        Shop.Collector = _w.Player.GetComponent<Collector>();
        BuildingsWorld.Ui.ShowPanel(PanelType.Shop, true);
        return Shop;
    }

    /// <summary>
    /// Counts the scene objects under the container rather than the entries in ResourceSellHolders,
    /// which would catch rows dropped from the dictionary but left on screen. One frame passes
    /// first, so that removed rows have time to go.
    /// </summary>
    private int RowObjects()
    {
        _w.Tick();
        return Shop.resourceSellHolderContainer!.Children.Count;
    }

    /// <summary>
    /// Pairs of owned amount and starting quantity. Half of 7 is 3.5 and rounds up to 4, half of 8
    /// is exactly 4, and a single unit still starts at 1.
    /// </summary>
    public static TheoryData<int, int> StartQuantities => new()
    {
        { 1, 1 },
        { 2, 1 },
        { 7, 4 },
        { 8, 4 },
    };

    [Theory]
    [MemberData(nameof(StartQuantities))]
    public void A_row_starts_at_half_its_amount_rounded_up_and_its_slider_never_goes_below_one(int amount, int quantity)
    {
        _w.Give(ResourceType.Iron, amount);
        var row = Open().ResourceSellHolders[ResourceType.Iron];

        Assert.Equal(quantity, row.CurrentResourceAmountToSell);
        Assert.Equal((1f, amount, quantity), (row.quantitySlider!.MinValue, row.quantitySlider.MaxValue, row.quantitySlider.Value));
        Assert.Equal(quantity.ToString(), row.resourceAmountText!.Value);
        Assert.Equal((quantity * 3).ToString(), row.moneyAmountText!.Value);

        // Zero lies below the slider's minimum of 1, so the quantity becomes 1 and the price shown
        // falls to that of one iron, 3.
        row.quantitySlider.Value = 0f;
        Assert.Equal(1, row.CurrentResourceAmountToSell);
        Assert.Equal("3", row.moneyAmountText.Value);
    }

    [Fact]
    public void Rows_list_only_owned_resources_with_a_sale_value_and_selling_rebuilds_them()
    {
        _w.Give(ResourceType.Iron, 7);
        _w.Give(ResourceType.Carbon, 1);
        // Oxygen is owned but gets no row and survives the selling untouched. Money is owned too
        // and is likewise not listed.
        _w.Give(ResourceType.Oxygen, 5);
        _w.Give(ResourceType.Money, 10);
        var shop = Open();
        Assert.Equal(new[] { ResourceType.Iron, ResourceType.Carbon }, shop.ResourceSellHolders.Keys);

        var iron = shop.ResourceSellHolders[ResourceType.Iron];
        // The fraction is rounded to 4 units. At 3 each they bring 12, which leaves 3 iron and
        // raises the money from 10 to 22.
        iron.quantitySlider!.Value = 4.4f;
        iron.sellButton!.Click();
        Assert.Equal((10 + 4 * 3, 3), (Held(ResourceType.Money), Held(ResourceType.Iron)));
        Assert.Equal(3, _w.Bag.GetResourceAmount(ResourceType.Iron));
        var rebuilt = shop.ResourceSellHolders[ResourceType.Iron];
        Assert.NotSame(iron, rebuilt);
        // The new row starts over from the 3 iron left, at half rounded up, which is 2. It does
        // not carry over the old slider position.
        Assert.Equal((3, 2), (rebuilt.MaxResourceAmount, rebuilt.CurrentResourceAmountToSell));

        shop.ResourceSellHolders[ResourceType.Carbon].sellButton!.Click();
        Assert.Equal(new[] { ResourceType.Iron }, shop.ResourceSellHolders.Keys);
        // The start of 10, plus 12 for the iron and 2 for the one carbon.
        Assert.Equal(10 + 12 + 2, Held(ResourceType.Money));
        Assert.Equal(5, Held(ResourceType.Oxygen));
        Assert.Equal(1, RowObjects());
    }

    [Fact]
    public void Sell_all_shows_its_total_beforehand_and_pays_exactly_that()
    {
        _w.Give(ResourceType.Iron, 7);
        _w.Give(ResourceType.Cobalt, 2);
        var shop = Open();
        // Seven iron at 3 and two cobalt at 6 make 21 + 12 = 33. Sell all takes the full amounts,
        // not the half amounts at which the sliders start.
        Assert.Equal(7 * 3 + 2 * 6, shop.AllValue);
        Assert.Equal("33", shop.sellAllTotalValue!.Value);

        shop.sellAllButton!.Click();

        Assert.Equal(33, Held(ResourceType.Money));
        Assert.Equal((0, 0), (Held(ResourceType.Iron), Held(ResourceType.Cobalt)));
        Assert.Equal(0, _w.Bag.CurrentAmount);
        Assert.Empty(shop.ResourceSellHolders);
        Assert.True(shop.noItemsText!.ActiveSelf);
        Assert.False(shop.sellAllButton.SceneObject.ActiveSelf);
        Assert.Equal(0, RowObjects());
    }

    [Fact]
    public void With_nothing_sellable_only_the_no_items_label_shows_and_close_returns_to_the_game()
    {
        _w.Give(ResourceType.Oxygen, 4);
        var shop = Open();

        Assert.Empty(shop.ResourceSellHolders);
        Assert.True(shop.noItemsText!.ActiveSelf);
        Assert.False(shop.sellAllButton!.SceneObject.ActiveSelf);

        shop.closeButton!.Click();
        Assert.False(shop.isOpen);
        Assert.Equal(PanelType.Game, BuildingsWorld.Ui.CurrentMainPanel!.panelType);
    }
}
