using System.Numerics;
using Domeworks.Engine;
using Torvin.EventManager;
using Torvin.InputManagers;

namespace Domeworks.Game.Tests.MovementTests;

/// <summary>
/// A planet with a dome of radius 6 at the origin and an astronaut built as the game scene builds it, shown
/// through the bus. Frames last one physics step, so each tick moves the astronaut at most once.
/// </summary>
internal sealed class MovementRig : IDisposable
{
    public const float Step = FrameClock.DefaultFixedDeltaTime;
    public const float DomeRadius = 6f;
    public static readonly Vector3 Start = new(0f, 0f, -3f);
    public static readonly Vector2 Finger = new(900f, 500f);

    public readonly World World = new(new WorldOptions { RethrowExceptions = true });

    public MovementRig(float range = 10f, float speed = 5f, bool autoJumpBack = true)
    {
        World.Screen.Height = 1080;

        var planetRoot = new SceneObject("Planet");
        Planet = planetRoot.AddComponent(new Planet { levelID = 1 });
        var domeObject = new SceneObject("Dome", planetRoot);
        domeObject.Transform.LocalScale = new Vector3(2f * DomeRadius, 7.2f, 2f * DomeRadius);
        domeObject.AddComponent(new MeshRenderer { Mesh = Meshes.Dome, Material = new Material(Shaders.Dome) });
        Dome = domeObject.AddComponent(new Dome { domeMaxSize = 60f });
        Planet.planetDome = Dome;
        World.Add(planetRoot);

        Astronaut = new SceneObject("Astronaut") { Position = Start };
        Body = Astronaut.AddComponent(new KinematicBody { IsKinematic = true, UseGravity = false });
        Animator = new SceneObject("Model", Astronaut).AddComponent<Animator>();
        Astronaut.AddComponent<ClassicInputProvider>();
        Joystick = Astronaut.AddComponent(new ContinuousDynamicJoystickInputManager { joystickMaxDistance = 120f });
        Movement = Astronaut.AddComponent(new PlayerMovementController
        {
            movementRange = range,
            movementSpeed = speed,
            isAutoJumpBackActive = autoJumpBack,
        });
        World.Add(Astronaut);
        Tick();
        EventManager.Get<LevelTransitionCompleted>().Execute(Planet);
    }

    public Planet Planet { get; }
    public Dome Dome { get; }
    public SceneObject Astronaut { get; }
    public KinematicBody Body { get; }
    public Animator Animator { get; }
    public ContinuousDynamicJoystickInputManager Joystick { get; }
    public PlayerMovementController Movement { get; }

    public Vector3 Position => Astronaut.Transform.Position;

    public float DistanceFromCenter => Vector3.Distance(Position, Dome.Transform.Position);

    /// <summary>Puts the astronaut <paramref name="beyondEdge"/> units outside the rim (negative: inside) on the −z side, facing <paramref name="facing"/>.</summary>
    public void Place(float beyondEdge, Vector3 facing)
    {
        var position = new Vector3(0f, 0f, -(DomeRadius + beyondEdge));
        Astronaut.Transform.SetPositionAndRotation(position, MathX.LookRotation(facing, Vector3.UnitY));
    }

    /// <summary>Holds exactly these keys from the next frame on (none: all let go).</summary>
    public void Keys(params Key[] keys)
    {
        foreach (var key in new[] { Key.W, Key.A, Key.S, Key.D }) World.Input.SetKey(key, false);
        foreach (var key in keys) World.Input.SetKey(key, true);
    }

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Tick(Step);
    }

    /// <summary>The speed of the next physics step, measured from how far the astronaut goes in it.</summary>
    public float MeasureStep()
    {
        var before = Position;
        Tick();
        return Vector3.Distance(before, Position) / Step;
    }

    /// <summary>Touches the screen and lifts the finger without dragging: the joystick gives no direction, only the lift.</summary>
    public void TapWithoutDragging()
    {
        World.Input.SetPointer(true, Finger);
        Tick(2);
        World.Input.SetPointer(false, Finger);
        Tick();
    }

    public void RunUntil(Func<bool> condition, float maxSeconds, string what)
    {
        for (var t = 0f; t < maxSeconds && !condition(); t += Step) Tick();
        Assert.True(condition(), "Timed out waiting for " + what);
    }

    public void Dispose() => World.Dispose();
}
