/*
 * Checks that saving a window's place replaces a symbolic link lying at the temporary file's name,
 * so that the file it points to outside the folder keeps its text.
 */
using Contrail.Desktop.Windowing;

namespace Contrail.Desktop.Tests.Windowing;

public class WindowMemoryTests
{
    [SkippableFact]
    public void A_link_at_the_temporary_name_is_replaced_not_written_through()
    {
        Skip.If(OperatingSystem.IsWindows(), "symbolic links need a privilege on Windows");
        var dir = Directory.CreateTempSubdirectory("contrail-window-memory").FullName;
        var outside = Directory.CreateTempSubdirectory("contrail-window-memory-outside").FullName;
        string victim = Path.Combine(outside, "victim.txt");
        File.WriteAllText(victim, "not the game's");
        File.CreateSymbolicLink(Path.Combine(dir, WindowMemory.FileName + ".tmp"), victim);
        var log = new List<string>();

        new WindowMemory(10, 20, 540, 960, false).Write(dir, log.Add);

        Assert.Empty(log);
        Assert.Equal("not the game's", File.ReadAllText(victim));
        // LinkTarget is null for an ordinary file, so this rules out the link itself having been
        // moved into place as the memory file.
        Assert.Null(new FileInfo(Path.Combine(dir, WindowMemory.FileName)).LinkTarget);
        Assert.Equal(new WindowMemory(10, 20, 540, 960, false), WindowMemory.Read(dir));
        Assert.False(File.Exists(Path.Combine(dir, WindowMemory.FileName + ".tmp")));
    }
}
