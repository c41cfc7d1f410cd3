using Contrail.Engine.Storage;
using Contrail.StoreCrashProbe;

// A second process for the settings store's tests.
//   save-loop <folder>: saves a new consistent content over and over until killed.
//   hold <folder>: takes the folder, saves, waits for a line on standard input, changes a value and quits.
//   repair <folder>: says "opening", waits for a line, opens the folder (repairing a damaged file), says "ready"
//     with the microseconds that took, and waits to be killed.
//   read-only-loop <folder>: opens a folder it may not write and keeps changing and saving until killed.
//   shop <folder>: the game buying aircraft and taking gifts until killed (see ShopProbe).
if (args.Length != 2) return 2;
string mode = args[0];
var opening = System.Diagnostics.Stopwatch.StartNew();
if (mode == "repair")
{
    Console.WriteLine("opening");
    Console.ReadLine();
    opening.Restart();
}
using var store = new FileSettingsStore(args[1]);

if (mode == "repair")
{
    Console.WriteLine($"ready {opening.Elapsed.Ticks / 10}");
    Console.ReadLine();
    return 0;
}
if (mode == "read-only-loop")
{
    if (!store.IsReadOnly) return 3;
    Console.WriteLine("ready");
    for (int counter = 1; ; counter++)
    {
        CrashProbeContent.Write(store, counter);
        store.Save();
        store.Tick(counter);
        store.Flush(FileSettingsStore.SavePatience);
    }
}
if (store.IsReadOnly) return 3;
if (mode == "shop") return ShopProbe.Run(store, args[1]);

if (mode == "hold")
{
    store.SetString("owner", "probe");
    store.Flush(FileSettingsStore.SavePatience);
    Console.WriteLine("ready");
    Console.ReadLine();
    store.SetInt("afterOther", 1);
    return 0;
}

if (mode != "save-loop") return 2;
int count = store.GetInt("counter");
bool announced = false;
while (true)
{
    count++;
    CrashProbeContent.Write(store, count);
    store.Flush(FileSettingsStore.SavePatience);
    if (!announced)
    {
        Console.WriteLine("ready");
        announced = true;
    }
}
