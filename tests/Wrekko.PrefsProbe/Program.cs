using Wrekko.Engine;

// Usage: Wrekko.PrefsProbe <dataDir> <key> <value>
// Opens the store, sets the key to the string value, prints "set" and then blocks until it is killed.
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: Wrekko.PrefsProbe <dataDir> <key> <value>");
    return 2;
}

var store = SqlitePreferences.OpenOrRecover(args[0]);
if (store.Status is not (PreferencesStatus.Opened or PreferencesStatus.Recovered))
{
    Console.Error.WriteLine($"store not persistent: {store.Status}");
    return 1;
}
store.SetString(args[1], args[2]);
Console.Out.WriteLine("set");
Console.Out.Flush();

// Blocks until killed. Reading stdin rather than sleeping forever means a parent that dies without killing us
// closes the pipe and we exit instead of lingering.
while (Console.In.ReadLine() is not null) { }
GC.KeepAlive(store);
return 0;
