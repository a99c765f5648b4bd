namespace Brelo.Client.Tests;

internal static class Completed
{
    /// <summary>The value of a result that must already be there; nothing here ever waits.</summary>
    public static T Value<T>(Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully, "le résultat n'est pas encore là");
        return task.Result;
    }
}
