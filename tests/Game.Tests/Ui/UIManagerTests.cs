/*
 * Checks how UIManager keeps its stack of open panels in a bare world, without the rest of the
 * game. Build creates the manager and four panels and remembers them in _manager and _panels, so
 * it has to run before P or the assert helpers are used. A test then shows, closes or goes back,
 * and compares the stack and the active objects through AssertOpen, and the main, last pop-up and
 * last shown panels through AssertRefs. xUnit makes a new instance for each test, so the world and
 * the panels are not shared between them.
 */
using Domeworks.Engine;
using Torvin.UIManager;

namespace Domeworks.Game.Tests.Ui;

public sealed class UIManagerTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });
    private readonly Dictionary<PanelType, Panel> _panels = new();
    private UIManager _manager = null!;

    public void Dispose() => _world.Dispose();

    /// <summary>Game, Shop (pop-up on request), Upgrade and Settings under one root, Upgrade optionally always a pop-up.</summary>
    private UIManager Build(bool upgradeAlwaysPopup = false, params Panel[] extra)
    {
        var root = new SceneObject("ui");
        _manager = new UIManager();
        root.AddComponent(_manager);
        foreach (var type in new[] { PanelType.Game, PanelType.Shop, PanelType.Upgrade, PanelType.Settings })
        {
            var panel = new Panel { panelType = type, isAlwaysPopup = type == PanelType.Upgrade && upgradeAlwaysPopup };
            new SceneObject(type.ToString(), root).AddComponent(panel);
            _panels[type] = panel;
            _manager._allPanels.Add(panel);
        }

        // Extra panels are registered after the four standard ones and stay out of _panels, so
        // AssertOpen does not look at them.
        foreach (var panel in extra)
        {
            new SceneObject("extra", root).AddComponent(panel);
            _manager._allPanels.Add(panel);
        }

        // The root enters the world last, when _allPanels is complete, because the manager
        // registers its panels on waking.
        _world.Add(root);
        return _manager;
    }

    /// <summary>
    /// Build never places a panel of this class, so asking for one finds a registered panel that
    /// can't be returned as it.
    /// </summary>
    private sealed class OtherPanel : Panel
    {
    }

    private Panel P(PanelType type) => _panels[type];

    /// <summary>
    /// Compares the stack from the top down, then checks each panel from Build, listed or not: a
    /// listed one must be active and open, the others inactive and closed. Called without
    /// arguments, it demands that all four are closed. A type may be listed twice when it was
    /// pushed twice.
    /// </summary>
    private void AssertOpen(params PanelType[] topFirst)
    {
        Assert.Equal(topFirst, _manager.GetPreviousPanelTypes());
        foreach (var (type, panel) in _panels)
        {
            var open = Array.IndexOf(topFirst, type) >= 0;
            Assert.True(open == panel.SceneObject.ActiveSelf, $"{type} active should be {open}");
            Assert.Equal(open, panel.isOpen);
        }
    }

    /// <summary>
    /// A null argument demands that the manager holds no such panel, since the null-conditional
    /// reads turn a missing panel into null.
    /// </summary>
    private void AssertRefs(PanelType? main, PanelType? popUp, PanelType? last)
    {
        Assert.Equal(main, _manager.CurrentMainPanel?.panelType);
        Assert.Equal(popUp, _manager.LastShownPopUpPanel?.panelType);
        Assert.Equal(last, _manager.LastShownPanel?.panelType);
    }

    [Fact]
    public void Waking_registers_panels_in_order_deactivates_them_and_ignores_a_second_of_a_type()
    {
        var duplicate = new Panel { panelType = PanelType.Shop };
        var manager = Build(extra: duplicate);

        Assert.Same(manager, UIManager.Instance);
        foreach (var panel in _panels.Values) Assert.False(panel.SceneObject.ActiveSelf);
        // The second Shop panel was not registered, so unlike the others it was not deactivated,
        // and the lookup below returns the first.
        Assert.True(duplicate.SceneObject.ActiveInHierarchy);
        Assert.Same(P(PanelType.Shop), manager.GetPanelByType<Panel>(PanelType.Shop));
        Assert.Null(manager.GetPanelByType<Panel>(PanelType.Fade));
        Assert.Empty(manager.GetPreviousPanelTypes());
    }

    [Fact]
    public void A_lookup_as_the_wrong_class_is_logged_and_reads_as_none()
    {
        var manager = Build();
        Assert.Null(manager.GetPanelByType<OtherPanel>(PanelType.Game));
        Assert.Equal(1, _world.Capture.ErrorCount);
    }

    [Fact]
    public void Showing_an_unregistered_type_logs_an_error_and_changes_nothing()
    {
        var manager = Build();
        // The game panel is opened first so that there is a stack and a main panel which the
        // failed call could have disturbed.
        manager.ShowPanel(PanelType.Game, false);

        manager.ShowPanel(PanelType.Fade, false);

        Assert.Contains(_world.Capture.TextsAt(LogLevel.Error), t => t.Contains("Fade"));
        AssertOpen(PanelType.Game);
        AssertRefs(PanelType.Game, null, PanelType.Game);
    }

    [Fact]
    public void Shop_opens_as_a_pop_up_over_the_game_and_closing_it_leaves_the_game_as_main()
    {
        var manager = Build();
        manager.ShowPanel(PanelType.Game, false);
        manager.ShowPanel(PanelType.Shop, true);

        // A pop-up leaves the main panel as it was and becomes both the last pop-up and the last
        // shown panel. Closing it hands the last shown role back to the game and leaves no last
        // pop-up.
        AssertOpen(PanelType.Shop, PanelType.Game);
        AssertRefs(PanelType.Game, PanelType.Shop, PanelType.Shop);
        Assert.True(P(PanelType.Shop).isCurrentlyPopup);
        Assert.False(P(PanelType.Game).isCurrentlyPopup);

        manager.ClosePanel(PanelType.Settings); // not open: nothing changes
        AssertOpen(PanelType.Shop, PanelType.Game);
        AssertRefs(PanelType.Game, PanelType.Shop, PanelType.Shop);

        manager.ClosePanel(PanelType.Shop);
        AssertOpen(PanelType.Game);
        AssertRefs(PanelType.Game, null, PanelType.Game);
        Assert.False(P(PanelType.Shop).isCurrentlyPopup);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_non_pop_up_show_closes_the_game_unless_the_panel_is_always_a_pop_up(bool alwaysPopup)
    {
        var manager = Build(upgradeAlwaysPopup: alwaysPopup);
        manager.ShowPanel(PanelType.Game, false);
        manager.ShowPanel(PanelType.Shop, true);

        // The call asks for no pop-up, which normally replaces the whole stack and leaves only
        // Upgrade. With isAlwaysPopup set the panel's own flag wins, and the stack becomes
        // Upgrade, Shop, Game.
        manager.ShowPanel(PanelType.Upgrade, false);

        if (alwaysPopup)
        {
            AssertOpen(PanelType.Upgrade, PanelType.Shop, PanelType.Game);
            AssertRefs(PanelType.Game, PanelType.Upgrade, PanelType.Upgrade);
            Assert.True(P(PanelType.Upgrade).isCurrentlyPopup);
        }
        else
        {
            AssertOpen(PanelType.Upgrade);
            AssertRefs(PanelType.Upgrade, null, PanelType.Upgrade);
            Assert.False(P(PanelType.Shop).isCurrentlyPopup);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pop_up_with_nothing_open_becomes_main_and_closing_it_closes_everything(bool alwaysPopup)
    {
        var manager = Build(upgradeAlwaysPopup: alwaysPopup);

        // With an empty stack there is nothing to pop up over, so the panel becomes main and is
        // not marked as a pop-up, even when isAlwaysPopup is set.
        manager.ShowPanel(PanelType.Upgrade, true);
        AssertRefs(PanelType.Upgrade, null, PanelType.Upgrade);
        Assert.False(P(PanelType.Upgrade).isCurrentlyPopup);

        manager.ShowPanel(PanelType.Shop, true);
        AssertRefs(PanelType.Upgrade, PanelType.Shop, PanelType.Shop);

        // Upgrade is the main panel here, so closing it takes the Shop pop-up down as well.
        manager.ClosePanel(PanelType.Upgrade);
        AssertOpen();
        AssertRefs(null, null, null);
    }

    [Fact]
    public void Closing_the_game_closes_every_pop_up_over_it()
    {
        var manager = Build();
        manager.ShowPanel(PanelType.Game, false);
        manager.ShowPanel(PanelType.Shop, true);
        manager.ShowPanel(PanelType.Settings, true);

        manager.ClosePanel(PanelType.Game);

        AssertOpen();
        AssertRefs(null, null, null);
        // The pop-up marks must be cleared too, not just the stack.
        foreach (var panel in _panels.Values) Assert.False(panel.isCurrentlyPopup);
    }

    [Fact]
    public void Closing_a_pop_up_in_the_middle_keeps_the_order_of_the_rest()
    {
        var manager = Build();
        manager.ShowPanel(PanelType.Game, false);
        manager.ShowPanel(PanelType.Shop, true);
        manager.ShowPanel(PanelType.Settings, true);

        // The stack goes from Settings, Shop, Game to Settings, Game. Settings was on top before
        // and after, so it stays the last pop-up and the last shown panel.
        manager.ClosePanel(PanelType.Shop);

        AssertOpen(PanelType.Settings, PanelType.Game);
        AssertRefs(PanelType.Game, PanelType.Settings, PanelType.Settings);
    }

    [Fact]
    public void Showing_an_open_panel_pushes_it_twice_and_closing_its_type_removes_both()
    {
        var manager = Build();
        manager.ShowPanel(PanelType.Game, false);
        manager.ShowPanel(PanelType.Shop, true);
        // Showing an open panel again is not ignored: the stack becomes Shop, Shop, Game. A close
        // by type must then remove both entries, or the closed panel would still be listed.
        manager.ShowPanel(PanelType.Shop, true);

        AssertOpen(PanelType.Shop, PanelType.Shop, PanelType.Game);

        manager.ClosePanel(PanelType.Shop);
        AssertOpen(PanelType.Game);
    }

    [Fact]
    public void Going_back_pops_one_panel_at_a_time_until_the_last_closes_everything()
    {
        var manager = Build();
        manager.ReturnToPreviousPanel(); // empty: nothing to do
        AssertRefs(null, null, null);

        manager.ShowPanel(PanelType.Game, false);
        manager.ShowPanel(PanelType.Shop, true);
        manager.ShowPanel(PanelType.Settings, true);

        // Only Settings is popped. Shop below it is still a pop-up, so it takes over as last
        // pop-up and last shown, while the game stays main.
        manager.ReturnToPreviousPanel();
        AssertOpen(PanelType.Shop, PanelType.Game);
        AssertRefs(PanelType.Game, PanelType.Shop, PanelType.Shop);
        Assert.False(P(PanelType.Settings).isCurrentlyPopup);

        manager.ReturnToPreviousPanel();
        AssertOpen(PanelType.Game);
        AssertRefs(PanelType.Game, null, PanelType.Game);

        // The game is the only panel left, so this step empties the stack and clears all three
        // references.
        manager.ReturnToPreviousPanel();
        AssertOpen();
        AssertRefs(null, null, null);
    }

    [Fact]
    public void Going_back_onto_an_always_pop_up_main_panel_records_it_as_the_last_pop_up_too()
    {
        var manager = Build(upgradeAlwaysPopup: true);
        manager.ShowPanel(PanelType.Upgrade, false); // nothing open: becomes main
        manager.ShowPanel(PanelType.Shop, true);

        // Going back uncovers Upgrade, which is the main panel. Its isAlwaysPopup flag makes it
        // the last pop-up as well, although isCurrentlyPopup stays false because it was opened as
        // main.
        manager.ReturnToPreviousPanel();

        AssertOpen(PanelType.Upgrade);
        AssertRefs(PanelType.Upgrade, PanelType.Upgrade, PanelType.Upgrade);
        Assert.False(P(PanelType.Upgrade).isCurrentlyPopup);
    }

    [Fact]
    public void A_second_manager_removes_only_its_component_and_the_first_can_survive_scene_loads()
    {
        var first = Build();
        var keptRoot = new SceneObject("kept");
        // This manager wakes while the first is in use, so it is destroyed despite
        // dontDestroyOnLoad; the object that carried it must remain.
        var kept = keptRoot.AddComponent(new UIManager { dontDestroyOnLoad = true });
        _world.Add(keptRoot);

        Assert.Same(first, UIManager.Instance);
        Assert.True(kept.IsDestroyed);
        Assert.False(keptRoot.IsDestroyed);

        // In a world of its own the persistent manager is the first one and not a duplicate of the
        // manager above.
        using var world = new World(new WorldOptions { RethrowExceptions = true });
        // The scene builds nothing, so the load only shows what happens to objects that were there
        // before it.
        world.Scenes.Register(1, static _ => { });
        var root = new SceneObject("ui");
        var persistent = root.AddComponent(new UIManager { dontDestroyOnLoad = true });
        world.Add(root);
        world.Scenes.LoadSceneNow(1);
        Assert.False(root.IsDestroyed);
        Assert.Same(persistent, UIManager.Instance);
    }
}
