using System.Collections.Concurrent;
using System.Reflection;

namespace Brelo.Runtime.Scene;

/// <summary>
/// What a component kind overrides of the lifecycle calls, looked up once per kind: the runtime skips the calls a kind
/// leaves empty (a list of ten thousand rows holds hundreds of thousands of layout and widget components).
/// </summary>
internal sealed class ComponentKind
{
    private static readonly ConcurrentDictionary<Type, ComponentKind> Kinds = new();

    private ComponentKind(Type type)
    {
        OnCreated = Overrides(type, "OnCreated");
        OnActivated = Overrides(type, "OnActivated");
        OnFirstFrame = Overrides(type, "OnFirstFrame");
        OnDeactivated = Overrides(type, "OnDeactivated");
        OnDestroyed = Overrides(type, "OnDestroyed");
        OnFrame = Overrides(type, "OnFrame");
        CopiedFields = FieldsToRemap(type);
    }

    public bool OnCreated { get; }

    public bool OnActivated { get; }

    public bool OnFirstFrame { get; }

    public bool OnDeactivated { get; }

    public bool OnDestroyed { get; }

    public bool OnFrame { get; }

    /// <summary>The fields a template copy must remap or clear: references and listeners, never numbers or texts.</summary>
    public FieldInfo[] CopiedFields { get; }

    public static ComponentKind Of(Type type) => Kinds.GetOrAdd(type, static t => new ComponentKind(t));

    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    private static FieldInfo[] FieldsToRemap(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.FieldType.IsValueType && field.FieldType != typeof(string))
                {
                    fields.Add(field);
                }
            }
        }
        return [.. fields];
    }
}
