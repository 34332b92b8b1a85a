using Starsign.Batch;
using Starsign.Cli;
using Starsign.Run;

namespace Starsign;

public static class Program
{
    public static int Main(string[] args)
    {
        Desktop.WindowsConsole.AttachToParent();
        try
        {
            return Start(args);
        }
        catch (Exception fault)
        {
            // The launcher has its own guard with the log and the settings; this one is for what
            // fails around it (reading the command line, the batch player) and has only the console.
            Console.Error.WriteLine($"starsign: the program stopped after an unexpected error ({fault.GetType().Name}: {fault.Message}); the details follow");
            Console.Error.WriteLine(fault);
            return GameLauncher.GameErrorExitCode;
        }
    }

    private static int Start(string[] args)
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
                Console.Error.WriteLine(CommandLine.Prefixed(parsed.Text));
                return parsed.ExitCode;
        }
        return GameLauncher.Run(parsed.Options!, Console.Out, Console.Error);
    }
}
