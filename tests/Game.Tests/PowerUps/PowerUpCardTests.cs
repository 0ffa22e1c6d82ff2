/*
 * Checks the cards that show running power-ups on the game screen: their clock text, draining
 * ring, stacking and removal. The tests start a full game with Playing, raise grants through
 * PowerUpGame.Grant and then tick the host, since a card appears and counts down as frames pass.
 * The last test hides the screen to show that cards follow the power-ups still running when it
 * returns.
 */
using Domeworks.Engine.UI;
using Torvin.UIManager;
using static Domeworks.Game.Tests.PowerUps.PowerUpGame;

namespace Domeworks.Game.Tests.PowerUps;

public sealed class PowerUpCardTests
{
    [Theory]
    [InlineData(59.9f, "00:59")]
    [InlineData(65f, "01:05")]
    [InlineData(600f, "10:00")]
    [InlineData(7500f, "125:00")]
    [InlineData(9.99f, "00:09")]
    [InlineData(0.4f, "00:00")]
    [InlineData(-3f, "00:00")]
    public void The_time_left_reads_as_truncated_minutes_and_seconds(float seconds, string text)
    {
        // Fractions are cut off, not rounded, and negative time reads as zero. There is no hour
        // part: 7500 / 60 gives 125 minutes.
        Assert.Equal(text, PowerUpInfoHolder.FormatRemaining(seconds));
    }

    [Fact]
    public void A_card_per_running_power_up_counts_down_drains_its_ring_and_goes_when_it_expires()
    {
        using var host = Playing();
        Grant(PowerUpID.UnlimitedBagCapacity);
        host.Tick(6);
        var bag = Assert.Single(Cards.PowerUpInfoHolders);
        Assert.Equal("00:59", bag.remainingDurationText!.Value);
        Assert.Equal(59.9f / 60f, bag.remainingDurationRing!.FillAmount, 3);
        Assert.Equal(FillMethod.Radial360, bag.remainingDurationRing.FillMethod);
        Assert.Equal(PowerUpContent.UnlimitedBagIconKey, bag.powerUpIconImage!.Sprite);

        // Its content slides in from the left over a second.
        Assert.True(bag.powerUpInfoHolderItemsRect!.AnchoredPosition.X < 0f);
        host.Run(1f);
        Assert.Equal(0f, bag.powerUpInfoHolderItemsRect.AnchoredPosition.X);

        Grant(PowerUpID.LaserPower);
        host.Tick();
        Assert.Equal(2, Cards.PowerUpInfoHolders.Count);
        var laser = Cards.PowerUpInfoHolders[1];
        Assert.Equal("00:44", laser.remainingDurationText!.Value);
        Assert.True(laser.GetComponent<UiRect>()!.AnchoredPosition.Y < bag.GetComponent<UiRect>()!.AnchoredPosition.Y);

        // Lengthened, the card keeps counting the whole time.
        Grant(PowerUpID.UnlimitedBagCapacity, 600f);
        // 60 + 600 makes 660 seconds, of which a little over one has passed. The text reads 10:58
        // and the ring stands near 0.998.
        host.Tick();
        Assert.StartsWith("10:", bag.remainingDurationText.Value);
        Assert.InRange(bag.remainingDurationRing.FillAmount, 0.99f, 1f);

        host.Run(PowerUpContent.LaserPowerDuration);
        Assert.True(laser.IsDestroyed);
        var left = Assert.Single(Cards.PowerUpInfoHolders);
        Assert.Same(bag, left);
        // With the laser's card gone, the bag's card takes the top place.
        Assert.Equal(0f, bag.GetComponent<UiRect>()!.AnchoredPosition.Y);
    }

    [Fact]
    public void Power_ups_that_start_or_end_while_the_game_screen_is_hidden_are_caught_up_when_it_shows()
    {
        using var host = Playing();
        Grant(PowerUpID.LaserPower);
        host.Tick();
        UIManager.Instance!.ShowPanel(PanelType.Upgrade, false);
        Grant(PowerUpID.UnlimitedBagCapacity);
        host.Run(PowerUpContent.LaserPowerDuration);

        UIManager.Instance.ShowPanel(PanelType.Game, false);
        // No tick after showing the panel, so the cards are brought up to date by the showing
        // itself.
        var card = Assert.Single(Cards.PowerUpInfoHolders);
        Assert.Equal(PowerUpID.UnlimitedBagCapacity, card.HoldedPowerUp!.PowerUpID);
    }
}
