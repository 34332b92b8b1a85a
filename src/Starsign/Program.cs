using Starsign.Batch;
using Starsign.Cli;
using Starsign.Run;

namespace Starsign;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == BatchCommand.Name)
            return BatchCommand.Run(args[1..], Console.Out, Console.Error, terminal: !Console.IsOutputRedirected);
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
