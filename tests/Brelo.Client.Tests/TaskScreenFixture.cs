using Brelo.Networking;
using Brelo.Protocol;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client.Tests;

/// <summary>
/// A small headless scene for the task screens: the networking manager over a scripted transport, the real task
/// service, a scripted server and a fake clock. Screens are built under <see cref="Screen"/> with the templates below.
/// </summary>
internal sealed class TaskScreenFixture : HeadlessScene, IDisposable
{
    public const int FoyerId = 12;

    public TaskScreenFixture(bool connect = true, bool withFoyer = true)
    {
        var network = new SceneObject("NetworkManager");
        network.AddComponent<NetLink>();
        network.AddComponent(Transport);
        network.SetParent(Scene.Root);
        Service = new SceneObject("Services", Scene.Root).AddComponent<TaskNetworkService>();
        Server = new ScriptedServer(Transport, Scene);
        Screen = new SceneObject("Screen", Scene.Root);
        OnMainThread(() =>
        {
            NetLink.Current!.StartClient();
            if (connect)
            {
                Transport.Connect(7);
            }
        });
        if (withFoyer)
        {
            FoyerSession.SetCurrentFoyer(FoyerId, "Coloc");
        }
    }

    public ScriptedServer Server { get; }

    public TaskNetworkService Service { get; }

    /// <summary>The parent of the screens that a test builds.</summary>
    public SceneObject Screen { get; }

    public List<TaskRequest> Requests => Server.TaskRequests;

    /// <summary>Hides and shows an object, which runs the deactivation and activation of its components.</summary>
    public void Reactivate(SceneObject obj)
    {
        obj.SetActive(false);
        obj.SetActive(true);
        Idle();
    }

    /// <summary>Places a component's object, built detached with its fields set, under the screen and runs its activation.</summary>
    public T Place<T>(T component)
        where T : Component
    {
        component.Owner.SetParent(Screen);
        Idle();
        return component;
    }

    public TaskListController NewList(SceneObject? template = null)
    {
        var obj = new SceneObject("TaskList");
        var list = obj.AddComponent<TaskListController>();
        list.taskItemTemplate = template ?? TaskRowTemplate();
        list.tasksContainer = new SceneObject("TasksContainer", obj);
        return list;
    }

    public TaskHistoryPopupController NewPopup(bool withOptional = true, SceneObject? template = null)
    {
        var root = new SceneObject("HistoryPopup");
        var popup = root.AddComponent<TaskHistoryPopupController>();
        popup.eventsContainer = new SceneObject("EventsContainer", root, typeof(VerticalStack));
        popup.historyItemTemplate = template ?? HistoryRowTemplate();
        if (withOptional)
        {
            popup.popupRoot = root;
            popup.titleText = new SceneObject("Titre", root).AddComponent<TextLabel>();
            popup.closeButton = new SceneObject("Fermer", root).AddComponent<Button>();
        }
        return popup;
    }

    /// <summary>A detached task row template; <paramref name="omit"/> names children of "Panel" left out.</summary>
    public static SceneObject TaskRowTemplate(params string[] omit)
    {
        var row = new SceneObject("TaskItem");
        var panel = new SceneObject("Panel", row);
        foreach (var name in new[] { "TaskNameTxt", "taskPoint" }.Except(omit))
        {
            new SceneObject(name, panel).AddComponent<TextLabel>();
        }
        foreach (var name in new[] { "Done", "+1 btn (1)", "-1 btn (1)", "OK (1)" }.Except(omit))
        {
            new SceneObject(name, panel).AddComponent<Button>();
        }
        return row;
    }

    /// <summary>A detached history row template; <paramref name="omit"/> names children of "Panel" left out.</summary>
    public static SceneObject HistoryRowTemplate(params string[] omit)
    {
        var row = new SceneObject("HistoryItem");
        var panel = new SceneObject("Panel", row);
        foreach (var name in new[] { "Utilisateur", "Tache", "Points", "Date" }.Except(omit))
        {
            new SceneObject(name, panel).AddComponent<TextLabel>();
        }
        if (!omit.Contains("Annuler"))
        {
            new SceneObject("Annuler", panel).AddComponent<Button>();
        }
        return row;
    }

    public static TaskResponse Ok() => new() { Success = true };

    public static TaskResponse Refused(string error) => new() { Success = false, Error = error };

    public static TaskResponse TaskList(params (int Id, string Nom, int Points)[] tasks) =>
        new() { Success = true, Tasks = [.. tasks.Select(t => new TaskDto { Id = t.Id, Nom = t.Nom, Points = t.Points })] };

    public static TaskEventDto Event(int id, int taskId = 1, string user = "Lea", string task = "Vaisselle", int points = 3, long at = 0) =>
        new() { Id = id, TaskId = taskId, UtilisateurNom = user, TaskNom = task, TaskPoints = points, FaitLeUnix = at };

    /// <summary>A page of events numbered from <paramref name="firstId"/>.</summary>
    public static TaskResponse Page(int firstId, int count, bool hasMore) =>
        new() { Success = true, HasMore = hasMore, Events = [.. Enumerable.Range(firstId, count).Select(i => Event(i, taskId: 100 + i))] };

    public void Dispose() => EndSessions();
}
