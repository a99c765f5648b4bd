using Brelo.Client.Networking;
using Brelo.Networking;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client;

/// <summary>The objects and components of the app's scene that the desktop entry, the task screens and tests reach.</summary>
public sealed record BreloSceneRefs
{
    public required NetLink NetLink { get; init; }

    public required NetworkBootstrap Bootstrap { get; init; }

    public required UserNetworkService UserService { get; init; }

    public required FoyerNetworkService FoyerService { get; init; }

    public required TaskNetworkService TaskService { get; init; }

    /// <summary>The screens' root: the connection banner above the panels' place.</summary>
    public required SceneObject Screens { get; init; }

    public required BannerRefs Banner { get; init; }

    public required AccountRefs Account { get; init; }

    public required LoginRefs Login { get; init; }

    public required HouseRefs House { get; init; }

    public required FoyerListRefs FoyerList { get; init; }

    public required MonFoyerRefs MonFoyer { get; init; }

    public required TaskScreensRefs Tasks { get; init; }

    /// <summary>The sign-in panel and its widgets.</summary>
    public sealed record LoginRefs(SceneObject Panel, LoginManager Manager, TextInput TokenInput, Button LoginButton,
        TextInput NameInput, Button SigninButton, TextLabel StatusText);

    /// <summary>The household screen's component, its connected panel and widgets, its login-ID card and its sign-out confirmation.</summary>
    public sealed record HouseRefs(HouseConnectionManager Manager, SceneObject ConnectedPanel, TextInput CreateFoyerNameInput,
        Button CreateFoyerButton, TextInput JoinFoyerCodeInput, Button JoinFoyerButton, Button MyFoyersButton,
        Button LogoutButton, TextLabel StatusText, TextLabel UserIdText, LoginIdRefs LoginId, LogoutConfirmRefs Confirm);

    /// <summary>A card that offers the login ID: its component, the ID's label, its two buttons and its feedback line.</summary>
    public sealed record LoginIdRefs(LoginIdView View, TextLabel IdText, Button RevealButton, Button CopyButton, TextLabel FeedbackText);

    /// <summary>The sign-out confirmation (hidden until asked for), its login-ID card and its two choices.</summary>
    public sealed record LogoutConfirmRefs(SceneObject Panel, LoginIdRefs LoginId, Button CancelButton, Button ConfirmButton);

    /// <summary>The connection banner's component, its object (hidden until the connection fails) and its text.</summary>
    public sealed record BannerRefs(ConnectionBanner Component, SceneObject Panel, TextLabel Text);

    /// <summary>The place of the sign-in and household screens, with the status line of each, seen from both.</summary>
    public sealed record AccountRefs(SceneObject Screen, TextLabel LoginStatus, TextLabel HouseStatus);

    /// <summary>The household-list panel, its container, its detached item template, its back button and its status line.</summary>
    public sealed record FoyerListRefs(SceneObject Panel, FoyerListController Controller, SceneObject Container,
        SceneObject ItemTemplate, Button BackButton, TextLabel StatusText);

    /// <summary>
    /// The household panel that a pick shows, left for the task screens: <paramref name="Content"/> takes the task
    /// list and the creation form (stacked, filling the spare height), <paramref name="Toolbar"/> the history and
    /// statistics buttons (a row); the back button returns to the household screen.
    /// </summary>
    public sealed record MonFoyerRefs(SceneObject Panel, TextLabel Title, SceneObject Content, SceneObject Toolbar, Button BackButton);
}
