namespace Brelo.Runtime.Input;

/// <summary>The system clipboard as the scene sees it: the window host gives the real one, tests a <see cref="MemoryClipboard"/>.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text; none when it holds no text.</summary>
    string? GetText();

    /// <summary>Puts a text on the clipboard.</summary>
    void SetText(string text);
}
