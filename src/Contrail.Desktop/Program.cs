using Contrail.Desktop.Branding;
using Contrail.Desktop.Hosting;
using Contrail.Desktop.Options;
using Contrail.Desktop.Platform;
using Contrail.Game.History;
using Contrail.Game.Scene;

namespace Contrail.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Diagnostics.StartupTrace.Mark("main");
        ParentConsole.Attach();
        BundledLibraries.Install();
        // Content is made on worker threads while the command line is read and the window opens.
        GameContent.Preload();
        Diagnostics.StartupTrace.Mark("preload");
        if (!CommandLineParser.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLineOptions.Usage);
            return CommandLineParser.UsageExitCode;
        }
        Diagnostics.StartupTrace.Mark("args");
        if (options.Help)
        {
            Console.WriteLine(CommandLineOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"Contrail {AppVersion.Text}");
            return 0;
        }
        if (options.ExportIconTo is { } iconPath)
        {
            if (AppIcon.Export(iconPath, out var iconError)) return 0;
            Console.Error.WriteLine(iconError);
            return 1;
        }
        if (options.Scene is { } scene && !GameApp.SceneNames.Contains(scene))
        {
            Console.Error.WriteLine($"--scene: no scene is called '{scene}'; the scenes are {string.Join(", ", GameApp.SceneNames)}");
            return CommandLineParser.UsageExitCode;
        }
        // A folder that cannot be made or written is the settings store's to report: the game then plays without saving.
        var dataFolder = DataFolder.Resolve(options);
        // The game's own window keeps its rendered music in its data folder; other runs make it when they need it.
        bool window = !options.Headless && options.ReplayFrom is null && options.SubmitFrom is null && !options.History && !options.ShowLeaderboard;
        GameContent.PreloadSounds(window ? dataFolder : null, Console.Error.WriteLine, holdRendering: window);
        if (options.RecordTo is { } recordTo && DataFolder.IsGameFile(recordTo, dataFolder))
        {
            Console.Error.WriteLine($"--record: {recordTo} is a name the game keeps its own files under in the data folder; choose another");
            return CommandLineParser.UsageExitCode;
        }
        if (options.History)
        {
            // Damaged lines are said on stderr, so that stdout stays one entry a line.
            foreach (var entry in RunHistoryFile.Read(dataFolder, Console.Error.WriteLine)) Console.WriteLine(entry.ToJson());
            return 0;
        }
        if (options.SubmitFrom is not null) return Leaderboard.SubmitCommand.Run(options, dataFolder);
        if (options.ShowLeaderboard) return Leaderboard.LeaderboardCommand.Run(options, dataFolder);
        // From here on a quit signal ends the run the way closing the window does.
        using var quit = QuitSignals.Catch();
        if (options.ReplayFrom is not null) return ReplayRunner.Run(options, dataFolder, quit);
        if (options.Headless) return HeadlessRunner.Run(options, dataFolder, quit);
        if (!DisplayProbe.HasDisplay(out _))
        {
            Console.Error.WriteLine(DisplayProbe.NeedDisplayMessage);
            return 1;
        }
        Diagnostics.StartupTrace.Mark("display");
        // Runs an earlier --submit could not send go out while the game plays.
        using var outbox = Leaderboard.OutboxSender.StartIfPending(dataFolder, Console.Error.WriteLine);
        Diagnostics.StartupTrace.Mark("outbox");
        return WindowHost.Run(options, dataFolder, quit);
    }
}
