using Ringfall.Engine;

namespace Ringfall.Desktop;

public static class Program
{
    public const int UsageExitCode = 1;

    /// <summary>Another copy of the game is running with the same data folder.</summary>
    public const int FolderInUseExitCode = 3;

    public static int Main(string[] args)
    {
        StartupWarmUp.Begin();
        // The window starts opening, hidden, while the command line is read and the game is set
        // up; a run that ends before its first frame closes it unseen.
        var noDisplay = DisplayCheck.Problem();
        using var window = noDisplay == null ? Host.BeginWindow() : null;
        var options = HostOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(HostOptions.Usage);
            return UsageExitCode;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptions.Usage);
            Console.WriteLine();
            Console.WriteLine(Scripting.ScriptParser.Help);
            return 0;
        }
        var build = HostBuild.Create(options.Scene, options.BoardPoles > 0 ? Bench.BoardDeal.Of(options.BoardPoles) : null);
        int scene = StartScene.Resolve(build, options.Scene, out error);
        if (scene < 0)
        {
            Console.Error.WriteLine(error);
            return UsageExitCode;
        }
        var problem = window == null ? noDisplay : DisplayCheck.Problem(window.DisplayAnswers);
        if (window == null || problem != null)
        {
            Console.Error.WriteLine(problem);
            return DisplayCheck.ExitCode;
        }
        return Host.Run(options, build, scene, window);
    }
}
