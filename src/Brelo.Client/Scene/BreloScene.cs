using System.Security.Cryptography.X509Certificates;
using Brelo.Client.Networking;
using Brelo.Networking;
using Brelo.Runtime.Input;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client;

/// <summary>
/// Builds the app's scene. The order matters: the networking manager with its transport exists before any service
/// is active; <see cref="NetworkBootstrap"/> is created before the sign-in screen becomes active; every service and
/// the sign-in screen are active before the connection is reported (on the bootstrap's first frame, after this
/// build); the household screen's component lies outside its connected panel so that it hears the sign-in.
/// </summary>
public static class BreloScene
{
    /// <summary>The window size the layout is drawn for (portrait).</summary>
    public const int Width = 480;

    public const int Height = 854;

    /// <summary>
    /// Builds the scene under <paramref name="scene"/>'s root. <paramref name="transport"/> replaces the WebSocket/TLS
    /// transport (tests give a scripted one).
    /// </summary>
    public static BreloSceneRefs Build(Scene scene, BreloSceneSettings settings, ClientTransport? transport = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(settings);

        var network = new SceneObject("NetworkManager");
        var netLink = network.AddComponent<NetLink>();
        if (transport is not null)
        {
            network.AddComponent(transport);
        }
        else if (settings.AuthorityCertificatePath is { } authority)
        {
            // First on the object, so the manager drives it; it forwards to the socket transport after it.
            network.AddComponent(new AuthorityTrustingTransport { Authority = X509CertificateLoader.LoadCertificateFromFile(authority) });
            network.AddComponent<WebSocketTlsTransport>();
        }
        else
        {
            network.AddComponent<WebSocketTlsTransport>();
        }
        network.SetParent(scene.Root);

        var bootstrapObject = new SceneObject("NetworkBootstrap");
        var bootstrap = bootstrapObject.AddComponent<NetworkBootstrap>();
        if (settings.Host is { } host)
        {
            bootstrap.serverHostname = host;
        }
        if (settings.Port is { } port)
        {
            bootstrap.serverPort = port;
        }
        if (settings.Path is { } path)
        {
            bootstrap.serverPath = path;
        }
        bootstrapObject.SetParent(scene.Root);

        var services = new SceneObject("Services");
        var userService = services.AddComponent<UserNetworkService>();
        var foyerService = services.AddComponent<FoyerNetworkService>();
        var taskService = services.AddComponent<TaskNetworkService>();
        services.SetParent(scene.Root);

        var screens = new SceneObject("Screens");
        screens.AddComponent<RectLayout>().Fill();
        screens.SetParent(scene.Root);

        var login = BuildLoginPanel(screens);
        var house = BuildHouseScreen(screens, login.Panel, out var foyerListHolder, out var monFoyerHolder);
        var foyerList = BuildFoyerListPanel(screens, foyerListHolder);
        var monFoyer = BuildMonFoyerPanel(screens, monFoyerHolder);
        foyerList.Controller.monFoyerPanel = monFoyer.Panel;
        var tasks = TaskScreensBuilder.Build(screens, monFoyer);

        // Drawn last, so the sign-in panel covers the others whenever it is shown.
        login.Panel.MoveToEnd();

        return new BreloSceneRefs
        {
            NetLink = netLink,
            Bootstrap = bootstrap,
            UserService = userService,
            FoyerService = foyerService,
            TaskService = taskService,
            Screens = screens,
            Login = login,
            House = house,
            FoyerList = foyerList,
            MonFoyer = monFoyer,
            Tasks = tasks,
        };
    }

    private static BreloSceneRefs.LoginRefs BuildLoginPanel(SceneObject screens)
    {
        var panel = UiKit.Panel("LoginPanel", null);
        UiKit.Filler("Haut", panel, 0.5f);
        UiKit.Label("Titre", panel, "Brelo", size: 44, height: 56, bold: true, color: UiKit.Primary, alignment: HorizontalAlignment.Center);
        UiKit.Label("SousTitre", panel, "Les tâches du foyer, partagées.", size: 18, height: 28, color: UiKit.Muted,
            alignment: HorizontalAlignment.Center);
        // Three lines: a connection failure's reason can be long.
        var status = UiKit.Label("Statut", panel, string.Empty, size: 16, height: 64, color: UiKit.Secondary, alignment: HorizontalAlignment.Center);

        var signUp = UiKit.Section("CreationCompte", panel);
        UiKit.Label("Titre", signUp, "Nouveau ? Crée ton compte", size: 18, bold: true);
        var nameInput = UiKit.Input("NomInput", signUp, "Ton prénom ou pseudo", InputLimits.RequestText);
        var signinButton = UiKit.HoldOff(UiKit.Button("CreerCompteButton", signUp, "Créer mon compte"));
        FormButtons.Declare(signUp, defaultButton: signinButton);

        var signIn = UiKit.Section("ConnexionId", panel);
        UiKit.Label("Titre", signIn, "Déjà un compte ? Ton ID de connexion", size: 18, bold: true);
        var tokenInput = UiKit.Input("TokenInput", signIn, "ID de connexion", InputLimits.RequestText);
        var loginButton = UiKit.HoldOff(UiKit.Button("ConnexionButton", signIn, "Se connecter", UiKit.Secondary));
        FormButtons.Declare(signIn, defaultButton: loginButton);
        UiKit.Filler("Bas", panel);

        var manager = panel.AddComponent<LoginManager>();
        manager.tokenInput = tokenInput;
        manager.loginButton = loginButton;
        manager.nameInput = nameInput;
        manager.signinButton = signinButton;
        manager.statusText = status;
        manager.loginPanel = panel;
        // The user id is shown on the household screen, set by the caller once that screen exists.
        panel.SetParent(screens);
        return new BreloSceneRefs.LoginRefs(panel, manager, tokenInput, loginButton, nameInput, signinButton, status);
    }

    private static BreloSceneRefs.HouseRefs BuildHouseScreen(SceneObject screens, SceneObject loginPanel,
        out SceneObject foyerListPanel, out SceneObject monFoyerPanel)
    {
        var connected = UiKit.Panel("ConnectedPanel", null);
        var header = UiKit.Row("EnTete", connected, 40);
        UiKit.Label("Titre", header, "Brelo", size: 28, height: 40, bold: true, color: UiKit.Primary);
        var userId = UiKit.Label("UserIdText", header, string.Empty, size: 15, height: 40, color: UiKit.Muted, alignment: HorizontalAlignment.Right);
        // Four lines: the join code comes last, after the household's name, and must not be cut off.
        var status = UiKit.Label("Statut", connected, string.Empty, size: 16, height: 84, color: UiKit.Secondary);

        var create = UiKit.Section("CreerFoyer", connected);
        UiKit.Label("Titre", create, "Créer un foyer", size: 18, bold: true);
        var createInput = UiKit.Input("NomFoyerInput", create, "Nom du foyer", InputLimits.RequestText);
        var createButton = UiKit.HoldOff(UiKit.Button("CreerFoyerButton", create, "Créer le foyer"));
        FormButtons.Declare(create, defaultButton: createButton);

        var join = UiKit.Section("RejoindreFoyer", connected);
        UiKit.Label("Titre", join, "Rejoindre un foyer", size: 18, bold: true);
        var joinInput = UiKit.Input("CodeFoyerInput", join, "Code du foyer", InputLimits.RequestText);
        var joinButton = UiKit.HoldOff(UiKit.Button("RejoindreFoyerButton", join, "Rejoindre"));
        FormButtons.Declare(join, defaultButton: joinButton);

        var myFoyersButton = UiKit.Button("MesFoyersButton", connected, "Mes foyers", UiKit.Secondary);
        UiKit.Filler("Espace", connected);
        var logoutButton = UiKit.Button("DeconnexionButton", connected, "Se déconnecter", UiKit.Danger);

        foyerListPanel = UiKit.Panel("MyFoyersPanel", null);
        monFoyerPanel = UiKit.Panel("MonFoyerPanel", null);

        // Outside the connected panel, which it hides while nobody is signed in.
        var holder = new SceneObject("HouseConnection");
        var manager = holder.AddComponent<HouseConnectionManager>();
        manager.connectedPanel = connected;
        manager.loginPanel = loginPanel;
        manager.myFoyersPanel = foyerListPanel;
        manager.createFoyerNameInput = createInput;
        manager.createFoyerButton = createButton;
        manager.joinFoyerCodeInput = joinInput;
        manager.joinFoyerButton = joinButton;
        manager.myFoyersButton = myFoyersButton;
        manager.logoutButton = logoutButton;
        manager.statusText = status;
        holder.SetParent(screens);
        connected.SetParent(screens);

        loginPanel.GetComponent<LoginManager>()!.userIdText = userId;
        return new BreloSceneRefs.HouseRefs(manager, connected, createInput, createButton, joinInput, joinButton,
            myFoyersButton, logoutButton, status, userId);
    }

    private static BreloSceneRefs.FoyerListRefs BuildFoyerListPanel(SceneObject screens, SceneObject panel)
    {
        // Hidden until the my-households button: each activation reloads the list.
        panel.SetActive(false);
        UiKit.Label("Titre", panel, "Mes foyers", size: 28, height: 40, bold: true, color: UiKit.Primary);
        // Two lines in a narrow window.
        UiKit.Label("Aide", panel, "Choisis le foyer dont tu veux voir les tâches.", size: 16, height: 44, color: UiKit.Muted);
        var container = UiKit.ScrollFill("FoyersContainer");
        container.SetParent(panel);
        var back = UiKit.Button("RetourButton", panel, "Retour", UiKit.Secondary);
        PanelCloseButton.Attach(panel, back);

        var template = BuildFoyerItemTemplate();
        var controller = panel.AddComponent<FoyerListController>();
        controller.foyerItemTemplate = template;
        controller.foyersContainer = container;
        panel.SetParent(screens);
        return new BreloSceneRefs.FoyerListRefs(panel, controller, container, template, back);
    }

    /// <summary>The detached item template: "Panel" holds "Button" (with its label) and "foyerID".</summary>
    private static SceneObject BuildFoyerItemTemplate()
    {
        var item = UiKit.Stacked("FoyerItem", 92);
        // Room on the right for the list's scroll thumb, so that it never runs over the cards.
        var panel = UiKit.CardPanel(item, 0, 6, 10, 6);
        var button = UiKit.Button("Button", panel, string.Empty);
        button.Owner.GetComponent<RectLayout>()!.Fill(12, 10, 12, 30);
        var code = new SceneObject("foyerID");
        code.AddComponent<RectLayout>().Fill(16, 50, 12, 4);
        code.AddComponent(new TextLabel { FontSize = 15, Color = UiKit.Muted, WordWrap = false });
        code.SetParent(panel);
        return item;
    }

    private static BreloSceneRefs.MonFoyerRefs BuildMonFoyerPanel(SceneObject screens, SceneObject panel)
    {
        panel.SetActive(false);
        var header = UiKit.Row("EnTete", panel, 44);
        var back = UiKit.Button("RetourButton", header, "Retour", UiKit.Secondary, height: 44);
        UiKit.FixedWidth(back, 110);
        var title = UiKit.Label("Titre", header, "Mon foyer", size: 26, height: 44, bold: true, color: UiKit.Primary);
        var toolbar = UiKit.Row("Toolbar", panel, UiKit.ButtonHeight);
        // As tall as its list and form need, and more when the window has room.
        var content = UiKit.Stacked("Content");
        content.AddComponent(new LayoutHints { FlexibleHeight = 1 });
        content.AddComponent(new VerticalStack { Spacing = UiKit.Spacing });
        content.SetParent(panel);
        PanelCloseButton.Attach(panel, back);
        panel.SetParent(screens);
        return new BreloSceneRefs.MonFoyerRefs(panel, title, content, toolbar, back);
    }
}
