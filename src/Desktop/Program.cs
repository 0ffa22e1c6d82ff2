using Domeworks.Desktop;
using Domeworks.Desktop.App;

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

return GameHost.Run(parsed.Options, Console.Error);
