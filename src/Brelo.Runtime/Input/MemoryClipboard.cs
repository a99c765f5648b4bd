namespace Brelo.Runtime.Input;

/// <summary>A clipboard held in memory: the scene's own until a window host gives the system's.</summary>
public sealed class MemoryClipboard : IClipboard
{
    /// <summary>The text last put on it.</summary>
    public string? Text { get; set; }

    /// <inheritdoc />
    public string? GetText() => Text;

    /// <inheritdoc />
    public void SetText(string text) => Text = text;
}
