using System.Numerics;
using Raylib_cs;
using EngineColor = Domeworks.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Domeworks.Desktop.UI;

/// <summary>
/// One small picture per upgrade of the upgrade panel ("upgrade/&lt;UpgradeType&gt;"), from filled shapes in a
/// unit square (y down): speed chevrons, a dome with a way out, a backpack, a laser, a pump gauge, a tank, a
/// bubble rising, a citizen, a coin stack. Shapes differ as well as colours, so they read at a glance.
/// </summary>
internal static class UpgradeIcons
{
    private static readonly RlColor Outline = new(25, 28, 40, 220);
    private static readonly RlColor Cyan = new(90, 210, 240, 255);
    private static readonly RlColor CyanDark = new(40, 140, 190, 255);
    private static readonly RlColor Glass = new(150, 215, 245, 255);
    private static readonly RlColor Green = new(110, 220, 120, 255);
    private static readonly RlColor White = new(245, 248, 255, 255);

    /// <summary>The upgrade a key pictures; none for any other key. A plain switch, so drawing allocates nothing.</summary>
    public static UpgradeType? Kind(string key) => key switch
    {
        "upgrade/PumpMachinePumpSpeed" => UpgradeType.PumpMachinePumpSpeed,
        "upgrade/PumpMachineCapacity" => UpgradeType.PumpMachineCapacity,
        "upgrade/PumpMachinePumpAmount" => UpgradeType.PumpMachinePumpAmount,
        "upgrade/PlayerMovementSpeed" => UpgradeType.PlayerMovementSpeed,
        "upgrade/PlayerMovementRangeOutsideDome" => UpgradeType.PlayerMovementRangeOutsideDome,
        "upgrade/PlayerResourceBagCapacity" => UpgradeType.PlayerResourceBagCapacity,
        "upgrade/LaserGunPower" => UpgradeType.LaserGunPower,
        "upgrade/DomePopulation" => UpgradeType.DomePopulation,
        "upgrade/DomeIncome" => UpgradeType.DomeIncome,
        "upgrade/HouseCapacity" => UpgradeType.HouseCapacity,
        _ => null,
    };

    public static void Draw(UpgradeType type, Rectangle square, EngineColor tint)
    {
        var box = new ResourceIcons.Box(square, tint);
        switch (type)
        {
            case UpgradeType.PlayerMovementSpeed: Speed(box); break;
            case UpgradeType.PlayerMovementRangeOutsideDome: Range(box); break;
            case UpgradeType.PlayerResourceBagCapacity: Bag(box); break;
            case UpgradeType.LaserGunPower: Laser(box); break;
            case UpgradeType.PumpMachinePumpSpeed: Gauge(box); break;
            case UpgradeType.PumpMachineCapacity: Tank(box); break;
            case UpgradeType.PumpMachinePumpAmount: Rise(box); break;
            case UpgradeType.DomePopulation: Citizen(box); break;
            case UpgradeType.DomeIncome: Coins(box); break;
            case UpgradeType.HouseCapacity: House(box); break;
        }
    }

    /// <summary>Two bold chevrons with speed lines trailing behind.</summary>
    private static void Speed(ResourceIcons.Box b)
    {
        b.Line(new(0.06f, 0.36f), new(0.26f, 0.36f), 0.05f, CyanDark);
        b.Line(new(0.02f, 0.5f), new(0.26f, 0.5f), 0.05f, CyanDark);
        b.Line(new(0.06f, 0.64f), new(0.26f, 0.64f), 0.05f, CyanDark);
        Chevron(b, 0.3f, Cyan);
        Chevron(b, 0.56f, White);
    }

    private static void Chevron(ResourceIcons.Box b, float x, RlColor color)
    {
        Span<Vector2> upper = [new(x, 0.18f), new(x + 0.16f, 0.18f), new(x + 0.38f, 0.5f), new(x + 0.22f, 0.5f)];
        Span<Vector2> lower = [new(x + 0.22f, 0.5f), new(x + 0.38f, 0.5f), new(x + 0.16f, 0.82f), new(x, 0.82f)];
        b.Polygon(upper, color);
        b.Polygon(lower, color);
        b.Outline(upper, Outline);
        b.Outline(lower, Outline);
    }

    /// <summary>A small dome on the ground and an arrow leaving it, past a dashed boundary.</summary>
    private static void Range(ResourceIcons.Box b)
    {
        b.Line(new(0.04f, 0.8f), new(0.96f, 0.8f), 0.04f, new RlColor(120, 130, 150, 255));
        b.Arc(0.34f, 0.8f, 0.24f, 0.3f, 180f, 360f, Glass);
        b.Arc(0.34f, 0.8f, 0f, 0.24f, 180f, 360f, new RlColor(150, 215, 245, 90));
        for (var i = 0; i < 5; i++)
        {
            var from = 190f + i * 34f;
            b.Arc(0.34f, 0.8f, 0.4f, 0.44f, from, from + 18f, new RlColor(255, 210, 90, 255));
        }

        b.Line(new(0.42f, 0.56f), new(0.8f, 0.56f), 0.07f, Green);
        Span<Vector2> head = [new(0.78f, 0.42f), new(0.97f, 0.56f), new(0.78f, 0.7f)];
        b.Polygon(head, Green);
        b.Outline(head, Outline);
    }

    /// <summary>A backpack with a flap, straps and a plus.</summary>
    private static void Bag(ResourceIcons.Box b)
    {
        b.RoundedRect(0.3f, 0.06f, 0.4f, 0.2f, 0.8f, new RlColor(120, 80, 40, 255));
        b.RoundedRect(0.36f, 0.1f, 0.28f, 0.12f, 0.8f, new RlColor(40, 40, 50, 255));
        b.RoundedRect(0.16f, 0.18f, 0.68f, 0.76f, 0.35f, Outline);
        b.RoundedRect(0.19f, 0.21f, 0.62f, 0.7f, 0.35f, new RlColor(226, 146, 60, 255));
        b.RoundedRect(0.19f, 0.21f, 0.62f, 0.26f, 0.5f, new RlColor(246, 176, 84, 255));
        b.RoundedRect(0.28f, 0.56f, 0.44f, 0.28f, 0.3f, new RlColor(196, 116, 40, 255));
        b.Line(new(0.5f, 0.6f), new(0.5f, 0.8f), 0.07f, White);
        b.Line(new(0.4f, 0.7f), new(0.6f, 0.7f), 0.07f, White);
    }

    /// <summary>A gun body firing a glowing red beam.</summary>
    private static void Laser(ResourceIcons.Box b)
    {
        b.Line(new(0.42f, 0.6f), new(0.98f, 0.16f), 0.2f, new RlColor(255, 70, 50, 90));
        b.Line(new(0.42f, 0.6f), new(0.98f, 0.16f), 0.1f, new RlColor(255, 80, 60, 255));
        b.Line(new(0.42f, 0.6f), new(0.98f, 0.16f), 0.04f, new RlColor(255, 230, 220, 255));
        Span<Vector2> body = [new(0.06f, 0.66f), new(0.4f, 0.46f), new(0.5f, 0.62f), new(0.16f, 0.82f)];
        Span<Vector2> grip = [new(0.16f, 0.76f), new(0.28f, 0.7f), new(0.36f, 0.9f), new(0.24f, 0.96f)];
        b.Polygon(grip, new RlColor(80, 86, 100, 255));
        b.Polygon(body, new RlColor(170, 178, 194, 255));
        b.Outline(body, Outline);
        b.Outline(grip, Outline);
        b.Circle(0.44f, 0.56f, 0.06f, new RlColor(255, 120, 90, 255));
    }

    /// <summary>A speed gauge: a dial with green, yellow and red zones and a needle pointing high.</summary>
    private static void Gauge(ResourceIcons.Box b)
    {
        b.Circle(0.5f, 0.6f, 0.44f, Outline);
        b.Circle(0.5f, 0.6f, 0.41f, new RlColor(52, 62, 84, 255));
        b.Arc(0.5f, 0.6f, 0.29f, 0.37f, 180f, 250f, Green);
        b.Arc(0.5f, 0.6f, 0.29f, 0.37f, 250f, 310f, new RlColor(250, 210, 70, 255));
        b.Arc(0.5f, 0.6f, 0.29f, 0.37f, 310f, 360f, new RlColor(240, 90, 70, 255));
        b.Line(new(0.5f, 0.6f), new(0.76f, 0.38f), 0.06f, White);
        b.Circle(0.5f, 0.6f, 0.07f, White);
        b.RoundedRect(0.3f, 0.74f, 0.4f, 0.1f, 0.6f, new RlColor(90, 100, 124, 255));
    }

    /// <summary>A glass tank with oxygen rising to a high mark.</summary>
    private static void Tank(ResourceIcons.Box b)
    {
        b.RoundedRect(0.2f, 0.06f, 0.6f, 0.88f, 0.4f, Outline);
        b.RoundedRect(0.23f, 0.09f, 0.54f, 0.82f, 0.4f, new RlColor(60, 80, 110, 255));
        b.RoundedRect(0.23f, 0.3f, 0.54f, 0.61f, 0.3f, new RlColor(70, 175, 235, 255));
        b.RoundedRect(0.23f, 0.3f, 0.54f, 0.08f, 0.6f, Glass);
        b.Circle(0.4f, 0.62f, 0.06f, new RlColor(210, 242, 255, 230));
        b.Circle(0.58f, 0.5f, 0.04f, new RlColor(210, 242, 255, 230));
        b.Circle(0.52f, 0.76f, 0.035f, new RlColor(210, 242, 255, 230));
        b.RoundedRect(0.3f, 0.13f, 0.07f, 0.7f, 0.8f, new RlColor(255, 255, 255, 60));
    }

    /// <summary>An oxygen bubble lifted by an arrow: more growth for every unit pumped.</summary>
    private static void Rise(ResourceIcons.Box b)
    {
        b.Line(new(0.5f, 0.96f), new(0.5f, 0.62f), 0.1f, Green);
        Span<Vector2> head = [new(0.3f, 0.66f), new(0.5f, 0.46f), new(0.7f, 0.66f)];
        b.Polygon(head, Green);
        b.Outline(head, Outline);
        b.Circle(0.5f, 0.26f, 0.22f, new RlColor(30, 90, 150, 220));
        b.Circle(0.5f, 0.26f, 0.19f, new RlColor(70, 170, 235, 230));
        b.Ring(0.5f, 0.26f, 0.16f, 0.19f, new RlColor(210, 242, 255, 230));
        b.Circle(0.43f, 0.19f, 0.05f, White);
    }

    /// <summary>A citizen: head and shoulders, with a plus beside.</summary>
    private static void Citizen(ResourceIcons.Box b)
    {
        b.Circle(0.42f, 0.3f, 0.19f, Outline);
        b.Circle(0.42f, 0.3f, 0.16f, new RlColor(250, 214, 170, 255));
        b.RoundedRect(0.12f, 0.52f, 0.6f, 0.44f, 0.6f, Outline);
        b.RoundedRect(0.15f, 0.55f, 0.54f, 0.4f, 0.6f, new RlColor(90, 150, 230, 255));
        b.Circle(0.8f, 0.3f, 0.15f, Outline);
        b.Circle(0.8f, 0.3f, 0.13f, Green);
        b.Line(new(0.8f, 0.22f), new(0.8f, 0.38f), 0.05f, White);
        b.Line(new(0.72f, 0.3f), new(0.88f, 0.3f), 0.05f, White);
    }

    /// <summary>A stack of coins with a rising arrow.</summary>
    private static void Coins(ResourceIcons.Box b)
    {
        for (var i = 0; i < 4; i++)
        {
            var y = 0.78f - i * 0.14f;
            b.RoundedRect(0.1f, y, 0.52f, 0.16f, 0.9f, Outline);
            b.RoundedRect(0.12f, y + 0.015f, 0.48f, 0.13f, 0.9f, new RlColor(236, 176, 50, 255));
            b.RoundedRect(0.16f, y + 0.03f, 0.4f, 0.04f, 0.9f, new RlColor(255, 226, 130, 255));
        }

        b.Line(new(0.8f, 0.9f), new(0.8f, 0.36f), 0.09f, Green);
        Span<Vector2> head = [new(0.64f, 0.4f), new(0.8f, 0.16f), new(0.96f, 0.4f)];
        b.Polygon(head, Green);
        b.Outline(head, Outline);
    }

    /// <summary>A house with a red roof, a lit window and a door, and a green arrow up beside it.</summary>
    private static void House(ResourceIcons.Box b)
    {
        Span<Vector2> roof = [new(0.04f, 0.46f), new(0.38f, 0.14f), new(0.72f, 0.46f)];
        b.RoundedRect(0.1f, 0.42f, 0.56f, 0.5f, 0.1f, Outline);
        b.RoundedRect(0.13f, 0.45f, 0.5f, 0.44f, 0.1f, new RlColor(240, 226, 196, 255));
        b.Polygon(roof, new RlColor(200, 84, 58, 255));
        b.Outline(roof, Outline);
        b.RoundedRect(0.3f, 0.62f, 0.16f, 0.27f, 0.2f, new RlColor(122, 75, 42, 255));
        b.RoundedRect(0.18f, 0.53f, 0.1f, 0.1f, 0.2f, new RlColor(255, 216, 128, 255));
        b.RoundedRect(0.49f, 0.53f, 0.1f, 0.1f, 0.2f, new RlColor(255, 216, 128, 255));
        b.Line(new(0.84f, 0.9f), new(0.84f, 0.4f), 0.09f, Green);
        Span<Vector2> head = [new(0.7f, 0.44f), new(0.84f, 0.2f), new(0.98f, 0.44f)];
        b.Polygon(head, Green);
        b.Outline(head, Outline);
    }
}
