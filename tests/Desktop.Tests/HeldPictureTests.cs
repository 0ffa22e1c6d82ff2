using Domeworks.Desktop.Rendering;

namespace Domeworks.Desktop.Tests;

public class HeldPictureTests
{
    public enum Drawn
    {
        Offscreen,
        OnScreen,
    }

    [Theory]
    [InlineData(new Drawn[0], true, true, false)] // nothing drawn yet
    [InlineData(new[] { Drawn.Offscreen }, true, true, true)]
    [InlineData(new[] { Drawn.Offscreen }, false, true, false)] // not covered: the world is drawn
    [InlineData(new[] { Drawn.Offscreen }, true, false, false)] // the window or the scale changed
    [InlineData(new[] { Drawn.Offscreen, Drawn.OnScreen }, true, true, false)] // the picture is older than the screen
    [InlineData(new[] { Drawn.OnScreen, Drawn.Offscreen }, true, true, true)]
    public void A_covered_frame_keeps_the_picture_only_while_it_is_the_latest_world_that_fits(Drawn[] history, bool covered, bool fits, bool expected)
    {
        var held = new HeldPicture();
        foreach (var drawn in history)
        {
            if (drawn == Drawn.Offscreen) held.DrewOffscreen();
            else held.DrewOnScreen();
        }

        Assert.Equal(expected, held.MayKeep(covered, fits));
    }
}
