/*
 * Checks which data folder is chosen from the option, the environment and the platform default,
 * using a made-up environment so that the machine's own variables play no part.
 */
using Contrail.Desktop.Options;

namespace Contrail.Desktop.Tests.Options;

public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name keeps tests running side by
    /// side apart.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "contrail-datafolder-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// A name not listed gives the default tuple, whose Value is null, just as an unset variable
    /// would.
    /// </summary>
    private static Func<string, string?> Environment(params (string Name, string Value)[] values) =>
        name => values.FirstOrDefault(v => v.Name == name).Value;

    [Fact]
    public void The_option_wins_over_the_environment_which_wins_over_the_default()
    {
        var environment = Environment(("CONTRAIL_DATA_DIR", "/srv/from-env"), ("HOME", "/home/pilot"));

        Assert.Equal("/srv/from-option", DataFolder.Resolve("/srv/from-option", environment));
        Assert.Equal("/srv/from-env", DataFolder.Resolve(null, environment));
        Assert.Equal(Path.GetFullPath("relative-env"), DataFolder.Resolve(null, Environment(("CONTRAIL_DATA_DIR", "relative-env"))));
    }

    [Fact]
    public void The_default_follows_the_desktop_conventions()
    {
        // Elsewhere the test passes without checking anything, as these paths hold for Linux.
        if (!OperatingSystem.IsLinux()) return;

        Assert.Equal("/home/pilot/.local/share/contrail", DataFolder.Resolve(null, Environment(("HOME", "/home/pilot"))));
        Assert.Equal("/data/xdg/contrail", DataFolder.Resolve(null, Environment(("HOME", "/home/pilot"), ("XDG_DATA_HOME", "/data/xdg"))));
        // A relative XDG_DATA_HOME is ignored and the path under HOME is used; below, a blank
        // CONTRAIL_DATA_DIR counts as unset.
        Assert.Equal("/home/pilot/.local/share/contrail", DataFolder.Resolve(null, Environment(("HOME", "/home/pilot"), ("XDG_DATA_HOME", "relative/xdg"))));
        Assert.Equal("/home/pilot/.local/share/contrail", DataFolder.Resolve(null, Environment(("HOME", "/home/pilot"), ("CONTRAIL_DATA_DIR", "  "))));
    }
}
