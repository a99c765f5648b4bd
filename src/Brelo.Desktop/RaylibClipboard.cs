using Brelo.Runtime.Input;
using static Raylib_cs.Raylib;

namespace Brelo.Desktop;

/// <summary>The system clipboard through the window library; usable once the window is open, on its thread.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    /// <inheritdoc />
    public string? GetText() => GetClipboardText_();

    /// <inheritdoc />
    public void SetText(string text) => SetClipboardText(text);
}
