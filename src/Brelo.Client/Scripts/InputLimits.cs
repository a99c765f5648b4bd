namespace Brelo.Client;

/// <summary>
/// The length that the text inputs of the sign-in and household forms keep to, so that every typed text fits in its
/// request (the task form keeps its own limits).
/// </summary>
public static class InputLimits
{
    /// <summary>
    /// Most UTF-16 units of a name, login ID or join code: a user or household request carries 13 bytes plus two
    /// per unit of its texts and must fit in 2048 bytes, and each of these requests carries only one text.
    /// </summary>
    public const int RequestText = 1017;
}
