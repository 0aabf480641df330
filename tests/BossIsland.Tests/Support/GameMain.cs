using BossIsland.Desktop;

namespace BossIsland.Tests.Support;

/// <summary>Runs the executable's entry point in this process with what it prints to each stream caught.</summary>
internal static class GameMain
{
    public static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var (previousOut, previousErr) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            return (Program.Main(args), output.ToString(), errors.ToString());
        }
        finally
        {
            Console.SetOut(previousOut);
            Console.SetError(previousErr);
        }
    }
}
