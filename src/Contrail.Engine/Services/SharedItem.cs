namespace Contrail.Engine.Services;

/// <summary>What the game offered to the share sheet.</summary>
public sealed record SharedItem(string Subject, string Text, string? ImagePath);
