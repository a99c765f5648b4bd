using System.Reflection;

namespace Brelo.Runtime.Scene;

public sealed partial class SceneObject
{
    /// <summary>
    /// Copies <paramref name="template"/> and its subtree, with each component's state, under <paramref name="parent"/>
    /// as its last child. References between objects and components inside the copied subtree are remapped to the copy;
    /// listeners added in code (delegate fields) are not copied. The local placement is kept, now relative to the parent.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(parent);
        var objectMap = new Dictionary<SceneObject, SceneObject>(ReferenceEqualityComparer.Instance);
        var componentMap = new Dictionary<Component, Component>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(template, objectMap, componentMap);
        foreach (var clone in componentMap.Values)
        {
            Remap(clone, objectMap, componentMap);
        }
        copy.SetParent(parent);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, Dictionary<SceneObject, SceneObject> objectMap, Dictionary<Component, Component> componentMap)
    {
        var copy = new SceneObject(source.Name) { ActiveSelf = source.ActiveSelf };
        objectMap[source] = copy;
        foreach (var component in source.components)
        {
            var clone = component.CloneForCopy();
            clone.Attach(copy);
            copy.components.Add(clone);
            componentMap[component] = clone;
        }
        foreach (var child in source.children)
        {
            var childCopy = CopyTree(child, objectMap, componentMap);
            childCopy.Parent = copy;
            copy.children.Add(childCopy);
        }
        return copy;
    }

    private static void Remap(Component clone, Dictionary<SceneObject, SceneObject> objectMap, Dictionary<Component, Component> componentMap)
    {
        for (var type = clone.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (typeof(Delegate).IsAssignableFrom(field.FieldType))
                {
                    field.SetValue(clone, null);
                }
                else if (field.GetValue(clone) is SceneObject obj && objectMap.TryGetValue(obj, out var mappedObj))
                {
                    field.SetValue(clone, mappedObj);
                }
                else if (field.GetValue(clone) is Component comp && componentMap.TryGetValue(comp, out var mappedComp))
                {
                    field.SetValue(clone, mappedComp);
                }
            }
        }
    }
}
