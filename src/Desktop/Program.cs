using Domeworks.Desktop;
using Domeworks.Desktop.App;
using Domeworks.Engine;

var parsed = CommandLine.Parse(args);
if (!parsed.Ok)
{
    Console.Error.WriteLine($"domeworks: {parsed.Error}");
    return CommandLine.UsageExitCode;
}

if (parsed.Options!.Help)
{
    Console.Out.WriteLine(CommandLine.Usage);
    return 0;
}

// The game's first events would otherwise compile their code in the frame they happen in. It starts once the
// first frame is over (on the screen, in a window) and stops before the closing saves, so it competes with
// neither the start nor the end of a run.
CodeWarmup? warmup = null;
void StartWarmup() => warmup ??= CodeWarmup.Start(typeof(GameBoot).Assembly, typeof(World).Assembly, typeof(GameHost).Assembly);
var hooks = new HostHooks
{
    AfterBoot = world => StartAfterFirstDrawnFrame(world, StartWarmup),
    BeforeShutdown = _ => warmup?.Stop(),
};

try
{
    return GameHost.Run(parsed.Options, Console.Error, hooks);
}
finally
{
    warmup?.Dispose();
}

// A frame's tick ends before it is drawn: at the end of the second tick the first frame has been shown.
static void StartAfterFirstDrawnFrame(World world, Action start)
{
    Action? onFrameEnded = null;
    onFrameEnded = () =>
    {
        if (world.Clock.FrameCount < 2) return;
        world.FrameEnded -= onFrameEnded;
        start();
    };
    world.FrameEnded += onFrameEnded;
}
