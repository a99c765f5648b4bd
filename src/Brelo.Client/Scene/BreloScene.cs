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

        // The banner of a failed connection stands above whatever panel is open and pushes it down.
        var screens = new SceneObject("Screens");
        screens.AddComponent<RectLayout>().Fill();
        screens.AddComponent(new VerticalStack());
        screens.SetParent(scene.Root);
        var banner = BuildConnectionBanner(screens);
        var panels = UiKit.Stacked("Panels", 0);
        panels.GetComponent<LayoutHints>()!.FlexibleHeight = 1;
        panels.SetParent(screens);

        var account = BuildAccountScreen(panels, out var accountPanels, out var loginStatus, out var houseStatus);
        var login = BuildLoginPanel(accountPanels, loginStatus);
        var house = BuildHouseScreen(panels, accountPanels, login.Panel, houseStatus, out var foyerListHolder, out var monFoyerHolder);
        // Drawn last of the account screens, so that it covers the household screen whenever it is shown.
        login.Panel.MoveToEnd();
        var foyerList = BuildFoyerListPanel(panels, foyerListHolder);
        var monFoyer = BuildMonFoyerPanel(panels, monFoyerHolder);
        foyerList.Controller.monFoyerPanel = monFoyer.Panel;
        var tasks = TaskScreensBuilder.Build(panels, monFoyer);

        return new BreloSceneRefs
        {
            NetLink = netLink,
            Bootstrap = bootstrap,
            UserService = userService,
            FoyerService = foyerService,
            TaskService = taskService,
            Screens = screens,
            Banner = banner,
            Account = account,
            Login = login,
            House = house,
            FoyerList = foyerList,
            MonFoyer = monFoyer,
            Tasks = tasks,
        };
    }

    /// <summary>
    /// The banner hidden above every panel, and the component outside it that shows it once the connection fails
    /// (on the screens' own object, which stays active).
    /// </summary>
    private static BreloSceneRefs.BannerRefs BuildConnectionBanner(SceneObject screens)
    {
        var banner = UiKit.Stacked("ConnexionPerdue");
        banner.AddComponent(new Image { Color = UiKit.Alert, BlocksInput = true });
        banner.AddComponent(new VerticalStack { PaddingLeft = UiKit.Padding, PaddingRight = UiKit.Padding, PaddingTop = 8, PaddingBottom = 8 });
        // The reason says what to check, and what to do follows it.
        var text = UiKit.StatusLabel("Texte", banner, size: 15, maxLines: 5);
        (text.Bold, text.Color) = (true, Rgba.White);
        banner.SetActive(false);
        banner.SetParent(screens);
        var component = screens.AddComponent<ConnectionBanner>();
        component.bannerPanel = banner;
        component.bannerText = text;
        return new BreloSceneRefs.BannerRefs(component, banner, text);
    }

    /// <summary>
    /// The sign-in and household screens share one place: their two status lines on top, seen from both, so that
    /// the greeting of a sign-in and the word of a sign-out reach the screen that follows; the panels below.
    /// </summary>
    private static BreloSceneRefs.AccountRefs BuildAccountScreen(SceneObject panels, out SceneObject accountPanels,
        out TextLabel loginStatus, out TextLabel houseStatus)
    {
        var account = new SceneObject("AccountScreens");
        account.AddComponent<RectLayout>().Fill();
        account.AddComponent(new Image { Color = UiKit.Background, BlocksInput = true });
        account.AddComponent(new VerticalStack());
        var margin = UiKit.Stacked("Marge");
        margin.AddComponent(new VerticalStack { PaddingLeft = UiKit.Padding, PaddingRight = UiKit.Padding, PaddingTop = 12 });
        margin.SetParent(account);
        var statuses = UiKit.Stacked("Statuts");
        statuses.AddComponent(new Image { Color = UiKit.Card, CornerRadius = 12, BlocksInput = false });
        statuses.AddComponent(new VerticalStack { PaddingLeft = 14, PaddingRight = 14, PaddingTop = 8, PaddingBottom = 8, Spacing = 2 });
        statuses.SetParent(margin);
        // As high as their text (a connection failure's reason can be long, and the join code comes last); each line
        // goes while empty. The household's keeps two lines at least, so that its usual texts leave its buttons in place.
        loginStatus = UiKit.StatusLabel("StatutConnexion", statuses, size: 15, maxLines: 4, alignment: HorizontalAlignment.Center);
        houseStatus = UiKit.StatusLabel("StatutFoyer", statuses, size: 15, maxLines: 6, alignment: HorizontalAlignment.Center, minLines: 2);
        houseStatus.VerticalAlignment = VerticalAlignment.Top;
        accountPanels = UiKit.Stacked("AccountPanels", 0);
        accountPanels.GetComponent<LayoutHints>()!.FlexibleHeight = 1;
        accountPanels.SetParent(account);
        account.SetParent(panels);
        return new BreloSceneRefs.AccountRefs(account, loginStatus, houseStatus);
    }

    private static BreloSceneRefs.LoginRefs BuildLoginPanel(SceneObject accountPanels, TextLabel status)
    {
        var panel = AccountPanel("LoginPanel");
        UiKit.Filler("Haut", panel, 0.5f);
        UiKit.Label("Titre", panel, "Brelo", size: 44, height: 56, bold: true, color: UiKit.Primary, alignment: HorizontalAlignment.Center);
        UiKit.Label("SousTitre", panel, "Les tâches du foyer, partagées.", size: 18, height: 28, color: UiKit.Muted,
            alignment: HorizontalAlignment.Center);

        var signUp = UiKit.Section("CreationCompte", panel);
        UiKit.Label("Titre", signUp, "Nouveau ? Crée ton compte", size: 18, bold: true);
        var nameInput = UiKit.Input("NomInput", signUp, "Ton prénom ou pseudo", InputLimits.RequestText);
        var signinButton = UiKit.HoldOff(UiKit.Button("CreerCompteButton", signUp, "Créer mon compte"));
        FormButtons.Declare(signUp, defaultButton: signinButton);

        var signIn = UiKit.Section("ConnexionId", panel);
        UiKit.Label("Titre", signIn, "Déjà un compte ? Ton ID de connexion", size: 18, bold: true);
        var tokenInput = UiKit.Input("TokenInput", signIn, "ID de connexion", InputLimits.RequestText);
        // The login ID is the account's secret: typed or pasted, it shows masked.
        tokenInput.Masked = true;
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
        panel.SetParent(accountPanels);
        return new BreloSceneRefs.LoginRefs(panel, manager, tokenInput, loginButton, nameInput, signinButton, status);
    }

    /// <summary>A panel of the account screens: the status lines above it give it its top margin.</summary>
    private static SceneObject AccountPanel(string name)
    {
        var panel = UiKit.Panel(name, null);
        panel.GetComponent<VerticalStack>()!.PaddingTop = 8;
        return panel;
    }

    private static BreloSceneRefs.HouseRefs BuildHouseScreen(SceneObject panels, SceneObject accountPanels, SceneObject loginPanel,
        TextLabel status, out SceneObject foyerListPanel, out SceneObject monFoyerPanel)
    {
        var connected = AccountPanel("ConnectedPanel");
        var header = UiKit.Row("EnTete", connected, 40);
        UiKit.Label("Titre", header, "Brelo", size: 28, height: 40, bold: true, color: UiKit.Primary);
        var userId = UiKit.Label("UserIdText", header, string.Empty, size: 15, height: 40, color: UiKit.Muted, alignment: HorizontalAlignment.Right);
        var loginId = BuildLoginIdCard(connected);

        var (createInput, createButton) = OneFieldForm(connected, ("CreerFoyer", "Créer un foyer", "NomEtCreer"),
            ("NomFoyerInput", "Nom du foyer"), ("CreerFoyerButton", "Créer le foyer"));
        var (joinInput, joinButton) = OneFieldForm(connected, ("RejoindreFoyer", "Rejoindre un foyer", "CodeEtRejoindre"),
            ("CodeFoyerInput", "Code du foyer"), ("RejoindreFoyerButton", "Rejoindre"));

        var actions = UiKit.Row("Actions", connected);
        var myFoyersButton = UiKit.Button("MesFoyersButton", actions, "Mes foyers", UiKit.Secondary);
        var logoutButton = UiKit.Button("DeconnexionButton", actions, "Se déconnecter", UiKit.Danger);
        UiKit.Filler("Espace", connected);
        connected.SetParent(accountPanels);
        var confirm = BuildLogoutConfirmation(accountPanels);

        foyerListPanel = UiKit.Panel("MyFoyersPanel", null);
        monFoyerPanel = UiKit.Panel("MonFoyerPanel", null);

        // Outside the connected panel, which it hides while nobody is signed in.
        var holder = new SceneObject("HouseConnection");
        var manager = holder.AddComponent<HouseConnectionManager>();
        manager.connectedPanel = connected;
        manager.loginPanel = loginPanel;
        manager.myFoyersPanel = foyerListPanel;
        manager.logoutConfirmPanel = confirm.Panel;
        manager.createFoyerNameInput = createInput;
        manager.createFoyerButton = createButton;
        manager.joinFoyerCodeInput = joinInput;
        manager.joinFoyerButton = joinButton;
        manager.myFoyersButton = myFoyersButton;
        manager.logoutButton = logoutButton;
        manager.confirmLogoutButton = confirm.ConfirmButton;
        manager.cancelLogoutButton = confirm.CancelButton;
        manager.statusText = status;
        holder.SetParent(panels);

        loginPanel.GetComponent<LoginManager>()!.userIdText = userId;
        return new BreloSceneRefs.HouseRefs(manager, connected, createInput, createButton, joinInput, joinButton,
            myFoyersButton, logoutButton, status, userId, loginId, confirm);
    }

    /// <summary>A titled section whose one row holds a field and the button that Enter in it presses.</summary>
    private static (TextInput Input, Button Button) OneFieldForm(SceneObject parent, (string Name, string Title, string Row) section,
        (string Name, string Placeholder) field, (string Name, string Text) button)
    {
        var form = UiKit.Section(section.Name, parent);
        UiKit.Label("Titre", form, section.Title, size: 18, bold: true);
        var row = UiKit.Row(section.Row, form, UiKit.InputHeight);
        var input = UiKit.Input(field.Name, row, field.Placeholder, InputLimits.RequestText);
        var send = UiKit.HoldOff(UiKit.Button(button.Name, row, button.Text, height: UiKit.InputHeight));
        UiKit.FixedWidth(send, 160);
        FormButtons.Declare(form, defaultButton: send);
        return (input, send);
    }

    /// <summary>The card that offers the login ID: hidden until asked for, then shown or copied.</summary>
    private static BreloSceneRefs.LoginIdRefs BuildLoginIdCard(SceneObject parent)
    {
        var card = UiKit.Section("IdConnexion", parent);
        UiKit.Label("Titre", card, "Ton ID de connexion, pour revenir", size: 16, height: 22, bold: true);
        // Two lines: a token of a few dozen characters wraps.
        var value = UiKit.Label("Valeur", card, string.Empty, size: 15, height: 40, color: UiKit.Ink);
        var row = UiKit.Row("Boutons", card, 40);
        var reveal = UiKit.Button("AfficherButton", row, "Afficher", UiKit.Secondary, height: 40);
        UiKit.FixedWidth(reveal, 120);
        var copy = UiKit.Button("CopierButton", row, "Copier", UiKit.Secondary, height: 40);
        UiKit.FixedWidth(copy, 110);
        var feedback = UiKit.Label("Retour", row, string.Empty, size: 14, height: 40, color: UiKit.Primary);
        var view = card.AddComponent<LoginIdView>();
        view.idText = value;
        view.revealButton = reveal;
        view.copyButton = copy;
        view.feedbackText = feedback;
        return new BreloSceneRefs.LoginIdRefs(view, value, reveal, copy, feedback);
    }

    /// <summary>The confirmation of a sign-out, over the household screen: what is lost, the login ID, then the choice.</summary>
    private static BreloSceneRefs.LogoutConfirmRefs BuildLogoutConfirmation(SceneObject accountPanels)
    {
        var panel = AccountPanel("ConfirmationDeconnexion");
        panel.SetActive(false);
        UiKit.Label("Titre", panel, "Se déconnecter ?", size: 28, height: 40, bold: true, color: UiKit.Primary);
        UiKit.Label("Explication", panel, LogoutWarning, size: 16, height: 68);
        var loginId = BuildLoginIdCard(panel);
        var choices = UiKit.Row("Choix", panel);
        var cancel = UiKit.Button("AnnulerButton", choices, "Annuler", UiKit.Secondary);
        var confirm = UiKit.Button("ConfirmerButton", choices, "Me déconnecter", UiKit.Danger);
        FormButtons.Declare(panel, cancelButton: cancel);
        UiKit.Filler("Espace", panel);
        panel.SetParent(accountPanels);
        return new BreloSceneRefs.LogoutConfirmRefs(panel, loginId, cancel, confirm);
    }

    /// <summary>What the sign-out confirmation says is lost.</summary>
    public const string LogoutWarning = "Pour revenir dans ce compte et dans ses foyers, il te faudra ton ID de connexion. "
        + "Sans lui, ils sont perdus pour de bon : personne ne peut te le redonner. Copie-le et garde-le avant de te déconnecter.";

    private static BreloSceneRefs.FoyerListRefs BuildFoyerListPanel(SceneObject panels, SceneObject panel)
    {
        // Hidden until the my-households button: each activation reloads the list.
        panel.SetActive(false);
        UiKit.Label("Titre", panel, "Mes foyers", size: 28, height: 40, bold: true, color: UiKit.Primary);
        // Two lines in a narrow window.
        UiKit.Label("Aide", panel, "Choisis le foyer dont tu veux voir les tâches.", size: 16, height: 44, color: UiKit.Muted);
        var status = UiKit.StatusLabel("Statut", panel);
        var container = UiKit.ScrollFill("FoyersContainer");
        container.SetParent(panel);
        var back = UiKit.Button("RetourButton", panel, "Retour", UiKit.Secondary);
        PanelCloseButton.Attach(panel, back);

        var template = BuildFoyerItemTemplate();
        var controller = panel.AddComponent<FoyerListController>();
        controller.foyerItemTemplate = template;
        controller.foyersContainer = container;
        controller.statusText = status;
        panel.SetParent(panels);
        return new BreloSceneRefs.FoyerListRefs(panel, controller, container, template, back, status);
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

    private static BreloSceneRefs.MonFoyerRefs BuildMonFoyerPanel(SceneObject panels, SceneObject panel)
    {
        panel.SetActive(false);
        var header = UiKit.Row("EnTete", panel, 44);
        var back = UiKit.Button("RetourButton", header, "Retour", UiKit.Secondary, height: 44);
        UiKit.FixedWidth(back, 110);
        var title = UiKit.Label("Titre", header, CurrentFoyerTitle.NoFoyerTitle, size: 26, height: 44, bold: true, color: UiKit.Primary);
        title.WordWrap = false;
        panel.AddComponent<CurrentFoyerTitle>().titleText = title;
        var toolbar = UiKit.Row("Toolbar", panel, UiKit.ButtonHeight);
        // As tall as its list and form need, and more when the window has room.
        var content = UiKit.Stacked("Content");
        content.AddComponent(new LayoutHints { FlexibleHeight = 1 });
        content.AddComponent(new VerticalStack { Spacing = UiKit.Spacing });
        content.SetParent(panel);
        PanelCloseButton.Attach(panel, back);
        panel.SetParent(panels);
        return new BreloSceneRefs.MonFoyerRefs(panel, title, content, toolbar, back);
    }
}
