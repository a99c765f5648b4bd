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
        var map = CopyMap.Rent();
        try
        {
            var copy = CopyTree(template, map);
            for (var i = 0; i < map.Count; i++)
            {
                if (map.CloneAt(i) is Component clone)
                {
                    Remap(clone, map);
                }
            }
            copy.SetParent(parent);
            return copy;
        }
        finally
        {
            map.Return();
        }
    }

    private static SceneObject CopyTree(SceneObject source, CopyMap map)
    {
        var copy = new SceneObject(source.Name, source.components.Count) { ActiveSelf = source.ActiveSelf };
        map.Add(source, copy);
        foreach (var component in source.components)
        {
            var clone = component.CloneForCopy();
            clone.Attach(copy);
            copy.components.Add(clone);
            map.Add(component, clone);
        }
        foreach (var child in source.Children)
        {
            var childCopy = CopyTree(child, map);
            childCopy.Parent = copy;
            copy.AppendChild(childCopy);
        }
        return copy;
    }

    private static void Remap(Component clone, CopyMap map)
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

    private static IList RemapItems(IList items, CopyMap map)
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

    /// <summary>
    /// What each object and component of a template became in its copy. A row template holds a few dozen entries and
    /// only a few references to look up, so a scan beats hashing; a large subtree gets a table. Reused between copies.
    /// </summary>
    private sealed class CopyMap
    {
        private const int ScanLimit = 64;

        [ThreadStatic]
        private static CopyMap? spare;

        private readonly List<object> sources = [];
        private readonly List<object> clones = [];
        private Dictionary<object, object>? table;

        public int Count => sources.Count;

        public static CopyMap Rent()
        {
            var map = spare ?? new CopyMap();
            spare = null;
            return map;
        }

        public void Return()
        {
            sources.Clear();
            clones.Clear();
            table = null;
            spare = this;
        }

        public void Add(object source, object clone)
        {
            sources.Add(source);
            clones.Add(clone);
        }

        public object CloneAt(int index) => clones[index];

        public bool TryGetValue(object source, out object clone)
        {
            if (sources.Count <= ScanLimit)
            {
                for (var i = 0; i < sources.Count; i++)
                {
                    if (ReferenceEquals(sources[i], source))
                    {
                        clone = clones[i];
                        return true;
                    }
                }
                clone = null!;
                return false;
            }
            if (table is null)
            {
                table = new Dictionary<object, object>(sources.Count, ReferenceEqualityComparer.Instance);
                for (var i = 0; i < sources.Count; i++)
                {
                    table[sources[i]] = clones[i];
                }
            }
            return table.TryGetValue(source, out clone!);
        }
    }
}
