using Contrail.Engine.Storage;

namespace Contrail.Desktop.Hosting;

/// <summary>
/// The settings store's notice as the window shows it: for a while after each new sentence, then out of the
/// way; laid out once as its headline (up to the colon) over its reason, so drawing it allocates nothing.
/// </summary>
public sealed class StoreNotice(FileSettingsStore store)
{
    public const double ShownSeconds = 8.0;

    private int _seenVersion;
    private double _shownSince = double.NaN;
    private string? _text;

    /// <summary>The lines to draw now, or null.</summary>
    public string? Current(double realSeconds)
    {
        if (store.NoticeVersion != _seenVersion)
        {
            _seenVersion = store.NoticeVersion;
            _shownSince = realSeconds;
            _text = store.Notice?.Replace(": ", "\n", StringComparison.Ordinal);
        }
        if (_text is null || double.IsNaN(_shownSince) || realSeconds - _shownSince > ShownSeconds) return null;
        return _text;
    }
}
