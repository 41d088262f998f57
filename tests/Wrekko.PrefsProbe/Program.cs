using Wrekko.Engine.Files;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;

// Usage:
//   Wrekko.PrefsProbe <dataDir> <key> <value>   opens the store, sets the key, prints "set", then blocks until killed
//   Wrekko.PrefsProbe --read <dataDir> <key>    opens the store, prints "<status> <value>", sets the key to
//                                               "changed by the probe", and exits (a test runs it as another user)
//   Wrekko.PrefsProbe --analytics <dataDir> <events> <tag>   logs analytics events through the game's own path
//   Wrekko.PrefsProbe --append <file> <lines> <tag> <padding> <rotateAt>   appends JSON lines through LineLog
if (args.Length == 3 && args[0] == "--read")
{
    using var store = SqlitePreferences.OpenOrRecover(args[1]);
    Console.Out.WriteLine($"{store.Status} {store.GetString(args[2], "<none>")}");
    store.SetString(args[2], "changed by the probe");
    return 0;
}
if (args.Length == 6 && args[0] == "--append")
{
    // --append <file> <lines> <tag> <padding chars> <rotate at bytes>: whole lines, as fast as it can
    var log = new LineLog(args[1], long.Parse(args[5], System.Globalization.CultureInfo.InvariantCulture), keep: 1000);
    var pad = new string('x', int.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture));
    int lines = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
    for (int i = 0; i < lines; i++) log.Append($"{{\"tag\":\"{args[3]}\",\"i\":{i},\"pad\":\"{pad}\"}}");
    return 0;
}
if (args.Length == 4 && args[0] == "--analytics")
{
    // --analytics <dataDir> <events> <tag>: says "ready", waits for a line on stdin (so two probes start together),
    // then logs through the game's own analytics path as fast as it can
    using var host = new HeadlessHost(new EngineOptions { DataDirectory = args[1], Preferences = new MemoryPreferences() });
    int events = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
    Console.Out.WriteLine("ready");
    Console.Out.Flush();
    Console.In.ReadLine();
    for (int i = 0; i < events; i++)
        Wrekko.Game.Services.AnalyticsService.LogEvent("probe", new Dictionary<string, object> { ["tag"] = args[3], ["i"] = i, ["pad"] = new string('x', 500 + i % 700) });
    return 0;
}
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: Wrekko.PrefsProbe <dataDir> <key> <value> | --read <dataDir> <key>");
    return 2;
}

var held = SqlitePreferences.OpenOrRecover(args[0]);
if (held.Status is not (PreferencesStatus.Opened or PreferencesStatus.Recovered))
{
    Console.Error.WriteLine($"store not persistent: {held.Status}");
    return 1;
}
held.SetString(args[1], args[2]);
Console.Out.WriteLine("set");
Console.Out.Flush();

// Blocks until killed. Reading stdin rather than sleeping forever means a parent that dies without killing us
// closes the pipe and we exit instead of lingering.
while (Console.In.ReadLine() is not null) { }
GC.KeepAlive(held);
return 0;
