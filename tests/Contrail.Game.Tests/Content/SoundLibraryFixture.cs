using Contrail.Game.Content.Audio;

namespace Contrail.Game.Tests.Content;

/// <summary>One rendering of the whole library, shared by the tests that only read it.</summary>
public sealed class SoundLibraryFixture
{
    public SoundLibrary Library { get; } = SoundLibrary.Create();
}
