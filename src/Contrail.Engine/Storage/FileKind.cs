namespace Contrail.Engine.Storage;

/// <summary>What lies at a path: only regular files are ever opened as saved data.</summary>
internal enum FileKind : byte
{
    Unknown,
    Missing,
    Regular,
    Directory,
    Special,
}
