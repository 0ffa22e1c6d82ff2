namespace Domeworks.Engine;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrier,
    ReachableViaLocalArea,
}

/// <summary>What the game may know about the application it runs in.</summary>
public interface IAppEnvironment
{
    string Version { get; }
    string Identifier { get; }
    string Platform { get; }
    NetworkReachability Reachability { get; }

    /// <summary>Whether the player is looking at the game (desktop: the window has the keyboard focus).</summary>
    bool HasFocus { get; }

    int TargetFrameRate { get; set; }
    bool VSync { get; set; }
}

/// <summary>A plain settable environment; the desktop fills it, tests script it.</summary>
public sealed class LocalAppEnvironment : IAppEnvironment
{
    public string Version { get; set; } = "1.0.0";
    public string Identifier { get; set; } = "com.domeworks.game";
    public string Platform { get; set; } = "Desktop";
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalArea;
    public bool HasFocus { get; set; } = true;
    public int TargetFrameRate { get; set; } = -1;
    public bool VSync { get; set; } = true;
}
