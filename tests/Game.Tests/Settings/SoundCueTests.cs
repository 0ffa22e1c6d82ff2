/*
 * Tests the sound cues: how the pick-up pitch follows the fill of the bag, and that a stretch of
 * automated play raises each of the listed cues. The first test calls the pitch function directly
 * on a bag; the second reads the counts kept by the world's sound.
 */
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;

namespace Domeworks.Game.Tests.Settings;

public sealed class SoundCueTests
{
    /// <summary>
    /// A semitone multiplies the pitch by 2^(1/12). Half a bag is 3.5 sevenths and is expected as 4
    /// semitones, 2^(4/12) = 1.2599; a full bag gives 7, 1.4983. An unlimited bag gives the
    /// full-bag pitch even with 3 of 20.
    /// </summary>
    [Theory]
    [InlineData(0, 20, false, 1f)]
    [InlineData(10, 20, false, 1.259921f)]
    [InlineData(20, 20, false, 1.498307f)]
    [InlineData(3, 20, true, 1.498307f)]
    public void The_pick_up_sound_climbs_a_semitone_for_each_seventh_of_the_bag(int amount, int capacity, bool unlimited, float pitch)
    {
        using var world = new World();
        var bag = world.Add(new SceneObject("Bag")).AddComponent(new ResourceBag { capacity = capacity, hasUnlimitedCapacity = unlimited });
        if (amount > 0) bag.ChangeCurrentAmount(ResourceType.Oxygen, amount);

        Assert.Equal(pitch, IncreaseResourceAmountCA.CollectPitch(bag), 4);
        Assert.Equal(1f, IncreaseResourceAmountCA.CollectPitch(null));
    }

    [Fact]
    public void Three_minutes_of_play_raise_the_cues_of_gathering_burning_breaking_pumping_growing_paying_unlocking_and_selling()
    {
        using var host = new GameHost(beforeBoot: w => w.Random = new SeededRandom(1)).UntilGameScene().UntilPlanetPlayable();
        AutoPlayer.Attach(host.World);
        host.Run(180f);

        var sound = host.World.Sound;
        string[] expected =
        [
            SoundCue.Collect, SoundCue.LaserBurn, SoundCue.RockBreak, SoundCue.PumpStroke, SoundCue.DomeGrow, SoundCue.UnlockTick,
            SoundCue.Unlock, SoundCue.Sell, SoundCue.Click, SoundCue.OfferPopUp,
        ];
        // On failure the message lists all the counts, which shows whether one cue is missing or
        // play stalled early.
        foreach (var cue in expected) Assert.True(sound.CountOf(cue) > 0, $"no {cue} in three minutes: {string.Join(", ", sound.PlayedCounts)}");
        // The burn is a crackle every quarter second, not one per frame.
        Assert.True(sound.CountOf(SoundCue.LaserBurn) < 180f / LaserGunWeapon.BurnSoundInterval);
    }
}
