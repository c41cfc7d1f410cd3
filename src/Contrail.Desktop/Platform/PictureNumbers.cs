using System.Globalization;

namespace Contrail.Desktop.Platform;

/// <summary>F12's pictures are contrail-N.png in the data folder; numbering goes on after the highest one there.</summary>
public static class PictureNumbers
{
    private const string Prefix = "contrail-";
    private const string Extension = ".png";

    /// <summary>The highest N of the folder's contrail-N.png files; 0 when there is none or the folder cannot be listed.</summary>
    public static int Highest(string folder)
    {
        int highest = 0;
        try
        {
            foreach (string path in Directory.EnumerateFiles(folder, Prefix + "*" + Extension))
            {
                string name = Path.GetFileName(path);
                var digits = name.AsSpan(Prefix.Length, name.Length - Prefix.Length - Extension.Length);
                if (int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) highest = Math.Max(highest, n);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed cannot be written either; the pictures will say so when they fail.
        }
        return highest;
    }

    public static string PathOf(string folder, int number) => Path.Combine(folder, Prefix + number.ToString(CultureInfo.InvariantCulture) + Extension);
}
