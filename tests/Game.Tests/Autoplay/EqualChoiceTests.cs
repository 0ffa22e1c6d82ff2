/*
 * Checks how a choice with a tolerance of 1 treats distances: a clear nearest option wins,
 * near-equal ones are settled by the world's seed, and a pick empties the choice. The helper
 * builds a fresh world and choice for each call, so no random state carries over between seeds.
 */
using Domeworks.Engine;

namespace Domeworks.Game.Tests.AutoplayTests;

public sealed class EqualChoiceTests
{
    private sealed record Option(string Name);

    private static readonly Option Near = new("near");
    private static readonly Option AsNear = new("as near");
    private static readonly Option Far = new("far");

    private static Option? PickWithSeed(int seed, params (Option Option, float Distance)[] options)
    {
        // The choice is handed no random source, so the seed reaches it only through this world,
        // which has to exist before the pick.
        using var world = new World(new WorldOptions { Seed = seed });
        var choice = new EqualChoice<Option>(1f);
        foreach (var (option, distance) in options) choice.Add(option, distance);
        return choice.Pick();
    }

    [Fact]
    public void A_clearly_nearest_option_wins_whatever_the_seed()
    {
        // With the nearest at 2 and a tolerance of 1, the limit is 3, so 3.01 just misses it; the
        // next test's 2.9 falls inside.
        for (var seed = 1; seed <= 20; seed++)
            Assert.Same(Near, PickWithSeed(seed, (Far, 5f), (Near, 2f), (AsNear, 3.01f)));
    }

    [Fact]
    public void Options_about_as_near_are_picked_by_the_seed_and_the_same_seed_picks_the_same()
    {
        var picks = new HashSet<Option?>();
        for (var seed = 1; seed <= 20; seed++)
        {
            var pick = PickWithSeed(seed, (Far, 9f), (Near, 2f), (AsNear, 2.9f));
            Assert.Same(pick, PickWithSeed(seed, (Far, 9f), (Near, 2f), (AsNear, 2.9f)));
            picks.Add(pick);
        }

        Assert.Equal(new HashSet<Option?> { Near, AsNear }, picks);
    }

    [Fact]
    public void Nothing_to_pick_gives_none_and_a_pick_starts_the_next_one_empty()
    {
        using var world = new World(new WorldOptions { Seed = 3 });
        var choice = new EqualChoice<Option>(1f);
        Assert.Null(choice.Pick());

        choice.Add(Far, 1f);
        // A NaN distance must neither count as an option nor push out the one already added.
        choice.Add(Near, float.NaN);
        Assert.Same(Far, choice.Pick());
        Assert.Equal(0, choice.Count);
        Assert.Null(choice.Pick());
    }
}
