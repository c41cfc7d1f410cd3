namespace Contrail.Engine.Services;

/// <summary>File reads that answer null instead of throwing: a missing or locked file is an ordinary outcome.</summary>
public static class SafeFile
{
    public static byte[]? ReadAllBytes(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
