using Wrekko.Desktop.CommandLine;
using Wrekko.Engine.Core;
using Wrekko.Engine.Prefs;
using Wrekko.Game;

namespace Wrekko.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // readied while the command line is read and the window opens: SQLite's first connection and the shipped
        // courses are the slowest parts of the boot (harmless work if the options turn out to need neither)
        _ = SqlitePreferences.WarmUpInBackground();
        _ = GameBoot.ReadShippedContentInBackground();
        var outcome = ArgumentParser.Parse(args);
        switch (outcome.Status)
        {
            case ParseStatus.Help:
                Console.Out.Write(ArgumentParser.Usage);
                return 0;
            case ParseStatus.Error:
                Console.Error.WriteLine($"wrekko: {outcome.Error}");
                Console.Error.Write(ArgumentParser.Usage);
                return ParseOutcome.UsageExitCode;
        }
        var options = outcome.Options!;
        if (options.Scene == "list")
        {
            foreach (var (name, shows) in Wrekko.Game.Showcase.FeatureScenes.List()) Console.Out.WriteLine($"{name,-18} {shows}");
            return 0;
        }
        try
        {
            return options.Headless ? GameRunner.RunHeadless(options) : GameRunner.RunWindowed(options);
        }
        catch (SceneNotFoundException e)
        {
            Console.Error.WriteLine($"wrekko: {e.Message} (--scene list shows them)");
            return ParseOutcome.UsageExitCode;
        }
        catch (Wrekko.Game.Layout.LayoutFormatException e)
        {
            // a broken course file is named with its field; the trace would only bury that
            Log.Error($"wrekko cannot start: {e.Message}");
            return 1;
        }
        catch (Exception e)
        {
            // the player gets the reason; the trace (with its type names) is for a debug log
            Log.Error($"wrekko stopped: {e.Message}");
            Log.Debug(e.ToString());
            return 1;
        }
    }
}
