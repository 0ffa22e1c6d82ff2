/*
 * Tests the pop-up warning text in its two versions, the game's own and the UI library's. Fixture
 * builds either one and hides the difference behind delegates, so one theory can check both
 * against their own sequence lengths. The second test covers the background image and early
 * hiding, using the game's version only.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;

namespace Domeworks.Game.Tests.Settings;

public sealed class WarningTextTests
{
    /// <summary>A canvas with one warning of either kind: show it, read whether it shows, and its scale.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly World World = new(new WorldOptions { RethrowExceptions = true });
        /// <summary>
        /// Delegates, because the two warning classes are used here without a common type.
        /// </summary>
        public readonly Func<bool> IsShowing;
        public readonly Action Show;
        public readonly Transform Widget;

        public Fixture(bool library)
        {
            var obj = new SceneObject("Warning");
            var text = obj.AddComponent(new Text { Value = "No video available right now" });
            if (library)
            {
                var warning = obj.AddComponent(new Torvin.UIManager.Utilities.WarningText { warningText = text });
                IsShowing = () => warning.IsShowing;
                Show = () => warning.ShowWarningText(-1f);
            }
            else
            {
                var warning = obj.AddComponent(new WarningText { warningText = text });
                IsShowing = () => warning.IsShowing;
                Show = () => warning.ShowWarningText(-1f);
            }

            World.Add(obj);
            Widget = obj.Transform;
            // Lets the component start and settle into its hidden state before a test looks at it.
            Run(0.1f);
        }

        public void Run(float seconds)
        {
            for (var t = 0f; t < seconds - 1e-4f; t += 0.05f) World.Tick(0.05f);
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// The second value is how long the whole sequence lasts, in seconds, for that version.
    /// </summary>
    [Theory]
    [InlineData(false, 2.5f)]
    [InlineData(true, 2.0f)]
    public void Shown_twice_within_its_sequence_it_shows_once_and_after_it_has_faded_it_can_show_again(bool library, float sequenceSeconds)
    {
        using var f = new Fixture(library);
        Assert.Equal(Vector3.Zero, f.Widget.LocalScale);

        f.Show();
        f.Run(0.6f);
        Assert.Equal(Vector3.One, f.Widget.LocalScale);
        f.Show();
        // 0.6 s have passed, so this stops 0.2 s before the end: for 2.5 s it runs 1.7 s, to 2.3
        // s.
        f.Run(sequenceSeconds - 0.8f);
        Assert.True(f.IsShowing());
        Assert.Equal(Vector3.One, f.Widget.LocalScale);
        Assert.Equal(1, f.World.Sound.CountOf(SoundCue.Warning));

        // Ends 0.1 s after the first sequence is due to finish. Had the second Show restarted it,
        // the warning would still be up here.
        f.Run(0.3f);
        Assert.False(f.IsShowing());
        Assert.Equal(Vector3.Zero, f.Widget.LocalScale);

        f.Show();
        Assert.True(f.IsShowing());
        Assert.Equal(2, f.World.Sound.CountOf(SoundCue.Warning));
    }

    [Fact]
    public void Its_background_fades_with_it_and_gets_its_colour_back_and_hiding_ends_it_at_once()
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true });
        var obj = new SceneObject("Warning");
        var back = obj.AddComponent(new Image { Color = new Color(0.2f, 0.1f, 0f, 0.8f) });
        // The text sits on a child, while the warning and its background are on the parent, whose
        // scale is checked below.
        var text = new SceneObject("Text", obj).AddComponent<Text>();
        var warning = obj.AddComponent(new WarningText { warningText = text, bgImage = back });
        world.Add(obj);
        world.Tick(0.1f);

        warning.ShowWarningText(-1f);
        // 40 ticks are 2 s, when the fade has begun; 20 more make 3 s, when it is over and the
        // alpha must be back at 0.8.
        for (var i = 0; i < 40; i++) world.Tick(0.05f);
        Assert.True(back.Alpha < 0.8f);
        for (var i = 0; i < 20; i++) world.Tick(0.05f);
        Assert.Equal(0.8f, back.Alpha, 3);

        warning.ShowWarningText(-1f);
        world.Tick(0.05f);
        // Hidden after a single tick, in mid-sequence; the checks follow without another tick, so
        // hiding must take effect within the call.
        warning.HideWarningText();
        Assert.False(warning.IsShowing);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
    }
}
