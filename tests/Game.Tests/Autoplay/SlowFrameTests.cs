using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;

namespace Domeworks.Game.Tests.AutoplayTests;

/// <summary>
/// A slow or busy machine gives long and uneven frames in a small window; the built-in player must still get
/// through the guidance. Uneven frames once lost a touch begun while the astronaut was being thrown back.
/// </summary>
public sealed class SlowFrameTests
{
    private const float Uneven = -1f;

    [Theory]
    [InlineData(1f / 30f, 1280, 720)]
    [InlineData(0.22f, 1280, 720)]
    [InlineData(1f / 3f, 1280, 720)]
    [InlineData(Uneven, 1280, 720)]
    [InlineData(1f / 16f, 1088, 612)]
    [InlineData(Uneven, 1088, 612)]
    [InlineData(1f / 60f, 1920, 1080)]
    public void The_built_in_player_finishes_the_guidance_at_low_and_uneven_frame_rates(float frame, int width, int height)
    {
        using var host = new GameHost(beforeBoot: w =>
        {
            w.Random = new SeededRandom(3);
            w.Screen.Width = width;
            w.Screen.Height = height;
        }, firstPlay: true).UntilGameScene();
        AutoPlayer.Attach(host.World);
        var uneven = new Random(5);
        var end = host.Now + 240f;
        while (host.Now < end && TutorialManager.Instance?.IsTutorialCompleted(TutorialID.Orientation) != true)
            host.World.Tick(frame == Uneven ? 0.016f + (float)uneven.NextDouble() * 0.3f : frame);

        Assert.True(TutorialManager.Instance?.IsTutorialCompleted(TutorialID.Orientation) == true,
            $"still in the guidance after 240 s, frames of {frame:0.###} s in {width}x{height}");
        Assert.Equal(0, host.World.Capture.ErrorCount);
    }
}
