/*
 * Presses the rewarded and the money button inside a running game and checks what a player would
 * notice: colour, icons, whether a press is accepted and what subscribers are told. Each test
 * boots its own GameHost up to a playable planet first, because the buttons are built under the
 * Game panel, which is looked up from that host. The rewarded tests steer the outcome through the
 * demo ad network and the world's reachability, while the money test switches the button directly.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Domeworks.Game.Tests.Flow;
using Torvin.UIManager;

namespace Domeworks.Game.Tests.Store;

public sealed class StoreButtonTests
{
    private static GamePanel GamePanel(GameHost host) => host.Ui.GetPanelByType<GamePanel>(PanelType.Game)!;

    private static RewardedButton BuildRewarded(GameHost host) =>
        StoreButtonsUi.BuildRewardedButton(GamePanel(host).SceneObject, "Watch", UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(300f, 100f));

    /// <summary>
    /// A part that is missing counts as hidden, so its absence fails only the checks that expect it
    /// to be shown.
    /// </summary>
    private static bool Shows(SceneObject? part) => part is not null && part.ActiveSelf;

    /// <summary>
    /// The last two columns are the value passed to ButtonClicked and whether the button is loading
    /// afterwards. The middle row keeps them apart: with a network but no advertisement,
    /// subscribers hear true and the button still goes to loading.
    /// </summary>
    public static TheoryData<string, DemoAdMode, NetworkReachability, bool, bool> Presses => new()
    {
        { "no network", DemoAdMode.Offline, NetworkReachability.NotReachable, false, true },
        { "network, nothing to show", DemoAdMode.NoFill, NetworkReachability.ReachableViaLocalArea, true, true },
        { "network, an advertisement ready", DemoAdMode.Fill, NetworkReachability.ReachableViaLocalArea, true, false },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_tells_subscribers_whether_the_network_was_there_and_shows_loading_until_an_advertisement_is_ready(
        string because, DemoAdMode mode, NetworkReachability reachability, bool reported, bool loading)
    {
        using var host = new GameHost(ads: new DemoAdNetwork(mode)).UntilGameScene().UntilPlanetPlayable();
        host.World.App.Reachability = reachability;
        var button = BuildRewarded(host);
        var calls = new List<bool>();
        button.ButtonClicked += calls.Add;
        Assert.True(button.Button!.Interactable, "a fresh button can be pressed");

        // No frame runs between the press and the checks, so Click itself must raise the event and
        // change the look.
        button.Button.Click();

        Assert.Equal([reported], calls);
        Assert.True(loading == button.IsLoading, because);
        Assert.Equal(loading, Shows(button.loadingImage));
        Assert.Equal(loading, Shows(button.adIconLoading));
        Assert.Equal(!loading, Shows(button.adIconActive));
        Assert.Equal(!loading, Shows(button.freeText));
        Assert.Equal(loading ? StoreButtonsUi.GreyedColor : StoreButtonsUi.RewardedColor, button.Button.GetComponent<Image>()!.Color);
        Assert.Equal(!loading, button.Button.Interactable);
    }

    [Fact]
    public void Without_network_the_button_stays_loading_and_unusable_until_a_refresh_finds_an_advertisement()
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        host.World.App.Reachability = NetworkReachability.NotReachable;
        var button = BuildRewarded(host);
        var calls = new List<bool>();
        button.ButtonClicked += calls.Add;

        button.Button!.Click();
        host.Run(2f);
        // This second press adds no entry to the list, because a loading button takes no presses
        // even after two seconds.
        button.Button.Click();
        Assert.Equal([false], calls);
        Assert.False(button.UpdateButtonState());
        Assert.True(button.IsLoading);

        host.World.App.Reachability = NetworkReachability.ReachableViaLocalArea;
        // The result says whether an advertisement can be shown, and the same call takes the
        // button out of loading.
        Assert.True(button.UpdateButtonState());
        Assert.False(button.IsLoading, "the rewarded advertisement loaded at boot is ready");
        button.Button.Click();
        Assert.Equal([false, true], calls);
    }

    [Fact]
    public void A_money_button_greys_out_and_refuses_presses_while_unaffordable()
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        var money = StoreButtonsUi.BuildMoneyButton(GamePanel(host).SceneObject, "Buy", UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(300f, 100f));
        var clicks = 0;
        money.Button!.OnClick += () => clicks++;
        var image = money.Button.GetComponent<Image>()!;

        money.SetInteractable(false);
        money.Button.Click();
        Assert.Equal((StoreButtonsUi.GreyedColor, false, 0), (image.Color, money.Button.Interactable, clicks));

        money.SetInteractable(true);
        money.Button.Click();
        // One click in total shows that the refused press was dropped and not delivered later.
        Assert.Equal((StoreButtonsUi.MoneyColor, true, 1), (image.Color, money.Button.Interactable, clicks));
    }
}
