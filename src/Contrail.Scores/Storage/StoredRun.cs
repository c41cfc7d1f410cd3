namespace Contrail.Scores.Storage;

/// <summary>A verified run as it is kept.</summary>
public sealed record StoredRun(string Id, string KeyHash, string Name, string Aircraft, int Score, DateTimeOffset At, string Fingerprint, byte[] Replay);
