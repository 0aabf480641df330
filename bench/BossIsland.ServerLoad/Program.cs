/*
 * Parses the options, runs the load and exits with 0 without errors, 1 with errors, 2 on bad
 * options.
 */
using BossIsland.ServerLoad;

if (!LoadOptions.TryParse(args, out var options, out var error))
{
    Console.Error.WriteLine("error: " + error);
    Console.Error.WriteLine(LoadOptions.USAGE);
    return 2;
}

var result = await LoadRun.RunAsync(options, Console.Error);
Console.WriteLine(result.Line());
return result.Errors == 0 ? 0 : 1;
