namespace Brelo.Runtime.Settings;

/// <summary>The header that a scene editor shows above a component setting.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class SettingHeaderAttribute(string header) : Attribute
{
    /// <summary>The header text.</summary>
    public string Header { get; } = header;
}
