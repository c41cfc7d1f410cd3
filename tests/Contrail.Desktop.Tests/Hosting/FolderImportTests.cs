/*
 * Reads the sources of the executable as text and builds a graph of which top-level folder imports
 * which. It fails if a folder other than Hosting imports Hosting, or if a folder reaches itself
 * through its imports. Only using lines count, so a fully qualified name in the code goes unseen.
 */
using System.Text.RegularExpressions;

namespace Contrail.Desktop.Tests.Hosting;

/// <summary>The executable's folders import each other one way: the hosts put everything together, and nothing reaches back into them.</summary>
public partial class FolderImportTests
{
    [Fact]
    public void No_folder_of_the_executable_imports_the_hosts_or_one_that_imports_it_back()
    {
        string source = Path.Combine(RepositoryRoot(), "src", "Contrail.Desktop");
        var imports = new Dictionary<string, HashSet<string>>();
        foreach (string folder in Directory.GetDirectories(source))
        {
            string name = Path.GetFileName(folder);
            if (name is "bin" or "obj" or "Properties") continue;
            var used = new HashSet<string>();
            foreach (string file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
            {
                foreach (Match m in Using().Matches(File.ReadAllText(file)))
                {
                    // A folder's import of itself is left out, or it would count as a cycle.
                    if (m.Groups[1].Value != name) used.Add(m.Groups[1].Value);
                }
            }
            imports[name] = used;
        }

        foreach (var (folder, used) in imports)
        {
            // Checked apart from the cycles, because importing Hosting makes no cycle unless
            // Hosting imports that folder back.
            if (folder != "Hosting") Assert.DoesNotContain("Hosting", used);
        }
        foreach (string start in imports.Keys) Assert.False(Reaches(imports, start, start, new HashSet<string>()), $"{start} imports itself through others");
    }

    private static bool Reaches(Dictionary<string, HashSet<string>> imports, string from, string target, HashSet<string> seen)
    {
        if (!imports.TryGetValue(from, out var used)) return false;
        foreach (string next in used)
        {
            if (next == target) return true;
            // Add is false for a folder already visited, so a cycle that misses the target cannot
            // recurse for ever: with A to B, B to C and C to B, a search for A ends at the second
            // B.
            if (seen.Add(next) && Reaches(imports, next, target, seen)) return true;
        }
        return false;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Contrail.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("the tests do not run inside the repository");
    }

    /// <summary>
    /// Multiline lets ^ match at each line's start. The semicolon straight after the name leaves
    /// out deeper namespaces.
    /// </summary>
    [GeneratedRegex(@"^using Contrail\.Desktop\.(\w+);", RegexOptions.Multiline)]
    private static partial Regex Using();
}
