namespace Contrail.Engine.Storage;

/// <summary>
/// Keeps damaged settings files aside as "NAME.corrupt-N", N one more than the highest kept so far. Only the
/// newest <see cref="KeptCopies"/> are kept: older ones are deleted, so damage at every start cannot fill the
/// folder, and a new damaged file always finds a name. A file is only ever renamed, never copied.
/// </summary>
internal static class DamagedFiles
{
    public const int KeptCopies = 3;

    /// <summary>Renames the file aside; returns the new path, or null with the reason when the rename failed.</summary>
    public static string? KeepAside(string path, out string error)
    {
        error = "";
        string folder = Path.GetDirectoryName(path)!;
        string prefix = Path.GetFileName(path) + ".corrupt-";
        var kept = new List<long>();
        try
        {
            foreach (string existing in Directory.EnumerateFiles(folder, prefix + "*"))
            {
                if (long.TryParse(Path.GetFileName(existing).AsSpan(prefix.Length), System.Globalization.NumberStyles.None,
                        System.Globalization.CultureInfo.InvariantCulture, out long n))
                    kept.Add(n);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
        kept.Sort();
        long next = kept.Count == 0 ? 1 : kept[^1] + 1;
        string target = path + ".corrupt-" + next.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!TryRename(path, target, out error)) return null;

        for (int i = 0; i < kept.Count - (KeptCopies - 1); i++)
        {
            try
            {
                File.Delete(path + ".corrupt-" + kept[i].ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An old copy that cannot be deleted costs room, not data.
            }
        }
        return target;
    }

    private static bool TryRename(string from, string to, out string error)
    {
        error = "";
        if (NativeFiles.Available)
        {
            int code = NativeFiles.Rename(NativeFiles.PathBytes(from), NativeFiles.PathBytes(to));
            if (code == 0) return true;
            error = NativeFiles.Describe(code);
            return false;
        }
        try
        {
            // Same folder, so the system renames; it never has to copy.
            File.Move(from, to, overwrite: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }
}
