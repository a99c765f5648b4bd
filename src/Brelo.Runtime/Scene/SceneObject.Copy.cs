using System.Collections;

namespace Brelo.Runtime.Scene;

public sealed partial class SceneObject
{
    /// <summary>
    /// Copies <paramref name="template"/> and its subtree, with each component's state, under <paramref name="parent"/>
    /// as its last child. References between objects and components inside the copied subtree are remapped to the copy,
    /// lists and arrays held by components get their own copy, and listeners (delegate fields, event backing fields
    /// included) are not copied. The local placement is kept, now relative to the parent. The template may be detached.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(parent);
        ObjectDisposedException.ThrowIf(template.IsDestroyed, template);
        ObjectDisposedException.ThrowIf(parent.IsDestroyed, parent);
        if (template.IsSceneRoot)
        {
            throw new InvalidOperationException("La racine de la scène ne se copie pas.");
        }
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(template, map);
        foreach (var pair in map)
        {
            if (pair.Value is Component clone)
            {
                Remap(clone, map);
            }
        }
        copy.SetParent(parent);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name) { ActiveSelf = source.ActiveSelf };
        map[source] = copy;
        foreach (var component in source.components)
        {
            var clone = component.CloneForCopy();
            clone.Attach(copy);
            copy.components.Add(clone);
            map[component] = clone;
        }
        foreach (var child in source.Children)
        {
            var childCopy = CopyTree(child, map);
            childCopy.Parent = copy;
            copy.AppendChild(childCopy);
        }
        return copy;
    }

    private static void Remap(Component clone, Dictionary<object, object> map)
    {
        foreach (var field in clone.Kind.CopiedFields)
        {
            if (typeof(Delegate).IsAssignableFrom(field.FieldType))
            {
                field.SetValue(clone, null);
                continue;
            }
            var value = field.GetValue(clone);
            switch (value)
            {
                case null:
                    break;
                case SceneObject or Component when map.TryGetValue(value, out var mapped):
                    field.SetValue(clone, mapped);
                    break;
                case Array array:
                    field.SetValue(clone, RemapItems((IList)array.Clone(), map));
                    break;
                case IList list when list.GetType().IsGenericType && list.GetType().GetGenericTypeDefinition() == typeof(List<>):
                    var own = (IList)Activator.CreateInstance(list.GetType(), list)!;
                    field.SetValue(clone, RemapItems(own, map));
                    break;
                default:
                    break;
            }
        }
    }

    private static IList RemapItems(IList items, Dictionary<object, object> map)
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is { } item && map.TryGetValue(item, out var mapped))
            {
                items[i] = mapped;
            }
        }
        return items;
    }
}
