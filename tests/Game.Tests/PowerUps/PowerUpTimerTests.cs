/*
 * Checks how long power-ups run, how repeated grants add up and what the store holds across a
 * restart. Tests that restart run two games on the same in-memory store, or write a record with
 * StoreRecord before the game begins. The controller reads that record some time after the game
 * scene opens, so Loaded waits for it, while other tests step through that moment themselves.
 * Grants go out as events, and results are read from the controller, the stored record, and the
 * bag and laser they affect.
 */
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Torvin.EventManager;
using static Domeworks.Game.Tests.PowerUps.PowerUpGame;

namespace Domeworks.Game.Tests.PowerUps;

public sealed class PowerUpTimerTests
{
    /// <summary>Quit: saved with its timer as it stood. Killed: the record written at the grant (or expiry) is what is left.</summary>
    public static TheoryData<bool, float, float?> Restarts => new()
    {
        { true, 10f, 35f },
        { false, 10f, 45f },
        { true, 50f, null },
        { false, 50f, null },
    };

    [Theory]
    [MemberData(nameof(Restarts))]
    public void A_running_power_up_comes_back_after_a_restart_with_the_time_it_had_when_last_saved(bool quit, float ran, float? expectedLeft)
    {
        var store = new InMemoryKeyValueStore();
        using (var first = Loaded(store))
        {
            Grant(PowerUpID.LaserPower);
            first.Run(ran);
            // The laser power lasts 45 seconds, so after 10 it is still running and after 50 it
            // has expired.
            Assert.Equal(ran < PowerUpContent.LaserPowerDuration, Controller.IsPowerUpActive(PowerUpID.LaserPower));
            // A quit saves the timer as it stands, leaving 45 - 10 = 35 seconds. Without it, the
            // record from the grant remains, with its timer at the start and the full 45 to go.
            if (quit) first.World.Quit();
        }

        using var second = Playing(store);
        var restored = Running(PowerUpID.LaserPower);
        if (expectedLeft is null)
        {
            Assert.Null(restored);
            // The expiry was written when it happened, so even a killed game doesn't bring the
            // power-up back.
            Assert.Empty(Stored()!.PowerUpSaveData);
            return;
        }

        Assert.NotNull(restored);
        // The full length is restored and the used time is kept apart from it, so the card's ring
        // can still show the right share.
        Assert.Equal(PowerUpContent.LaserPowerDuration, restored.ExpireDuration);
        // The planet takes a few seconds to open after the record is read.
        Assert.InRange(restored.RemainingDuration, expectedLeft.Value - 4f, expectedLeft.Value);
        Assert.True(second.World.FindFirst<LaserGunWeapon>()!.IsLaserPowerPowerUpActive);

        // Its card is on the game screen, though the screen was hidden while it was restored.
        var card = Assert.Single(Cards.PowerUpInfoHolders);
        Assert.Same(restored, card.HoldedPowerUp);
        Assert.Equal(PowerUpInfoHolder.FormatRemaining(restored.RemainingDuration), card.remainingDurationText!.Value);
        Assert.Equal(PowerUpContent.LaserPowerIconKey, card.powerUpIconImage!.Sprite);
    }

    public static TheoryData<PowerUpID, float, float, float> Grants => new()
    {
        // Same length: restarted, not lengthened.
        { PowerUpID.LaserPower, 60f, 60f, 60f },
        // The store's ten minutes on top of a running minute.
        { PowerUpID.UnlimitedBagCapacity, 60f, 600f, 660f },
        // 0 means the data's length, which equals the running one.
        { PowerUpID.UnlimitedBagCapacity, 60f, 0f, 60f },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void A_second_grant_restarts_a_power_up_of_the_same_length_and_lengthens_one_of_another(PowerUpID id, float first, float second, float total)
    {
        using var host = Loaded();
        var activations = GameHost.Raised<PowerUpActivated>();
        Grant(id, first);
        host.Run(20f);
        Grant(id, second);

        var running = Assert.Single(Controller.ActivePowerUps);
        Assert.Equal(total, running.ExpireDuration);
        // A restart puts the timer back to 0, while lengthening keeps the 20 seconds already used:
        // 660 in total leaves 640.
        Assert.Equal(first == total ? 0f : 20f, running.Timer, 1);
        // Two grants raise one activation, since the second changes a power-up that is already
        // running.
        Assert.Equal(activations + 1, GameHost.Raised<PowerUpActivated>());
        var stored = Assert.Single(Stored()!.PowerUpSaveData);
        // The new length is in the store right after the grant, without a quit or a loss of focus.
        Assert.Equal(total, stored.duration);
    }

    [Fact]
    public void A_power_up_restored_with_its_time_used_up_expires_in_its_first_frame()
    {
        var store = new InMemoryKeyValueStore();
        StoreRecord(store, new PowerUpsSaveData { PowerUpSaveData = { Entry(PowerUpID.UnlimitedBagCapacity, 60f, 60f) } });
        using var host = new GameHost(store).UntilGameScene();
        // Read before the record is loaded, so an expiry during loading would be counted too.
        var expired = GameHost.Raised<PowerUpExpired>();
        host.RunUntil(() => Controller.IsLoaded, 2f, "the record");
        // The wait ends as soon as the record is read, so the used-up power-up can still be seen
        // before its first frame.
        var restored = Running(PowerUpID.UnlimitedBagCapacity);
        Assert.NotNull(restored);

        host.Tick();
        Assert.False(Controller.IsAnyPowerUpActive);
        Assert.True(restored.IsDestroyed);
        Assert.Equal(expired + 1, GameHost.Raised<PowerUpExpired>());
        Assert.False(host.World.FindFirst<ResourceBag>()!.HasUnlimitedCapacity);
        Assert.Empty(Stored()!.PowerUpSaveData);
    }

    [Fact]
    public void Nothing_is_written_before_the_stored_record_is_read_and_what_came_earlier_joins_it()
    {
        var store = new InMemoryKeyValueStore();
        StoreRecord(store, new PowerUpsSaveData
        {
            PowerUpSaveData = { Entry(PowerUpID.UnlimitedBagCapacity, 60f, 20f) },
            ActivatedPowerUpIds = { PowerUpID.UnlimitedBagCapacity },
        });

        using (var early = new GameHost(store).UntilGameScene())
        {
            Assert.False(Controller.IsLoaded);
            // A grant and a loss of focus before the record is read write nothing.
            Grant(PowerUpID.LaserPower);
            Controller.AddActivatedPowerUpId(PowerUpID.LaserPower);
            early.World.LoseFocus();
            // Read from the store and not from the controller, which already knows of the laser
            // grant by now.
            var untouched = Stored()!;
            Assert.Equal(20f, Assert.Single(untouched.PowerUpSaveData).timerValue);
            Assert.Equal(new[] { PowerUpID.UnlimitedBagCapacity }, untouched.ActivatedPowerUpIds);

            early.RunUntil(() => Controller.IsLoaded, 2f, "the record");
            Assert.True(Controller.IsPowerUpActive(PowerUpID.UnlimitedBagCapacity));
            Assert.True(Controller.IsPowerUpActive(PowerUpID.LaserPower));
            var merged = Stored()!;
            // The stored ids come first and those added before loading follow, so joining them
            // loses neither.
            Assert.Equal(new[] { PowerUpID.UnlimitedBagCapacity, PowerUpID.LaserPower }, merged.ActivatedPowerUpIds);
            Assert.Equal(2, merged.PowerUpSaveData.Count);
        }
    }

    [Fact]
    public void While_running_the_bag_takes_anything_and_the_laser_burns_twice_as_hard_and_both_end_with_their_power_up()
    {
        using var host = Playing();
        var bag = host.World.FindFirst<ResourceBag>()!;
        var laser = host.World.FindFirst<LaserGunWeapon>()!;
        // The damage without a power-up is taken from the game itself, so the test doesn't depend
        // on the weapon's settings.
        var damage = laser.GetDamage();
        Assert.False(bag.HasUnlimitedCapacity);

        Grant(PowerUpID.UnlimitedBagCapacity);
        Grant(PowerUpID.LaserPower);
        Assert.True(bag.HasUnlimitedCapacity);
        Assert.Equal(damage * 2f, laser.GetDamage());
        // Thirty more than the bag normally holds, an amount that fits only while the limit is
        // lifted.
        bag.ChangeCurrentAmount(ResourceType.Oxygen, bag.Capacity + 30);
        Assert.Equal(bag.Capacity + 30, bag.CurrentAmount);

        host.Run(PowerUpContent.LaserPowerDuration + 0.1f);
        Assert.Equal(damage, laser.GetDamage());
        Assert.True(bag.HasUnlimitedCapacity);
        // The laser's 45 seconds and the extra 0.1 are already over, so 15 more reach 60.1, just
        // past the bag's 60.
        host.Run(PowerUpContent.UnlimitedBagDuration - PowerUpContent.LaserPowerDuration);
        Assert.False(bag.HasUnlimitedCapacity);
        Assert.False(Controller.IsAnyPowerUpActive);
    }
}
