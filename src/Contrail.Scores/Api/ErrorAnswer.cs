namespace Contrail.Scores.Api;

/// <summary>The body of every refusal: one sentence a player can read.</summary>
public sealed record ErrorAnswer(string Error);
