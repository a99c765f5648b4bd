namespace Brelo.Runtime.Settings;

/// <summary>The tooltip that a scene editor shows for a component setting.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class SettingTooltipAttribute(string tooltip) : Attribute
{
    /// <summary>The tooltip text.</summary>
    public string Tooltip { get; } = tooltip;
}
