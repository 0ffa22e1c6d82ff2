/*
 * Checks that the picture keys used by the interface lead to a real drawing.
 * `IconPainter.HasPicture` is the common question, while the `Kind` lookups tell which resource or
 * upgrade a key stands for. The planet map test goes further: it builds the actual interface and
 * its card templates, collects the sprite names found there and asks for a picture for each.
 */
using Domeworks.Desktop.UI;

namespace Domeworks.Desktop.Tests;

public class IconTests
{
    [Theory]
    [InlineData("resource/Money", "resource_money", ResourceIcon.Money)]
    [InlineData("resource/Oxygen", "resource_oxygen", ResourceIcon.Oxygen)]
    [InlineData("resource/Iron", "resource_iron", ResourceIcon.Iron)]
    [InlineData("resource/Cobalt", "resource_cobalt", ResourceIcon.Cobalt)]
    [InlineData("resource/Silicon", "resource_silicon", ResourceIcon.Silicon)]
    [InlineData("resource/Carbon", "resource_carbon", ResourceIcon.Carbon)]
    public void Interface_keys_and_ledger_sprite_names_draw_the_same_resource_picture(string uiKey, string spriteName, ResourceIcon icon)
    {
        // The interface asks for "resource/Iron"; world labels carry the ledger's "resource_iron".
        Assert.Equal(icon, ResourceIcons.Kind(uiKey));
        // Two spellings must reach one picture, so a change to either naming scheme has to keep
        // both lookups in step.
        Assert.Equal(icon, ResourceIcons.Kind(spriteName));
        Assert.True(IconPainter.HasPicture(spriteName));
    }

    [Theory]
    [InlineData("ui/joystick-ring", true)]
    [InlineData("ui/joystick-knob", true)]
    [InlineData("ui/drag-hand", true)]
    [InlineData("powerup/UnlimitedBagCapacity", true)]
    [InlineData("powerup/LaserPower", true)]
    [InlineData("powerup/Magnet", false)]
    [InlineData("ui/ad-play", true)]
    [InlineData("ui/spinner", true)]
    [InlineData("resource/Wood", false)]
    [InlineData("bag_infinite", false)]
    [InlineData("RESOURCE/IRON", false)]
    public void Other_keys_fall_back_to_the_letter_badge(string key, bool picture)
    {
        // The match is exact: an unknown name behind a known prefix has no picture, nor does a
        // known key in capitals.
        Assert.Equal(picture, IconPainter.HasPicture(key));
    }

    [Fact]
    public void Every_upgrade_row_of_the_panel_has_a_picture_of_its_own()
    {
        // `Distinct` folds definitions that share a type. A new upgrade type changes the count
        // below and needs a key and a picture as well.
        var types = UpgradeDefinitions.CreateAll().Select(u => u.upgradeType).Distinct().ToList();
        Assert.Equal(9, types.Count);
        foreach (var type in types)
        {
            var key = UpgradeDefinitions.IconKeyOf(type);
            // Going from type to key and back must return the same type, so two types can never
            // share a key.
            Assert.Equal(type, UpgradeIcons.Kind(key));
            Assert.True(IconPainter.HasPicture(key), key);
        }

        // The house panel and the house's button show the house's own picture.
        Assert.Equal(UpgradeType.HouseCapacity, UpgradeIcons.Kind(HouseUpgradePanelUi.HouseIconKey));
        Assert.True(IconPainter.HasPicture(HouseUpgradePanelUi.HouseIconKey));
        // Lookup is case-sensitive, and an unknown key gives null instead of some default picture.
        Assert.Null(UpgradeIcons.Kind("upgrade/playermovementspeed"));
    }

    [Fact]
    public void The_purchase_buttons_icons_have_pictures_of_their_own()
    {
        Assert.True(IconPainter.HasPicture(StoreButtonsUi.AdPlayIconKey));
        Assert.True(IconPainter.HasPicture(StoreButtonsUi.SpinnerIconKey));
        Assert.True(IconPainter.HasPicture(StoreButtonsUi.MoneyIconKey));
    }

    [Fact]
    public void Every_picture_of_the_planet_map_and_its_button_is_drawn_and_only_planet_keys_are_planets()
    {
        using var world = new Domeworks.Engine.World(new Domeworks.Engine.WorldOptions { RethrowExceptions = true });
        var root = GameUi.Build(world);
        // The templates are instantiated separately and searched along with the root, so their
        // images are covered too.
        var card = world.Instantiate(PlanetSelectionPanelUi.PlanetCardTemplate());
        var closing = world.Instantiate(PlanetSelectionPanelUi.ComingSoonTemplate());
        // Entries may be null, since an image need not have a sprite.
        var sprites = new List<string?>();
        foreach (var obj in new[] { root, card, closing })
            sprites.AddRange(obj.GetComponentsInChildren<Domeworks.Engine.UI.Image>(includeInactive: true).Select(i => i.Sprite));
        // These sprites sit in fields of the panel, not necessarily on an image, so the search
        // through images alone could miss them. The same goes for the holder's two button sprites
        // below.
        var map = root.GetComponentInChildren<PlanetSelectionPanel>(includeInactive: true)!;
        foreach (var entry in map.levelIdPlanetInfoEntries) sprites.AddRange([entry.emptyPlanetSprite, entry.fullPlanetSprite]);
        var holder = card.GetComponentInChildren<PlanetCivilizationHolder>(includeInactive: true)!;
        sprites.AddRange([holder.greenButtonSprite, holder.grayButtonSprite]);

        // Proves that the collecting worked: if the list lacked the map's pictures, the loop after
        // this one would pass without testing them.
        foreach (var key in new[]
                 {
                     PlanetSelectionPanelUi.StarfieldSprite, PlanetSelectionPanelUi.ComingSoonSprite, PlanetSelectionPanelUi.SelectionButtonSprite,
                     PlanetSelectionPanelUi.LevelUpIndicatorSprite, PlanetSelectionPanelUi.CitizensSprite, PlanetSelectionPanelUi.GreenButtonSprite,
                     PlanetSelectionPanelUi.EmptyPlanetSprite(2),
                 })
            Assert.Contains(key, sprites);

        // Images with no sprite are skipped, as there is nothing to draw for them. The key doubles
        // as the failure message.
        foreach (var key in sprites.Where(k => !string.IsNullOrEmpty(k)).Distinct()) Assert.True(IconPainter.HasPicture(key!), key);
        // Look-alike keys must not be claimed by the planet map's drawer.
        Assert.False(PlanetMapIcons.Handles("planets/1-full"));
        Assert.False(PlanetMapIcons.Handles("ui/starfields"));
    }
}
