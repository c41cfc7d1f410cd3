using Contrail.Engine.Storage;

namespace Contrail.Desktop.Hosting;

/// <summary>The settings store's notice as the window shows it: for a while after each new sentence, then out of the way.</summary>
public sealed class StoreNotice(FileSettingsStore store)
{
    public const double ShownSeconds = 8.0;

    private int _seenVersion;
    private double _shownSince = double.NaN;

    /// <summary>The sentence to draw now, or null.</summary>
    public string? Current(double realSeconds)
    {
        if (store.NoticeVersion != _seenVersion)
        {
            _seenVersion = store.NoticeVersion;
            _shownSince = realSeconds;
        }
        if (store.Notice is null || double.IsNaN(_shownSince) || realSeconds - _shownSince > ShownSeconds) return null;
        return store.Notice;
    }
}
