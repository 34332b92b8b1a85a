using Starsign.Cli;
using Starsign.Run;

namespace Starsign;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        switch (parsed.Outcome)
        {
            case CommandLineOutcome.Exit:
                Console.Out.WriteLine(parsed.Text);
                return 0;
            case CommandLineOutcome.Error:
                Console.Error.WriteLine(parsed.Text);
                return parsed.ExitCode;
        }
        return GameLauncher.Run(parsed.Options!, Console.Out, Console.Error);
    }
}
