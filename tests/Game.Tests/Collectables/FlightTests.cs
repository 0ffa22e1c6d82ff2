/*
 * Checks how an item flies to a collector: when and where it lands, that it reports landing once,
 * and how its model grows on the way. The first test goes through MoveToCollector and so covers
 * the payment into the ledger too, while the others run the movement behaviour directly with their
 * own callback. The tests read positions and scales frame by frame, moving the collector before a
 * tick where the target has to be chased.
 */
using System.Numerics;
using Domeworks.Engine;

namespace Domeworks.Game.Tests.CollectableTests;

public sealed class FlightTests : IDisposable
{
    private readonly CollectionWorld _w = new(withAstronaut: false);

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Straight_flight_lands_on_a_moving_collection_point_a_quarter_second_after_it_starts()
    {
        _w.Tick();
        var collector = _w.Collector(new Vector3(3f, 0f, 0f));
        var point = collector.GetComponent<Collector>()!.CollectionPoint;
        var item = _w.Spawn(ResourceType.Iron, Vector3.Zero, loose: false);

        double? landedAt = null;
        // Starts as NaN, which fails the distance comparison below, so a flight that never lands
        // cannot pass by default.
        var landingGap = float.NaN;
        var collections = 0;
        item.Collected += c =>
        {
            collections++;
            // Keeps the time of the first landing only; a repeated event shows up in the counter
            // instead.
            landedAt ??= _w.World.Clock.Time;
            landingGap = Vector3.Distance(c.Transform.Position, point.Position);
        };

        var start = _w.World.Clock.Time;
        Assert.True(item.MoveToCollector(collector));
        // Sixty frames are about four times the flight's length, which leaves room for a wrong
        // second collection to be counted.
        for (var frame = 0; frame < 60; frame++)
        {
            // The point moves 4 units a second along X, so it is about 1 unit from its starting
            // place when the item lands. Aiming at the place seen at the start would miss the
            // tolerance by far.
            collector.Transform.Position += new Vector3(4f * CollectionWorld.Frame, 0f, 0.5f * CollectionWorld.Frame);
            _w.Tick();
        }

        Assert.NotNull(landedAt);
        // At 60 frames a second this accepts a landing on tick 15 (0.25 s) or 16 (0.267 s); tick
        // 14 (0.233 s) is too early and tick 17 (0.283 s) too late.
        Assert.InRange(landedAt!.Value - start, 0.24, 0.28);
        Assert.True(landingGap < 1e-4f, $"landed {landingGap} away from the collection point");
        Assert.Equal(1, collections);
        Assert.Equal(1, CollectionWorld.Ledger(ResourceType.Iron));
    }

    [Theory]
    [InlineData(ResourceType.Iron)] // straight flight
    [InlineData(ResourceType.Money)] // back, then home
    public void A_flight_reports_its_arrival_once_on_the_collector(ResourceType kind)
    {
        _w.Tick();
        var collector = _w.Collector(new Vector3(0f, 0f, 2f));
        var point = collector.GetComponent<Collector>()!.CollectionPoint;
        var item = _w.Spawn(kind, Vector3.Zero, loose: false);
        var behaviour = item.MovementBehavior!;

        var arrivals = 0;
        var gapAtArrival = float.NaN;
        var farthest = 0f;
        var startGap = Vector3.Distance(item.Transform.Position, point.Position);
        // Running the behaviour directly leaves the callback as the one thing counted, apart from
        // the collecting that MoveToCollector brings with it.
        behaviour.Execute(collector, () =>
        {
            arrivals++;
            gapAtArrival = Vector3.Distance(item.Transform.Position, point.Position);
        });

        for (var frame = 0; frame < 180; frame++)
        {
            collector.Transform.Position += new Vector3(CollectionWorld.Frame, 0f, 0f);
            _w.Tick();
            farthest = MathF.Max(farthest, Vector3.Distance(item.Transform.Position, point.Position));
        }

        Assert.Equal(1, arrivals);
        Assert.True(gapAtArrival < 1e-3f, $"arrived {gapAtArrival} away");
        Assert.False(behaviour.IsMoving);
        // The starting gap is from the origin to (0, 1, 2), about 2.24, so the bill must at some
        // point be more than 3.24 away from the moving point.
        if (kind == ResourceType.Money) Assert.True(farthest > startGap + 1f, "the bill swings back before homing");
    }

    [Fact]
    public void The_model_swells_as_it_lands_and_is_back_to_its_own_size_for_the_next_flight()
    {
        _w.Tick();
        var collector = _w.Collector(new Vector3(3f, 0f, 0f));
        var item = _w.Spawn(ResourceType.Oxygen, Vector3.Zero, loose: false);
        var model = item.SceneObject.FindChild("Model")!.Transform;
        var own = model.LocalScale;

        // The same item flies twice, so a scale left over from the first landing would show in the
        // second round.
        for (var flight = 0; flight < 2; flight++)
        {
            var landed = false;
            var grownAtLanding = 0f;
            var earliestGrowth = float.NaN;
            var behaviour = item.MovementBehavior!;
            behaviour.Execute(collector, () => landed = true);
            for (var frame = 0; frame < 30 && !landed; frame++)
            {
                _w.Tick();
                var grown = model.LocalScale.X / own.X;
                if (float.IsNaN(earliestGrowth) && grown > 1.01f) earliestGrowth = frame;
                // Holds the growth of the last frame before landing. The landing frame itself is
                // skipped because the model is expected to be back at its own size by then.
                if (!landed) grownAtLanding = grown;
            }

            Assert.True(landed, $"flight {flight} never landed");
            Assert.True(grownAtLanding > 1.3f, $"flight {flight}: the model reached only {grownAtLanding}x before landing");
            // Frame numbers start at 0, so growth above 1 percent may first show on the fourth
            // tick. If it never shows, the value stays NaN and the check fails.
            Assert.True(earliestGrowth > 2f, "the model swells only toward the end of the way");
            Assert.Equal(own, model.LocalScale);
        }
    }
}
