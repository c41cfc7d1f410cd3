using System.Diagnostics;
using System.Reflection.PortableExecutable;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;
using Contrail.Desktop.Branding;
using Contrail.Desktop.Hosting;
using Contrail.Desktop.Platform;

namespace Contrail.Desktop.Tests.Packaging;

/// <summary>
/// What the packages for Windows and macOS hold, since neither system runs here. The bundle script is run on a
/// stand-in build; the packages scripts/package.sh made are checked when CONTRAIL_PACKAGES names their folder,
/// as .ci/run does.
/// </summary>
public class PackageTests
{
    private static readonly string Root = FindRoot();

    // Drawing every size up to 1024 pixels takes seconds: once for all the tests here.
    private static readonly Lazy<byte[]> MacIcon = new(() => AppIcon.Encode(".icns"));

    [Fact]
    public void The_bundle_script_puts_program_libraries_and_icon_where_macos_looks_and_names_them_in_its_plist()
    {
        var folder = Directory.CreateTempSubdirectory("contrail-bundle").FullName;
        File.WriteAllText(Path.Combine(folder, "Contrail"), "program");
        File.WriteAllText(Path.Combine(folder, "libraylib.dylib"), "library");
        File.WriteAllBytes(Path.Combine(folder, "contrail.icns"), MacIcon.Value);
        File.WriteAllText(Path.Combine(folder, "README.md"), "read me");

        var (code, output) = Bundle(folder, AppVersion.Text);
        Assert.True(code == 0, output);

        var app = Path.Combine(folder, "Contrail.app");
        CheckBundle(app);
        // The program and its library moved into the bundle; what is not the program's stays beside it.
        Assert.False(File.Exists(Path.Combine(folder, "Contrail")));
        Assert.False(File.Exists(Path.Combine(folder, "libraylib.dylib")));
        Assert.True(File.Exists(Path.Combine(folder, "README.md")));
        Assert.Equal("program", File.ReadAllText(Path.Combine(app, "Contents", "MacOS", "Contrail")));
        Assert.Equal("APPL????", File.ReadAllText(Path.Combine(app, "Contents", "PkgInfo")));
    }

    [Theory]
    [InlineData("0.1.0-beta")]
    [InlineData("1.2.3.4")]
    [InlineData("1.0</string>")]
    public void A_version_macos_would_not_read_stops_the_bundle_before_anything_moves(string version)
    {
        var folder = Directory.CreateTempSubdirectory("contrail-bundle").FullName;
        File.WriteAllText(Path.Combine(folder, "Contrail"), "program");
        File.WriteAllText(Path.Combine(folder, "contrail.icns"), "icon");
        var (code, output) = Bundle(folder, version);
        Assert.True(code == 2, output);
        Assert.True(File.Exists(Path.Combine(folder, "Contrail")));
        Assert.False(Directory.Exists(Path.Combine(folder, "Contrail.app")));
    }

    [SkippableFact]
    public void The_packaged_mac_bundle_holds_the_arm64_program_and_raylib()
    {
        var app = Path.Combine(Packages(), "osx-arm64", "Contrail.app");
        Skip.IfNot(Directory.Exists(app), $"no macOS package at {app}");
        CheckBundle(app);
        Assert.True(IsArm64MachO(Path.Combine(app, "Contents", "MacOS", "Contrail")), "the program is not an arm64 Mach-O executable");
        Assert.True(IsArm64MachO(Path.Combine(app, "Contents", "Frameworks", "libraylib.dylib")), "raylib is not an arm64 Mach-O library");
    }

    [SkippableFact]
    public void The_packaged_windows_program_is_windowed_and_carries_the_icon_and_the_version()
    {
        var exe = Path.Combine(Packages(), "win-x64", "Contrail.exe");
        Skip.IfNot(File.Exists(exe), $"no Windows package at {exe}");
        using var pe = new PEReader(File.OpenRead(exe));
        Assert.Equal(Subsystem.WindowsGui, pe.PEHeaders.PEHeader!.Subsystem);
        var resources = new WindowsResources(pe);

        // The icon group lists one picture for each size of the icon the game draws, in the same bytes.
        var group = resources.Find(WindowsResources.GroupIcon).Single();
        var ico = WindowsIconFile.Encode(size => AppIconArt.Render(size));
        int count = BitConverter.ToUInt16(group, 4);
        Assert.Equal(WindowsIconFile.Sizes.Length, count);
        var icons = resources.FindById(WindowsResources.Icon);
        for (int i = 0; i < count; i++)
        {
            int id = BitConverter.ToUInt16(group, 6 + 14 * i + 12);
            int offset = BitConverter.ToInt32(ico, 6 + 16 * i + 12);
            int length = BitConverter.ToInt32(ico, 6 + 16 * i + 8);
            Assert.Equal(ico.AsSpan(offset, length).ToArray(), icons[id]);
        }

        // Each name and value ends with a zero and is padded with more, so runs of zeros part them from each other.
        string version = Regex.Replace(Encoding.Unicode.GetString(resources.Find(WindowsResources.Version).Single()), "\0+", "|");
        Assert.Contains("ProductName|Contrail|", version);
        Assert.Contains("FileDescription|Contrail|", version);
        Assert.Contains("ProductVersion|" + AppVersion.Text, version);
        Assert.Contains("FileVersion|" + AppVersion.Text, version);
    }

    private static void CheckBundle(string app)
    {
        var contents = Path.Combine(app, "Contents");
        var plist = Plist(Path.Combine(contents, "Info.plist"));
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal(new DesktopAppServices(Path.GetTempPath()).PackageIdentifier, plist["CFBundleIdentifier"]);
        Assert.Equal(AppVersion.Text, plist["CFBundleShortVersionString"]);
        Assert.Equal(AppVersion.Text, plist["CFBundleVersion"]);
        Assert.Equal("Contrail", plist["CFBundleName"]);

        var program = Path.Combine(contents, "MacOS", plist["CFBundleExecutable"]);
        Assert.True(File.Exists(program), $"{program} is missing");
        if (!OperatingSystem.IsWindows()) Assert.True((File.GetUnixFileMode(program) & UnixFileMode.UserExecute) != 0, "the program cannot be run");
        Assert.True(File.Exists(Path.Combine(contents, "Frameworks", "libraylib.dylib")), "raylib is not in Contents/Frameworks");
        Assert.Empty(Directory.GetFiles(Path.Combine(contents, "MacOS"), "*.dylib"));

        var icon = File.ReadAllBytes(Path.Combine(contents, "Resources", plist["CFBundleIconFile"]));
        Assert.Equal(MacIcon.Value, icon);
    }

    /// <summary>The top-level keys of a property list and their text values (true/false as their element names).</summary>
    private static Dictionary<string, string> Plist(string path)
    {
        // The document names Apple's DTD; it is not fetched, but its shape is checked by hand below.
        using var reader = XmlReader.Create(path, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore });
        var doc = XDocument.Load(reader);
        Assert.Equal("plist", doc.Root!.Name.LocalName);
        var dict = doc.Root.Elements().Single();
        Assert.Equal("dict", dict.Name.LocalName);
        var items = dict.Elements().ToList();
        Assert.True(items.Count % 2 == 0, "a key without a value");
        var values = new Dictionary<string, string>();
        for (int i = 0; i < items.Count; i += 2)
        {
            Assert.Equal("key", items[i].Name.LocalName);
            var value = items[i + 1];
            values.Add(items[i].Value, value.Name.LocalName == "string" ? value.Value : value.Name.LocalName);
        }
        return values;
    }

    private static bool IsArm64MachO(string path)
    {
        var head = new byte[8];
        using (var f = File.OpenRead(path)) f.ReadExactly(head);
        // MH_MAGIC_64 and CPU_TYPE_ARM64, little-endian.
        return BitConverter.ToUInt32(head, 0) == 0xFEEDFACF && BitConverter.ToUInt32(head, 4) == 0x0100000C;
    }

    private static (int Code, string Output) Bundle(string folder, string version)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(Root, "scripts", "macos-bundle.sh"), folder, version }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), "the bundle script did not finish");
        return (p.ExitCode, output + err.Result);
    }

    /// <summary>Only when asked for: an artifacts folder left by an older build is no fault of the code under test.</summary>
    private static string Packages()
    {
        var folder = Environment.GetEnvironmentVariable("CONTRAIL_PACKAGES");
        Skip.If(string.IsNullOrEmpty(folder), "CONTRAIL_PACKAGES does not name the folder scripts/package.sh wrote (its artifacts/)");
        return folder;
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Contrail.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("the repository's root is not above the tests");
    }
}
