namespace Contrail.Scores.Verification;

/// <summary>
/// What flying a replay again showed: accepted with the score and aircraft it earned, or refused with why.
/// The fingerprint names the run itself (seed, starting data, every frame's times and input), whatever else in
/// the file was changed, so one run cannot be entered twice.
/// </summary>
public sealed record Verdict(bool Accepted, int Score, string Aircraft, string Fingerprint, string Reason)
{
    public static Verdict Accept(int score, string aircraft, string fingerprint) => new(true, score, aircraft, fingerprint, "");

    public static Verdict Refuse(string reason) => new(false, 0, "", "", reason);
}
