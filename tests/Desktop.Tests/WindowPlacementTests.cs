using Domeworks.Desktop.Window;
using Domeworks.Engine;

namespace Domeworks.Desktop.Tests;

public sealed class WindowPlacementTests
{
    [Theory]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(1280, 720, 1088, 612)]
    [InlineData(1024, 600, 870, 510)]
    [InlineData(1366, 768, 1161, 652)]
    [InlineData(0, 0, 1280, 720)]
    public void The_first_window_is_the_default_or_85_percent_of_a_smaller_monitor(int mw, int mh, int w, int h) =>
        Assert.Equal((w, h), WindowPlacement.FirstSize(mw, mh, GameWindow.DefaultWidth, GameWindow.DefaultHeight));

    public static TheoryData<WindowPlacement, WindowPlacement> FitCases => new()
    {
        // Fits as it is: kept.
        { new(100, 50, 800, 450, false), new(100, 50, 800, 450, false) },
        // Remembered from a bigger screen: shrunk to this one.
        { new(0, 0, 2560, 1440, true), new(0, 0, 1024, 600, true) },
        // Off to the right and below (a monitor unplugged since): pulled back so a corner can be grabbed.
        { new(3000, 2000, 800, 450, false), new(1024 - 64, 600 - 64, 800, 450, false) },
        // Above the top, the title bar would be lost: brought down; left of the screen by a part keeps its x.
        { new(-700, -300, 800, 450, false), new(-700, 0, 800, 450, false) },
        // Far left: at least a margin stays on the screen.
        { new(-5000, 10, 800, 450, false), new(-800 + 64, 10, 800, 450, false) },
        // Too small to use: grown to the smallest readable window.
        { new(10, 10, 50, 40, false), new(10, 10, WindowPlacement.MinWidth, WindowPlacement.MinHeight, false) },
    };

    [Theory]
    [MemberData(nameof(FitCases))]
    public void A_remembered_placement_is_fitted_to_the_monitor(WindowPlacement remembered, WindowPlacement expected) =>
        Assert.Equal(expected, remembered.FitTo(0, 0, 1024, 600));

    [Fact]
    public void A_placement_survives_the_file_and_a_broken_file_reads_as_none_without_being_removed()
    {
        var dir = Directory.CreateTempSubdirectory("domeworks-window-");
        try
        {
            var path = WindowPlacement.PathIn(dir.FullName);
            var log = new CapturingLog();
            Assert.Null(WindowPlacement.Load(path, log));
            Assert.Equal(0, log.WarningCount);

            var placement = new WindowPlacement(-20, 35, 1500, 844, true);
            placement.Save(path, log);
            Assert.Equal(placement, WindowPlacement.Load(path, log));
            Assert.False(File.Exists(path + ".tmp"));

            foreach (var broken in new[] { "{\"x\": 1, \"y\": 2, \"width\": 0, \"height\": 5}", "{\"x\": 1, \"y\": 2}", "[1,2,3]", "not json" })
            {
                File.WriteAllText(path, broken);
                Assert.Null(WindowPlacement.Load(path, log));
                Assert.True(File.Exists(path));
            }

            Assert.Equal(4, log.WarningCount);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
