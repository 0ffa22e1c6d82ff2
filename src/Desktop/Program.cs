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

// The game's first events would otherwise compile their code in the frame they happen in.
using var warmup = CodeWarmup.Start(typeof(GameBoot).Assembly, typeof(World).Assembly, typeof(GameHost).Assembly);
return GameHost.Run(parsed.Options, Console.Error);
