namespace Contrail.Engine.Storage;

/// <summary>The type a saved value was written with; a read of another type finds nothing.</summary>
internal enum SettingKind : byte
{
    Int,
    Float,
    String,
}
