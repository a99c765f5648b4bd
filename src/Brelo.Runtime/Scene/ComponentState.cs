namespace Brelo.Runtime.Scene;

/// <summary>Where a component stands in its life; moved only by its scene object, one legal step at a time.</summary>
public enum ComponentState
{
    /// <summary>Attached, but its object has never been active in a scene.</summary>
    Attached,

    /// <summary>Created and currently active.</summary>
    Active,

    /// <summary>Created, currently inactive.</summary>
    Inactive,

    /// <summary>Destroyed; no further call reaches it.</summary>
    Destroyed,
}
