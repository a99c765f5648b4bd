namespace Brelo.Desktop.Tests;

/// <summary>A window test: skipped, saying why, only when Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (XvfbServer.FindExecutable() is null)
        {
            Skip = "Xvfb n'est pas installé : lancez scripts/test.sh (il installe xvfb, xdotool, mesa et fonts-dejavu-core).";
        }
    }
}
