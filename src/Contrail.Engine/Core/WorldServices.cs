using Contrail.Engine.Audio;
using Contrail.Engine.Services;
using Contrail.Engine.Storage;
using Contrail.Engine.Timing;

namespace Contrail.Engine.Core;

/// <summary>The backends a world runs on: real ones in the window, headless or recording ones in tests.</summary>
public sealed class WorldServices
{
    public required IClock Clock { get; init; }
    public required ISettingsStore Store { get; init; }
    public required IAudioBackend Audio { get; init; }
    public required IAppServices App { get; init; }
    public int Seed { get; init; } = 1;
}
