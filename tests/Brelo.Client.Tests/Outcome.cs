namespace Brelo.Client.Tests;

/// <summary>What a test reads of any response: the id, the outcome, and whether every other field is at its default.</summary>
internal readonly record struct Outcome(uint RequestId, bool Success, string Error, bool RestIsDefault);
