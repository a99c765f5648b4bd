namespace Brelo.Runtime.Scene;

/// <summary>One move of a component's lifecycle; each is legal from its own states only.</summary>
internal enum LifecycleStep
{
    /// <summary>Attached to inactive, with the created call.</summary>
    Create,

    /// <summary>Inactive to active, with the activated call.</summary>
    Activate,

    /// <summary>Active to inactive, with the deactivated call.</summary>
    Deactivate,

    /// <summary>Attached or inactive to destroyed, with the destroyed call when it had been created.</summary>
    Destroy,
}
