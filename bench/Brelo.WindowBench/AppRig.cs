using System.Globalization;
using Brelo.Client;
using Brelo.Protocol;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Logging;
using Brelo.Runtime.Preferences;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.WindowBench;

/// <summary>
/// The app's own scene against the in-process server, signed up with one household of seeded tasks and completions.
/// The set-up runs frames by hand; a window host may take over afterwards.
/// </summary>
internal sealed class AppRig : IDisposable
{
    public static readonly RectF Window = new(0, 0, BreloScene.Width, BreloScene.Height);

    private readonly string configDir = Directory.CreateTempSubdirectory("brelo-bench-").FullName;

    public AppRig()
    {
        Log.WriteToConsole = false;
        PreferenceStore.Current = new FilePreferenceStore(configDir);
        Scene = new Scene();
        Server = new InProcessServer(Scene);
        Refs = BreloScene.Build(Scene, new BreloSceneSettings(), Server.Transport);
        Settle();
    }

    public Scene Scene { get; }

    public InProcessServer Server { get; }

    public BreloSceneRefs Refs { get; }

    public TaskScreensRefs Tasks => Refs.Tasks;

    /// <summary>Signs up, creates a household with <paramref name="tasks"/> tasks and <paramref name="events"/> completions.</summary>
    public AppRig SignUpWithHousehold(int tasks, int events = 0)
    {
        Refs.Login.NameInput.Text = "Banc";
        Click(Refs.Login.SigninButton);
        Refs.House.CreateFoyerNameInput.Text = "Foyer du banc";
        Click(Refs.House.CreateFoyerButton);
        if (!UserSession.IsLoggedIn || !FoyerSession.HasCurrentFoyer)
        {
            throw new InvalidOperationException("Inscription ou création du foyer impossible.");
        }
        var ids = new List<int>(tasks);
        for (var i = 0; i < tasks; i++)
        {
            var created = Ask(new TaskRequest
            {
                Type = TaskRequestType.CreateTask,
                FoyerId = FoyerSession.CurrentFoyerId,
                Nom = string.Create(CultureInfo.InvariantCulture, $"Tâche n° {i + 1}"),
                NewPoints = (i % 7) + 1,
            });
            ids.Add(created.ResultTaskId);
        }
        for (var i = 0; i < events; i++)
        {
            Ask(new TaskRequest { Type = TaskRequestType.LogEvent, TaskId = ids[i % ids.Count] });
        }
        return this;
    }

    /// <summary>Picks the household from the household list, as the user does, and waits for the task list.</summary>
    public void PickHousehold()
    {
        Click(Refs.House.MyFoyersButton);
        Click(PickButton());
    }

    /// <summary>The pick button of the one household in the shown household list.</summary>
    public Button PickButton() =>
        Refs.FoyerList.Controller.SpawnedItems[0].FindChild("Panel")!.FindChild("Button")!.GetComponent<Button>()!;

    /// <summary>Task rows on screen (built and not being destroyed).</summary>
    public int TaskRows() => LiveChildren(Tasks.TasksContainer);

    public static int LiveChildren(SceneObject container)
    {
        var n = 0;
        foreach (var child in container.Children)
        {
            if (!child.IsDestroyPending && !child.IsDestroyed)
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>Clicks, then runs frames until nothing waits and lays the scene out, as the window would.</summary>
    public void Click(Button button)
    {
        if (!button.Click())
        {
            throw new InvalidOperationException($"Le bouton {button.Owner.Name} refuse le clic.");
        }
        Settle();
    }

    public void Settle()
    {
        Scene.RunUntilIdle();
        LayoutEngine.Arrange(Scene, Window);
    }

    public void Dispose()
    {
        PreferenceStore.Current = null;
        UserSession.Clear();
        FoyerSession.Clear();
        Directory.Delete(configDir, recursive: true);
    }

    private TaskResponse Ask(TaskRequest request)
    {
        var response = Server.State.Answer(UserSession.UserId, request);
        return response.Success ? response : throw new InvalidOperationException(response.Error);
    }
}
