using Contrail.Engine.Storage;
using Contrail.StoreCrashProbe;

// A second process for the settings store's tests.
//   save-loop <folder>: saves a new consistent content over and over until killed.
//   hold <folder>: takes the folder, saves, waits for a line on standard input, changes a value and quits.
if (args.Length != 2) return 2;
string mode = args[0];
using var store = new FileSettingsStore(args[1]);
if (store.IsReadOnly) return 3;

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
int counter = store.GetInt("counter");
bool announced = false;
while (true)
{
    counter++;
    CrashProbeContent.Write(store, counter);
    store.Flush(FileSettingsStore.SavePatience);
    if (!announced)
    {
        Console.WriteLine("ready");
        announced = true;
    }
}
