using System.Globalization;

namespace Contrail.Engine.Storage;

/// <summary>
/// Names for damaged settings files kept aside as "NAME.corrupt-N", N one more than the highest kept so far.
/// Only the newest <see cref="KeptCopies"/> are kept once a good save exists after them: older ones are
/// deleted then, so damage at every start cannot fill the folder, and a new damaged file always finds a name.
/// </summary>
internal static class DamagedFiles
{
    public const int KeptCopies = 3;

    /// <summary>The name the damaged <paramref name="path"/> gets; null with the reason when the folder cannot be listed.</summary>
    public static string? NextName(string path, out string error)
    {
        error = "";
        try
        {
            List<long> kept = Numbers(path);
            long next = kept.Count == 0 ? 1 : kept[^1] + 1;
            return NameOf(path, next);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The newest copy kept aside, or null.</summary>
    public static string? Newest(string path)
    {
        try
        {
            List<long> kept = Numbers(path);
            return kept.Count == 0 ? null : NameOf(path, kept[^1]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Deletes all but the newest <see cref="KeptCopies"/>; called once a good save is on disk.</summary>
    public static void Prune(string path)
    {
        try
        {
            List<long> kept = Numbers(path);
            for (int i = 0; i < kept.Count - KeptCopies; i++) File.Delete(NameOf(path, kept[i]));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An old copy that cannot be deleted costs room, not data.
        }
    }

    private static string NameOf(string path, long n) => path + ".corrupt-" + n.ToString(CultureInfo.InvariantCulture);

    private static List<long> Numbers(string path)
    {
        string folder = Path.GetDirectoryName(path)!;
        string prefix = Path.GetFileName(path) + ".corrupt-";
        var kept = new List<long>();
        foreach (string existing in Directory.EnumerateFiles(folder, prefix + "*"))
        {
            if (long.TryParse(Path.GetFileName(existing).AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out long n))
                kept.Add(n);
        }
        kept.Sort();
        return kept;
    }
}
