using Contrail.Engine.Storage;

namespace Contrail.Desktop.Hosting;

/// <summary>
/// The settings store's notice as the window shows it: for a while after each new sentence, then out of the
/// way; split once into its headline (up to the colon) and its reason, so drawing it allocates nothing.
/// </summary>
public sealed class StoreNotice(FileSettingsStore store)
{
    public const double ShownSeconds = 8.0;

    private int _seenVersion;
    private double _shownSince = double.NaN;

    public string? Headline { get; private set; }
    public string? Reason { get; private set; }

    /// <summary>Brings the lines up to date; false when nothing is to be shown now.</summary>
    public bool Update(double realSeconds)
    {
        if (store.NoticeVersion != _seenVersion)
        {
            _seenVersion = store.NoticeVersion;
            _shownSince = realSeconds;
            string? sentence = store.Notice;
            int colon = sentence?.IndexOf(": ", StringComparison.Ordinal) ?? -1;
            Headline = colon > 0 ? sentence![..colon] : sentence;
            Reason = colon > 0 ? sentence![(colon + 2)..] : null;
        }
        return Headline is not null && !double.IsNaN(_shownSince) && realSeconds - _shownSince <= ShownSeconds;
    }
}
