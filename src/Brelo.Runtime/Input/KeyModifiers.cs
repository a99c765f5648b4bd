namespace Brelo.Runtime.Input;

/// <summary>The modifier keys held with a key or a pointer action.</summary>
[Flags]
public enum KeyModifiers
{
    /// <summary>No modifier.</summary>
    None = 0,

    /// <summary>A Shift key.</summary>
    Shift = 1,

    /// <summary>A Control key.</summary>
    Control = 2,
}
