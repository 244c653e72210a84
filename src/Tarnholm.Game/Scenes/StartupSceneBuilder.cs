/*
 * Builds scene objects in code rather than loading them from a scene asset. Build makes the
 * start-up object with its services and a title canvas, then returns the Managers component.
 * BuildAuthentication assembles the sign-in scene and calls BuildGates, which puts the terms,
 * early access and update panels on one canvas and ends with BuildNetworkNotice. Each step follows
 * the same order: create the panels, hand them to the component that drives them, then connect the
 * buttons to that component's methods.
 */
using System.Numerics;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;
using Gates = Tarnholm.Game.Tuning.Layout.Gates;

namespace Tarnholm.Game.Scenes;

/// <summary>
/// The start-up scene (build position 0) and the gates of the sign-in scene. The start-up object carries the
/// start-up sequence, the cloud check and every service that lives for the whole run.
/// </summary>
public static class StartupSceneBuilder
{
    public const string SceneName = Tuning.Menu.StartupScene;

    public static Managers Build(World world)
    {
        // Comes before any object is made, so code that looks up World.Current, as GameAnalytics
        // does, finds this world.
        world.MakeCurrent();
        var startup = world.CreateObject("Startup");
        var managers = startup.AddComponent<Managers>();
        // Sits on a child object parented to Startup's transform, as the loading panel does; the
        // services around it are components of Startup itself.
        new GameObject(world, "CloudSetup", startup.Transform).AddComponent<CloudSetup>();
        startup.AddComponent<AuthenticationManager>();
        startup.AddComponent<DatabaseManager>();
        startup.AddComponent<NetworkClock>();
        startup.AddComponent<AudioManager>().BackgroundTrack = MusicTrack.Menu;
        startup.AddComponent<NotificationInit>();
        new GameObject(world, "Loading", startup.Transform).AddComponent<LoadingPanel>();

        // The few frames of the check show the game's colours rather than an empty window.
        var canvas = Look.Canvas(world, "StartupCanvas");
        Ui.Panel(canvas, "Backdrop", Look.Backdrop).GradientTop = new Platform.Color(0.09f, 0.11f, 0.18f);
        var title = Look.Label(canvas, "Title", "TARNHOLM", Look.Display, Look.GoldLight);
        title.Bold = true;
        title.Shadow = Look.TextShadow;
        // Anchored to the centre of the canvas, then moved vertically by StartupTitleRise.
        title.Place(new Vector2(0.5f, 0.5f), Tuning.Layout.Loading.Title, new Vector2(0, Tuning.Layout.Loading.StartupTitleRise));
        return managers;
    }

    /// <summary>The sign-in screen with the terms gate, the version check and the network notice over it.</summary>
    public static void BuildAuthentication(World world)
    {
        world.MakeCurrent();
        MenuBackdrop.Build(world);
        AuthUI.Build(world);
        // The gates get a canvas of their own with an explicit sort order, which sets their layer
        // relative to the sign-in screen.
        BuildGates(world);
        GameScenes.PlayMusic(world, MusicTrack.Menu);
    }

    public static void BuildGates(World world)
    {
        var canvas = Look.Canvas(world, "GatesCanvas", sortOrder: Tuning.Layout.CanvasOrder.Gates);
        // Added before the panels, so the stack is already on the canvas when each MenuPanel.Build
        // runs.
        canvas.GameObject.AddComponent<PanelStack>();

        var eulaPanel = MenuPanel.Build(canvas, "EulaPanel", Gates.Welcome, "Welcome to Tarnholm", closeButton: false);
        // Works with closeButton: false above: the player is meant to leave this panel through its
        // answers, unlike the early access and update panels, which keep the default close button.
        eulaPanel.Dismissible = false;
        var terms = Look.Label(eulaPanel.Card, "Text",
            "Before your first battle, please read and accept the terms of use. They explain how the game keeps your " +
            "account and progress on this computer and what you may expect from us.",
            Look.Body, Look.Ink);
        terms.Wrap = true;
        terms.Place(new Vector2(0.5f, 0.5f), Gates.WelcomeText, new Vector2(0, Gates.WelcomeTextRise));
        var welcomeAnswers = Look.Row(eulaPanel.Card, "Answers", new Vector2(0.5f, 0f), new Vector2(0, Gates.WelcomeButtonsBottom), Gates.ButtonGap);
        var read = Look.Button(welcomeAnswers, "ReadTerms", "Read the terms", Look.ButtonStyle.Secondary, UiIcons.Star);
        var agree = Look.Button(welcomeAnswers, "Agree", "Accept", Look.ButtonStyle.Primary, UiIcons.Check);
        // Runs after both buttons are added, because the row can only lay out what it already
        // holds.
        welcomeAnswers.Arrange();

        var betaPanel = MenuPanel.Build(canvas, "OpenBetaPanel", Gates.EarlyAccess, "Early access");
        var beta = Look.Label(betaPanel.Card, "Text",
            "Tarnholm is in early access: battles, ranks, the shop, gift boxes and the inventory are all open, and " +
            "more arrives in coming updates. Your progress always carries over. Thank you for playing!",
            Look.Body, Look.Ink);
        beta.Wrap = true;
        beta.Place(new Vector2(0.5f, 0.5f), Gates.EarlyAccessText, new Vector2(0, Gates.NoticeTextRise));
        var go = Look.Button(betaPanel.Card, "Continue", "Let's play", Look.ButtonStyle.Primary, UiIcons.Play);
        go.Place(new Vector2(0.5f, 0f), Look.ButtonSize, new Vector2(0, Gates.EarlyAccessButtonBottom));
        // Closing needs nothing but the panel, so this is connected at once; the terms buttons
        // must wait until the EULA component exists.
        go.AddListener(betaPanel.Close);

        var termsPanel = TermsPanel.Build(canvas);
        // The initializer fills the panel fields before the component is attached, so it never
        // sits on the canvas without them.
        var eula = canvas.GameObject.AddComponent(new EULA { eulaPanel = eulaPanel, openBetaPanel = betaPanel, termsPanel = termsPanel });
        // EULA and the terms panel refer to each other. The panel is built first and passed to
        // EULA, and only then can it receive EULA's method.
        termsPanel.openWeb = eula.OpenURL;
        agree.AddListener(eula.Agree);
        read.AddListener(eula.ReadTerms);

        var updatePanel = MenuPanel.Build(canvas, "UpdatePanel", Gates.Update, "Update available");
        var update = Look.Label(updatePanel.Card, "Text", "A newer version of Tarnholm is out. Update to keep playing with the latest fixes.", Look.Body, Look.Ink);
        update.Wrap = true;
        update.Place(new Vector2(0.5f, 0.5f), Gates.UpdateText, new Vector2(0, Gates.NoticeTextRise));
        var updateAnswers = Look.Row(updatePanel.Card, "Answers", new Vector2(0.5f, 0f), new Vector2(0, Gates.UpdateButtonsBottom), Gates.ButtonGap);
        var later = Look.Button(updateAnswers, "Later", "Later", Look.ButtonStyle.Quiet, size: Look.SmallButtonSize);
        var updateButton = Look.Button(updateAnswers, "Update", "Update", Look.ButtonStyle.Primary, size: Look.SmallButtonSize);
        updateAnswers.Arrange();
        var version = canvas.GameObject.AddComponent(new VersionController { updatePanel = updatePanel });
        updateButton.AddListener(version.UpdateButton);
        // Later only closes the panel; VersionController is not told of the choice.
        later.AddListener(updatePanel.Close);

        BuildNetworkNotice(canvas);
    }

    /// <summary>The network notice: a banner at the top edge, shown by its watcher while the computer is offline.</summary>
    public static InternetController BuildNetworkNotice(UiParent parent)
    {
        // The watcher has its own node, with the banner as its child. Hiding the banner therefore
        // leaves the watcher's object active, so it can still show the banner again.
        var watcher = Ui.Node(parent, "InternetController");
        var banner = Ui.Image(watcher, "ErrorNetworkPanel", new Platform.Color(0.45f, 0.12f, 0.12f, 0.95f), "rounded");
        banner.CornerRadius = Gates.OfflineBannerRadius;
        banner.BorderColor = Look.DangerLight;
        banner.BorderWidth = Tuning.Layout.Widgets.Outline;
        // Lets clicks pass through the banner to the controls beneath it.
        banner.RaycastTarget = false;
        banner.Place(new Vector2(0.5f, 1f), Gates.OfflineBanner, new Vector2(0, Gates.OfflineBannerTop));
        Look.Label(banner, "Text", "No internet connection. You can keep playing on this computer.", Look.Small, Look.Ink);
        // Starts hidden, label included; only the banner is switched off, not its parent.
        banner.GameObject.SetActive(false);
        return watcher.GameObject.AddComponent<InternetController>();
    }
}
