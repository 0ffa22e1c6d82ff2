/*
 * Checks the amount shown over a citizen's head when its house earns income, from its appearance
 * to its return to the pool. Each test case gets its own CitizenWorld, since xUnit builds and
 * disposes the class once per case, so no text is left over from another case. Income enters
 * through the house or straight through one citizen, and the result is read from the texts
 * parented to that citizen.
 */
using System.Numerics;
using Domeworks.Engine;

namespace Domeworks.Game.Tests.CitizenTests;

/// <summary>The earned amount shown over each paying citizen, from the pool and back to it.</summary>
public sealed class IncomeTextTests : IDisposable
{
    private readonly CitizenWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static List<FloatingResourceText> TextsOver(Citizen citizen) =>
        citizen.GetComponentsInChildren<FloatingResourceText>().Where(t => t.SceneObject.ActiveInHierarchy).ToList();

    [Theory]
    [InlineData(1, "+1")]
    [InlineData(3, "+3")]
    public void Every_citizen_of_the_house_resting_or_walking_shows_what_it_earned_two_units_over_its_head(int income, string text)
    {
        var walker = _w.AddCitizen(strength: 1000f);
        _w.RunUntil(() => CitizenWorld.StateOf(walker) == "Wander", 3f, "wandering");
        _w.Run(1f);
        var rester = _w.AddCitizen(strength: 1000f, colour: 2);
        Assert.Equal("RestInsideHome", CitizenWorld.StateOf(rester));

        _w.House.GetIncomeForEachCitizen(income);
        foreach (var citizen in new[] { walker, rester })
        {
            var shown = Assert.Single(TextsOver(citizen));
            Assert.Equal(text, shown.resourceAmountText!.Text);
            // The match can be exact because no tick runs between the payment and this check, so
            // the text has not begun to rise.
            Assert.Equal(citizen.Transform.Position + new Vector3(0f, Citizen.IncomeTextHeight, 0f), shown.Transform.Position);
        }

        // It rises and fades, then goes back to the pool.
        _w.Run(ItemTemplates.FloatingTextDuration + 0.1f);
        Assert.Empty(TextsOver(walker));
        Assert.Empty(TextsOver(rester));
    }

    [Fact]
    public void Nothing_earned_shows_nothing()
    {
        var citizen = _w.AddCitizen();
        citizen.GetIncome(0);
        Assert.Empty(TextsOver(citizen));
    }
}
