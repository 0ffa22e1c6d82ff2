using System.Reflection;
using Domeworks.Desktop.Rendering;

namespace Domeworks.Desktop.Tests;

/// <summary>
/// A fragment pass that may discard is shaded in full on a software rasteriser, hidden fragments included:
/// only the program for objects with an open see-through hole may drop fragments.
/// </summary>
public sealed class ShaderDiscardTests
{
    [Fact]
    public void Only_the_see_through_hole_program_drops_fragments()
    {
        var sources = typeof(ShaderSources).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .ToDictionary(f => f.Name, f => (string)f.GetRawConstantValue()!);

        Assert.Contains("discard", sources[nameof(ShaderSources.LitHoleFragment)]);
        foreach (var (name, source) in sources)
        {
            if (name == nameof(ShaderSources.LitHoleFragment)) continue;
            Assert.DoesNotContain("discard", source);
        }

        // The see-through pass is the hole pass without its check, line for line.
        Assert.Equal(ShaderSources.LitClearFragment, ShaderSources.LitHoleFragment.Replace(CullHoles.FragmentCheck, ""));
    }
}
