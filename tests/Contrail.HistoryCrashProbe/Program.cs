using Contrail.Game.History;

// A second process for the run history's tests.
//   append-loop <folder>: adds runs to the folder's history as fast as it can until killed, numbering them on
//   from the last one there, and prints each number once that run is on disk.
if (args.Length != 2 || args[0] != "append-loop") return 2;
string folder = args[1];
var existing = RunHistoryFile.Read(folder, Console.Error.WriteLine);
int counter = existing.Count > 0 ? existing[^1].Seconds : 0;
var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
while (true)
{
    counter++;
    RunHistoryFile.Append(folder, new RunEntry
    {
        EndUtc = start.AddSeconds(counter),
        Seconds = counter,
        Coins = counter * 3,
        Aircraft = "Probe",
        EndedBy = counter % 2 == 0 ? RunEnding.Mine : RunEnding.Missile,
        Shields = counter % 5,
        RunNumber = counter,
    });
    Console.Out.WriteLine(counter);
    Console.Out.Flush();
}
