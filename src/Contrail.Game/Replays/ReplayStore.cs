using Contrail.Engine.Storage;

namespace Contrail.Game.Replays;

/// <summary>
/// The saved data a replay starts from, in a folder of its own that is removed afterwards: a replay never
/// reads or changes the player's own saved game.
/// </summary>
public sealed class ReplayStore : IDisposable
{
    private readonly FileSettingsStore _store;

    private ReplayStore(string folder, FileSettingsStore store)
    {
        Folder = folder;
        _store = store;
    }

    public string Folder { get; }
    public ISettingsStore Store => _store;

    public static ReplayStore Open(byte[] savedData)
    {
        string folder = Path.Combine(Path.GetTempPath(), "contrail-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (savedData.Length > 0) File.WriteAllBytes(Path.Combine(folder, FileSettingsStore.DefaultFileName), savedData);
        return new ReplayStore(folder, new FileSettingsStore(folder, log: _ => { }));
    }

    public void Dispose()
    {
        _store.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover folder in the temporary files is harmless.
        }
    }
}
