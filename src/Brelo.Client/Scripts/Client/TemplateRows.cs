using Brelo.Runtime.Scene;

namespace Brelo.Client;

/// <summary>Builds and clears the rows that the lists and panels keep track of.</summary>
internal static class TemplateRows
{
    /// <summary>Destroys every row of <paramref name="rows"/> (at the end of the frame) and empties the list.</summary>
    public static void DestroyAll(List<SceneObject> rows)
    {
        foreach (var row in rows)
        {
            row.Destroy();
        }
        rows.Clear();
    }

    /// <summary>
    /// Copies <paramref name="template"/> as the last child of <paramref name="container"/>, attaches a new view and
    /// sets it up. A copy whose set-up fails is destroyed before the error goes on: the caller never tracks it, so it
    /// must not outlive the refresh that made it.
    /// </summary>
    public static SceneObject Spawn<TView>(SceneObject template, SceneObject container, Action<TView> setup)
        where TView : Component, new()
    {
        var row = SceneObject.Instantiate(template, container);
        var view = row.AddComponent<TView>();
        try
        {
            setup(view);
        }
        catch
        {
            row.Destroy();
            throw;
        }
        return row;
    }
}
