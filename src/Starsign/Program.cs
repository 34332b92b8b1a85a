using Starsign.Cli;
using Starsign.Game.Pilot;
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
        GameLauncher.PilotFactory = (_, seed) => new Autopilot(seed);
        return GameLauncher.Run(parsed.Options!, Console.Out, Console.Error);
    }
}
