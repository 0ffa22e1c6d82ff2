using System.Numerics;
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;

namespace Domeworks.Game.Tests.CollectableTests;

/// <summary>
/// A placed bubble's drift moves only its model. Where nothing is drawn that loop is left out, and the game
/// around it plays exactly as where it is drawn: same random numbers, same bubbles in the same places.
/// </summary>
public sealed class BubbleDriftTests
{
    private sealed record Run(int Drifts, int Moving, int AtRest, int Next, List<Vector3> Colliders, double Time);

    private static Run Play(bool unseen)
    {
        using var host = new GameHost(unseen: unseen).UntilGameScene().UntilPlanetPlayable();
        host.Run(3f);
        var drifts = host.World.FindAll<OxygenFlotingInAirAnimation>().FindAll(d => d.onlyShows);
        int moving = 0, atRest = 0;
        foreach (var drift in drifts)
        {
            if (host.World.Tweens.IsTweening(drift.Transform)) moving++;
            if (drift.Transform.LocalPosition == Vector3.Zero) atRest++;
        }

        var colliders = host.World.FindAll<Collectable>().ConvertAll(c => c.Transform.Position);
        return new Run(drifts.Count, moving, atRest, host.World.Random.Range(0, int.MaxValue), colliders, host.World.Clock.Time);
    }

    [Fact]
    public void Placed_bubbles_drift_only_where_drawn_and_the_game_plays_the_same_either_way()
    {
        var seen = Play(unseen: false);
        var unseen = Play(unseen: true);

        Assert.True(seen.Drifts > 10, $"only {seen.Drifts} placed bubbles on the first planet");
        Assert.Equal(seen.Drifts, seen.Moving);
        Assert.True(seen.AtRest < seen.Drifts, "drawn bubbles should have left their rest place");

        Assert.Equal(seen.Drifts, unseen.Drifts);
        Assert.Equal(0, unseen.Moving);
        Assert.Equal(unseen.Drifts, unseen.AtRest);

        Assert.Equal(seen.Next, unseen.Next);
        Assert.Equal(seen.Colliders, unseen.Colliders);
        Assert.Equal(seen.Time, unseen.Time);
    }
}
