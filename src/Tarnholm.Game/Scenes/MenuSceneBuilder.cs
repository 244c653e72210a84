/*
 * Builds the main menu in one pass and wires it up. Build creates the bar, buttons and panels
 * first, then a MenuUI that receives references to them, and last the listeners that call into
 * that MenuUI. Controls that need a click handler before the MenuUI exists reach it through the
 * captured variable menuRef. The private helpers each build one piece, such as the guest form or
 * the help pages, and hand back the controls that Build still has to connect. Esc and the quit
 * button end in the same question, and a confirmed quit is registered in the world as a
 * QuitRequest.
 */
using System.Numerics;
using Tarnholm.Game.Battle.Progression;
using Tarnholm.Game.Economy;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Profile;
using Tarnholm.Platform;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

using GuestLink = Tarnholm.Game.Tuning.Layout.GuestLink;
using HowToPlay = Tarnholm.Game.Tuning.Layout.HowToPlay;
using RateAsk = Tarnholm.Game.Tuning.Layout.RateAsk;
using Screen = Tarnholm.Game.Tuning.Layout.MenuScreen;

namespace Tarnholm.Game.Scenes;

/// <summary>
/// Puts the main menu ("Menu") together: the turning board behind, the top bar with the player and the counters,
/// the battle button, the side buttons with the daily gift, and the panels (guest link, how to play, the login
/// calendar, the level-up, settings, rating). The shop and the gift panel sit on canvases of their own above it. Screens of other parts add their panels under <see cref="MenuUI.panelRoot"/>.
/// </summary>
public static class MenuSceneBuilder
{
    public const string SceneName = Tuning.Menu.MenuScene;

    /// <summary>
    /// The order of the steps matters: widgets come before the TopBar and MenuUI that hold them,
    /// the settings before the rating panel that uses them, and the MenuUI before listeners that
    /// call it directly.
    /// </summary>
    public static MenuUI Build(World world)
    {
        world.MakeCurrent();
        MenuBackdrop.Build(world);
        world.CreateObject("Energy").AddComponent<EnergyManager>();

        var canvas = Look.Canvas(world, "MenuCanvas", sortOrder: Tuning.Layout.CanvasOrder.Screen);
        // The stack is added early, but its EscapeAction is set near the end, because it needs
        // both the menu and the quit panel.
        var stack = canvas.GameObject.AddComponent<PanelStack>();
        var vignette = Ui.Panel(canvas, "Vignette", new Color(0.02f, 0.03f, 0.06f, 0.35f));
        vignette.GradientTop = new Color(0.02f, 0.03f, 0.06f, 0.85f);
        // The vignette covers the whole canvas, so it must not take pointer hits meant for what
        // lies beneath it.
        vignette.RaycastTarget = false;

        // ---- top bar --------------------------------------------------------------------------
        var bar = Ui.Image(canvas, "TopBar", new Color(0.03f, 0.04f, 0.07f, 0.7f));
        bar.RaycastTarget = false;
        bar.Span(new Vector2(0f, 1f), new Vector2(1f, 1f));
        // The anchors already stretch the bar from left to right, so the width here is an addition
        // to the parent's: 0 means exactly as wide as the canvas.
        bar.Rect().SizeDelta = new Vector2(0, Screen.TopBarHeight);
        // With the pivot on the top edge the bar hangs down from the top of the screen, and a
        // larger TopBarHeight grows it downwards.
        bar.Rect().Pivot = new Vector2(0.5f, 1f);
        var barLine = Ui.Image(bar, "Line", Look.FrameColor);
        barLine.RaycastTarget = false;
        barLine.Span(new Vector2(0f, 0f), new Vector2(1f, 0f));
        barLine.Rect().SizeDelta = new Vector2(0, Screen.TopBarLine);

        // The bar's left part, from the left: the avatar, the name over the rank, then the level display. The top
        // bar gives the name and the level display their widths for the room there is.
        var barStart = Ui.Node(bar, "LeftGroup");
        // The group starts with no size of its own, since FitContent lets the stack take its size
        // from its children. The anchor fixes its left end at the bar's margin.
        barStart.SetAnchors(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(TopBar.Margin, 0));
        var barStartStack = barStart.GameObject.AddComponent<StackLayout>();
        barStartStack.Direction = StackDirection.Right;
        barStartStack.Spacing = TopBar.Gap;
        barStartStack.FitContent = true;
        var avatarButton = Look.IconButton(barStart, "Avatar", UiIcons.User, TopBar.AvatarSize);
        // A LayoutGap adds to the stack's normal spacing, so the spacing is subtracted first. With
        // a Gap of 10 and an AvatarGap of 14, for example, it holds 4, and 10 + 4 gives the 14
        // that is wanted.
        avatarButton.GameObject.AddComponent(new LayoutGap { After = TopBar.AvatarGap - TopBar.Gap });
        // The cast relies on the icon button having an Image as its target graphic. Another kind
        // of graphic would throw here, while the menu is being built.
        var avatarPlate = (Image)avatarButton.TargetGraphic!;
        avatarPlate.BorderColor = Look.Gold;
        var player = Ui.Node(barStart, "Player").Center(new Vector2(TopBar.MinNameWidth, TopBar.AvatarSize));
        var userName = Look.Label(player, "UserName", "", Look.Heading, Look.Ink, TextAlign.MiddleLeft);
        userName.Bold = true;
        userName.Shadow = Look.TextShadow;
        // Neither the icon nor the text is given a place here. Both are handed to the TopBar
        // below, together with the player node that holds them.
        var (rankIcon, rank) = BuildRank(player);
        // The level display is scaled down inside its place when even its narrowest bar does not fit.
        var levelSlot = Ui.Node(barStart, "LevelSlot").Center(LevelDisplay.Size);
        ShrinkToFit.On(userName);
        ShrinkToFit.On(rank);

        // The counters need their click handler when they are made, while the MenuUI needs the
        // finished counters, so one side has to wait. The lambdas capture this variable, not its
        // value, and see the menu once it is assigned further down. Until then the ?. makes a
        // click do nothing.
        MenuUI? menuRef = null;
        // The bar's right end, from the right: quit, settings, then the gem, gold and energy counters (the energy
        // one with its countdown under it). The top bar gives the counters their widths for the room there is.
        var barEnd = Ui.Node(bar, "RightGroup");
        barEnd.SetAnchors(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(-TopBar.Margin, 0));
        var barEndStack = barEnd.GameObject.AddComponent<StackLayout>();
        barEndStack.Direction = StackDirection.Left;
        barEndStack.Spacing = TopBar.Gap;
        barEndStack.FitContent = true;
        var quitButton = Look.IconButton(barEnd, "QuitButton", UiIcons.Power, TopBar.IconButtonSize);
        var gear = Look.IconButton(barEnd, "SettingsButton", UiIcons.Gear, TopBar.IconButtonSize);
        // Half a gap on top of the normal spacing sets the two buttons apart from the counters:
        // with a Gap of 10, 10 + 5 leaves 15 between the gear and the gem counter.
        gear.GameObject.AddComponent(new LayoutGap { After = TopBar.Gap * 0.5f });
        // The number given to CounterSize is the counter's place in the TopBar's counters list:
        // energy 0, gold 1, gem 2. They are created in the reverse order because this stack runs
        // from right to left.
        var gem = Look.Counter(barEnd, "GemCounter", UiIcons.Gem, Look.GemColor, TopBar.CounterSize(2), new Vector2(1f, 0.5f), Vector2.Zero,
            () => menuRef?.CounterClicked(Tuning.Menu.GoldShopTab));
        var gold = Look.Counter(barEnd, "GoldCounter", UiIcons.Gold, Look.GoldCoin, TopBar.CounterSize(1), new Vector2(1f, 0.5f), Vector2.Zero,
            () => menuRef?.CounterClicked(Tuning.Menu.GoldShopTab));
        // The energy counter gets a node around it so that the counter and its countdown count as
        // one item in the stack. Added straight to the group, the countdown would take a place of
        // its own in the row.
        var energyBlock = Ui.Node(barEnd, "Energy").Center(TopBar.CounterSize(0));
        var energy = Look.Counter(energyBlock, "EnergyCounter", UiIcons.Energy, Look.EnergyColor, TopBar.CounterSize(0), new Vector2(0.5f, 0.5f), Vector2.Zero,
            () => menuRef?.CounterClicked(Tuning.Menu.EnergyShopTab));
        ShrinkToFit.On(energy);
        ShrinkToFit.On(gold);
        ShrinkToFit.On(gem);
        var countdown = Look.Label(energyBlock, "EnergyCountdown", "", Look.Caption, Look.EnergyColor);
        countdown.Shadow = Look.TextShadow;
        bar.GameObject.AddComponent(new EnergyCountdown { label = countdown });

        var offline = Ui.Image(canvas, "OfflineNotice", Look.PanelInset);
        offline.CornerRadius = Screen.OfflineNoteRadius;
        offline.BorderColor = Look.FrameColor;
        offline.BorderWidth = Screen.OfflineNoteBorder;
        offline.RaycastTarget = false;
        // Bottom right is free at every window shape and UI scale: the battle button and its note sit higher.
        offline.Place(new Vector2(1f, 0f), Screen.OfflineNote, Screen.OfflineNoteCorner);
        var offlineIcon = Ui.Image(offline, "Icon", Look.EnergyColor, "circle");
        offlineIcon.RaycastTarget = false;
        offlineIcon.Place(new Vector2(0f, 0.5f), new Vector2(Screen.OfflineDot, Screen.OfflineDot), new Vector2(Screen.OfflineDotLeft, 0));
        var offlineText = Look.Label(offline, "Text", CloudSyncNotice.Text, Look.Caption, Look.Ink, TextAlign.MiddleLeft);
        offlineText.Place(new Vector2(0f, 0.5f), Screen.OfflineText, new Vector2(Screen.OfflineTextLeft, 0));
        // The component sits on the canvas and not on the notice it is given, so switching the
        // notice off leaves the component's own object active.
        canvas.GameObject.AddComponent(new CloudSyncNotice { notice = offline.GameObject });

        // ---- title and the battle button -------------------------------------------------------
        var title = Look.Label(canvas, "Title", "TARNHOLM", Look.Display, Look.GoldLight);
        title.Bold = true;
        title.Shadow = Look.TextShadow;
        title.Place(new Vector2(0.5f, 1f), Screen.Title, new Vector2(0, Screen.TitleTop));
        var tagline = Look.Label(canvas, "Tagline", "Command the white pieces. Topple the black King.", Look.Body, Look.Ink);
        tagline.Shadow = Look.TextShadow;
        tagline.Place(new Vector2(0.5f, 1f), Screen.Tagline, new Vector2(0, Screen.TaglineTop));

        var battle = Look.Button(canvas, "BattleButton", "BATTLE", Look.ButtonStyle.Primary, UiIcons.Sword, Screen.BattleButton);
        battle.Label!.FontSize = Screen.BattleLabelSize;
        battle.Place(new Vector2(0.5f, 0f), Screen.BattleButton, new Vector2(0, Screen.BattleButtonBottom));
        // What a battle costs, in a row on one baseline from its left end under the battle button.
        var costRow = Ui.Node(canvas, "BattleCostRow");
        costRow.SetAnchors(new Vector2(0.5f, 0f), Vector2.Zero, Screen.BattleCostRow);
        // A pivot of zero makes BattleCostRow the place of the row's lower left corner, so its
        // start stays put whatever the width of the text.
        costRow.Pivot = Vector2.Zero;
        var costStack = costRow.GameObject.AddComponent<StackLayout>();
        costStack.Direction = StackDirection.Right;
        costStack.Spacing = Screen.BattleCostGap;
        costStack.Cross = LayoutAlign.End;
        costStack.FitContent = true;
        var cost = Ui.Image(costRow, "BattleCost", Look.EnergyColor, UiIcons.Energy);
        cost.RaycastTarget = false;
        cost.Rect().Center(new Vector2(Screen.BattleCostIcon, Screen.BattleCostIcon));
        // The cost is written out as plain text and not read from a setting, so it has to be
        // edited by hand if the price of a battle changes.
        Look.Label(costRow, "BattleCostText", "1 energy per battle", Look.Small, Look.Muted, TextAlign.MiddleLeft).Rect().Center(Screen.BattleCostText);
        costStack.Arrange();

        // ---- side buttons ----------------------------------------------------------------------
        // The left column: one button under the other, from the top of the column down.
        var column = Look.Column(canvas, "SideButtons", new Vector2(0f, 0.5f), new Vector2(Tuning.Layout.SideMargin, Tuning.Layout.SideColumnMiddle), Tuning.Layout.SideButtonGap);
        var shop = Look.Button(column, "ShopButton", "Shop", Look.ButtonStyle.Secondary, UiIcons.Cart, Tuning.Layout.SideButtonSize);
        var gifts = Look.Button(column, "GiftButton", "Gift boxes", Look.ButtonStyle.Secondary, UiIcons.Gift, Tuning.Layout.SideButtonSize);
        var inventory = Look.Button(column, "InventoryButton", "Inventory", Look.ButtonStyle.Secondary, UiIcons.Sword, Tuning.Layout.SideButtonSize);
        var howTo = Look.Button(column, "InfoButton", "How to play", Look.ButtonStyle.Secondary, UiIcons.Star, Tuning.Layout.SideButtonSize);
        var trainingButton = Look.Button(column, "TrainingButton", "Training", Look.ButtonStyle.Secondary, UiIcons.Play, Tuning.Layout.SideButtonSize);
        var historyButton = Look.Button(column, "HistoryButton", "History", Look.ButtonStyle.Secondary, UiIcons.History, Tuning.Layout.SideButtonSize);
        column.Arrange();

        // The right column, from its top down: saving a guest's progress (with its note under it), the daily gift
        // and the login calendar. One that is not offered leaves no hole.
        var right = Ui.Node(canvas, "RightButtons");
        right.SetAnchors(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(-Tuning.Layout.SideMargin, Tuning.Layout.RightColumnTop));
        // The top right corner is the fixed point: when a button drops out, the column gets
        // shorter at its lower end and the first one left stays at RightColumnTop.
        right.Pivot = new Vector2(1f, 1f);
        var rightStack = right.GameObject.AddComponent<StackLayout>();
        rightStack.Spacing = Tuning.Layout.SideButtonGap;
        rightStack.Cross = LayoutAlign.End;
        rightStack.FitContent = true;
        var guestButton = Look.Button(right, "GuestConnectButton", "Save progress", Look.ButtonStyle.Primary, UiIcons.Mail, Tuning.Layout.RightButtonSize);
        // The note hangs below the button, outside its rectangle, so the stack would not leave
        // room for it. This gap adds that room, and the note is moved down by the same
        // GuestNoteRoom.
        guestButton.GameObject.AddComponent(new LayoutGap { After = Tuning.Layout.GuestNoteRoom });
        // As a child of the button the note appears and disappears with it, so the MenuUI needs
        // just the button's object to hide both.
        var guestNote = Look.Label(guestButton, "Note", "Link this guest to an e-mail", Look.Caption, Look.Ink);
        guestNote.Shadow = Look.TextShadow;
        guestNote.Place(new Vector2(0.5f, 0f), new Vector2(Tuning.Layout.RightButtonSize.X, Screen.GuestNoteHeight), new Vector2(0, -Tuning.Layout.GuestNoteRoom));
        var daily = CalendarPanel.BuildDailyButton(right);
        daily.Rect().Center(Tuning.Layout.RightButtonSize);
        var calendarButton = Look.Button(right, "CalendarButton", "Login rewards", Look.ButtonStyle.Secondary, UiIcons.Trophy, Tuning.Layout.RightButtonSize);
        var dailyChallengeButton = Look.Button(right, "DailyChallengeButton", "Daily challenge", Look.ButtonStyle.Secondary, UiIcons.Star, Tuning.Layout.RightButtonSize);
        // Ranks count from 0, so RankCount - 1 is the last one: with 10 ranks the button would
        // show icon 9.
        var ladderButton = Look.Button(right, "LadderButton", "Ladder", Look.ButtonStyle.Secondary, UiIcons.Rank(Tuning.Progression.RankCount - 1), Tuning.Layout.RightButtonSize);
        rightStack.Arrange();

        // ---- panels ------------------------------------------------------------------------------
        var panelRoot = Ui.Node(canvas, "Panels");
        var guest = BuildGuestConnect(panelRoot);
        var info = BuildHowToPlay(panelRoot, out var practiceButton);
        var history = HistoryPanel.Build(panelRoot);
        var ladder = Menu.Boards.LadderPanel.Build(panelRoot);
        var dailyChallenge = Menu.Boards.DailyPanel.Build(panelRoot);
        // This listener and the next ones are added before the MenuUI exists, so they play the
        // click through MenuSounds and the world instead of menu.ClickSound.
        ladderButton.AddListener(() =>
        {
            MenuSounds.Click(world);
            ladder.Panel.Open();
        });
        dailyChallengeButton.AddListener(() =>
        {
            MenuSounds.Click(world);
            dailyChallenge.Panel.Open();
        });
        // The panel is built before the menu, so the chosen level goes through menuRef, as the
        // counters' clicks do.
        var training = TrainingPanel.Build(panelRoot, level => menuRef?.TrainingPressed(level));

        // The login calendar shows itself on arrival when a day is due; a level-up owed by the last battle
        // comes up above it.
        var calendar = CalendarPanel.Build(panelRoot);
        calendarButton.AddListener(() =>
        {
            MenuSounds.Click(world);
            calendar.Open();
        });
        var level = LevelDisplay.Build(levelSlot, canvas);
        // Look.Counter returns the number's text, so the counters list takes each text's parent to
        // get the whole counter. Its order must stay energy, gold, gem to agree with the
        // CounterSize numbers used above. The null-forgiving marks check nothing: a text without a
        // parent would fail here.
        var topBar = bar.GameObject.AddComponent(new TopBar
        {
            bar = bar.Rect(),
            avatar = avatarButton.Rect(),
            userName = userName,
            rankIcon = rankIcon.Rect(),
            rankText = rank,
            level = level.Rect(),
            levelSize = LevelDisplay.Size,
            quit = quitButton.Rect(),
            gear = gear.Rect(),
            counters = [energy.Transform.Parent!.GameObject.GetComponent<RectTransform>()!, gold.Transform.Parent!.GameObject.GetComponent<RectTransform>()!, gem.Transform.Parent!.GameObject.GetComponent<RectTransform>()!],
            countdown = countdown.Rect(),
            leftPart = barStartStack,
            player = player,
            levelSlot = levelSlot,
            rightEnd = barEndStack,
            energyBlock = energyBlock,
            title = title,
            tagline = tagline,
        });
        // The title and the tagline bring their own smallest size, while the texts in the bar use
        // the default of ShrinkToFit.
        ShrinkToFit.On(title, Screen.TitleMinSize);
        ShrinkToFit.On(tagline, Screen.TaglineMinSize);
        var items = canvas.GameObject.AddComponent<Items>();
        canvas.GameObject.AddComponent<AdsInitializer>();
        // The result is not kept, because the menu is given a MenuGiftBoxes that is made from the
        // world alone.
        GiftPanel.Build(Look.Canvas(world, "GiftCanvas", sortOrder: Tuning.Layout.CanvasOrder.GiftBoxes));
        var settings = Settings.Build(canvas, inBattle: false);
        // The settings must be built first, since the "Rate now" button calls their RateButton.
        var rate = BuildRateRemind(canvas, settings);
        var quit = ConfirmPanel.Build(canvas);

        // The initializer runs before AddComponent is called, so these fields are already set when
        // the component joins the canvas. The topBar, settings and history fields are assigned
        // after AddComponent has returned, so code that runs while the component is being added
        // cannot count on them.
        var menu = canvas.GameObject.AddComponent(new MenuUI
        {
            energyText = energy,
            goldText = gold,
            gemText = gem,
            userNameText = userName,
            rankText = rank,
            levelManager = level,
            shopManager = new MenuShop(world),
            giftManager = new MenuGiftBoxes(world),
            items = items,
            guestConnectButton = guestButton.GameObject,
            guestConnectEmailInputField = guest.Email,
            guestConnectUserNameInputField = guest.UserName,
            guestConnectPasswordInputField = guest.Password,
            guestConnectMessage = guest.Message,
            guestConnectSubmit = guest.Submit,
            guestConnectReasons = guest.Reasons,
            battleButton = battle,
            panelRoot = panelRoot,
        });
        canvas.GameObject.AddComponent(new RateRemind { RatePanel = rate });
        // From here on the counters and the training panel reach the menu.
        menuRef = menu;
        menu.topBar = topBar;
        menu.settings = settings;
        menu.history = history;
        avatarButton.AddListener(menu.OpenProfile);

        // A menu method that is bound directly gets no click sound from this builder. The lambdas
        // below that open something play it themselves before they act.
        battle.AddListener(menu.BattlePressed);
        shop.AddListener(() =>
        {
            menu.ClickSound();
            // The argument is the shop tab to show, as with GiftBoxShopTab below, so 0 is the
            // first one.
            menu.ShopWay(0);
        });

        // Gift boxes are bought in the shop; the free ones come from the calendar and the daily gift.
        gifts.AddListener(() =>
        {
            menu.ClickSound();
            menu.ShopWay(Tuning.Menu.GiftBoxShopTab);
        });
        inventory.AddListener(menu.Inventory);
        howTo.AddListener(() =>
        {
            menu.ClickSound();
            info.Open();
        });
        trainingButton.AddListener(() =>
        {
            menu.ClickSound();
            training.Panel.Open();
        });
        // The button lies inside the how-to-play panel, so that panel is closed before the
        // practice battle is asked for.
        practiceButton.AddListener(() =>
        {
            info.Close();
            menu.PracticePressed();
        });
        historyButton.AddListener(() =>
        {
            menu.ClickSound();
            history.Panel.Open();
        });
        guestButton.AddListener(() =>
        {
            menu.ClickSound();
            guest.Panel.Open();
        });
        // The discard means that the click does not wait: the handler returns while GuestConnect
        // may still be running, and its result and exceptions do not come back here.
        guest.Submit.AddListener(() => _ = menu.GuestConnect());
        gear.AddListener(() =>
        {
            menu.ClickSound();
            settings.panel.Open();
        });
        // Shared by the quit button and Esc. The last argument runs on confirmation, and it just
        // registers the request, so acting on it is left to whatever looks for a QuitRequest in
        // the world.
        void AskQuit() => quit.Ask("Quit Tarnholm?", "Your progress is saved.", "Quit", Look.ButtonStyle.Primary, () => world.Register(new QuitRequest()));
        quitButton.AddListener(() =>
        {
            menu.ClickSound();
            AskQuit();
        });
        // A press is used up by one step. If CloseOverlay reports that it closed something, the
        // press ends there, and the quit question comes up on a press that finds nothing to close.
        stack.EscapeAction = () =>
        {
            if (menu.CloseOverlay()) return;
            AskQuit();
        };
        // The inventory uses the same track, so on the way back from it PlayMusic finds the track
        // already set and playing and returns without restarting it. The call needs an
        // AudioManager in the world.
        GameScenes.PlayMusic(world, MusicTrack.Menu);
        return menu;
    }

    private static (Image Icon, Text Text) BuildRank(RectTransform bar)
    {
        var rankIcon = Ui.Image(bar, "RankIcon", Look.Gold, UiIcons.Trophy);
        rankIcon.RaycastTarget = false;
        var rankText = Look.Label(bar, "Rank", "", Look.Small, Look.Ink, TextAlign.MiddleLeft);
        return (rankIcon, rankText);
    }

    /// <summary>
    /// The tuple gives the user name before the password, while the form shows the password before
    /// the user name. The three inputs have the same type, so a swap would still compile: take them
    /// by name, as Build does.
    /// </summary>
    private static (MenuPanel Panel, InputField Email, InputField UserName, InputField Password, Text Message, Button Submit, FormReasons Reasons) BuildGuestConnect(UiParent parent)
    {
        var panel = MenuPanel.Build(parent, "GuestConnect", GuestLink.Card, "Save your progress");
        var card = panel.Card;
        var note = Look.Label(card, "Note", "Link this guest to an e-mail account to keep your progress: you can then sign in with it on any computer.", Look.Small, Look.Muted);
        note.Wrap = true;
        note.Place(new Vector2(0.5f, 1f), GuestLink.Note, new Vector2(0, GuestLink.NoteTop));

        // The same fields in the same order as the sign-in screen's registration, each with its reason under it.
        var fields = Look.Column(card, "Fields", new Vector2(0.5f, 1f), new Vector2(0, GuestLink.FieldsTop), GuestLink.ReasonGap);
        fields.Cross = LayoutAlign.Center;
        var email = Look.Input(fields, "Email", "E-mail", ContentType.Email, size: GuestLink.Field);
        var emailReason = FieldReason(fields, "EmailReason");
        var password = Look.Input(fields, "Password", "Password (6 characters or more)", ContentType.Password, size: GuestLink.Field);
        var passwordReason = FieldReason(fields, "PasswordReason");
        var userName = Look.Input(fields, "UserName", "User name", characterLimit: Tuning.Profile.UserNameLimit, size: GuestLink.Field);
        var userNameReason = FieldReason(fields, "UserNameReason");
        fields.Arrange();
        var message = Look.Message(card, "Message", new Vector2(0.5f, 0f), GuestLink.Message, new Vector2(0, GuestLink.MessageBottom));
        // This reason belongs to no single field, so it stands at the bottom of the card, outside
        // the column, and goes into General.
        var general = Look.Reason(card, "Reason", GuestLink.Field.X, new Vector2(0.5f, 0f), new Vector2(0, GuestLink.ReasonBottom));
        general.Align = TextAlign.MiddleCenter;
        var submit = Look.Button(card, "Connect", "Link account", Look.ButtonStyle.Primary, UiIcons.Check);
        submit.Place(new Vector2(0.5f, 0f), Look.ButtonSize, new Vector2(0, GuestLink.ButtonBottom));
        var reasons = new FormReasons { Email = emailReason, UserName = userNameReason, Password = passwordReason, General = general };
        // The arguments follow the order on the screen, e-mail, password, user name, which is also
        // the order Enter walks through. Move a field in the column and this call has to change
        // with it.
        BindFormKeys(email, password, userName);
        return (panel, email, userName, password, message, submit, reasons);
    }

    private static Text FieldReason(UiParent fields, string name)
    {
        var reason = Look.Reason(fields, name, GuestLink.Field.X, new Vector2(0.5f, 0.5f), Vector2.Zero);
        // Tops up the column's spacing to the full distance between fields: with a ReasonGap of 4
        // and a FieldGap of 12 it adds 8, and 4 + 8 = 12.
        reason.GameObject.AddComponent(new LayoutGap { After = GuestLink.FieldGap - GuestLink.ReasonGap });
        return reason;
    }

    // Enter moves through the form in its order and submits from its last field.
    private static void BindFormKeys(InputField email, InputField password, InputField userName)
    {
        // The submitted text is ignored, since the event serves just to move the focus. The
        // coroutine runs on the field being left, and the next one is selected a frame later, so
        // it does not gain focus while this Enter press is still being handled.
        email.OnSubmit += _ => email.StartCoroutine(FocusNextFrame(password));
        password.OnSubmit += _ => password.StartCoroutine(FocusNextFrame(userName));
    }

    private static IEnumerator<object?> FocusNextFrame(InputField next)
    {
        yield return null;
        // The form may have been destroyed during the frame of waiting, for instance by a change
        // of scene, so the field is checked before it is selected.
        if (next.IsAlive) next.Select();
    }

    /// <summary>
    /// The practice button is handed out without a listener, because its action needs the MenuUI,
    /// which Build creates later.
    /// </summary>
    private static MenuPanel BuildHowToPlay(UiParent parent, out Button practice)
    {
        var panel = MenuPanel.Build(parent, "HowToPlay", HowToPlay.Card, "How to play");
        var info = InfoPanel.Build(panel.Card, "Tabs", ["Pieces", "A plan that wins", "Battle", "Progress"], HowToPlay.Pages, new Vector2(0, HowToPlay.PagesDrop));
        practice = Look.Button(panel.Card, "Practice", "Practice battle", Look.ButtonStyle.Primary, UiIcons.Play, HowToPlay.PracticeButton);
        practice.Place(new Vector2(0.5f, 0f), HowToPlay.PracticeButton, new Vector2(0, HowToPlay.PracticeBottom));
        Look.Label(panel.Card, "PracticeNote", "A guided battle: free, and nothing is won or lost.", Look.Small, Look.Muted)
            .Place(new Vector2(0.5f, 0f), HowToPlay.PracticeNote, new Vector2(0, HowToPlay.PracticeNoteBottom));
        // The figures in these texts, such as the 100 seconds, the half price and the 25 CP, are
        // typed in and not read from Tuning, so a change to those rules must be repeated here. The
        // order has to match the tab names given to InfoPanel above.
        string[] pages =
        [
            "Pawn, knight, bishop, rook and queen each strike whatever their own chess move reaches, on their own cooldown. " +
            "Every piece costs battle money: press its button, drag over the board and let go over a free cell.\n\n" +
            "A piece that kills steps onto the fallen piece's cell. A pawn that fights its way to the far row becomes a queen.",
            "1. Strike first the black pieces that aim at your King: the red ring marks the one hitting it.\n" +
            "2. Close the lines onto your King: a piece in the way stops a rook, bishop or queen.\n" +
            "3. Never feed the black King: it strikes the eight cells around it and steps onto what it kills. Striped cells show where black pieces strike.\n" +
            "4. Strike the black King from a distance, with knights, bishops, rooks and queens.\n" +
            "5. Once the income doubles, save for the stronger pieces.",
            "Battle money comes in every second, and the income doubles every 100 seconds. A kill pays half the fallen piece's price.\n\n" +
            "The battle ends when a King falls: topple the black King to win, keep your own standing. Esc pauses the battle.\n\n" +
            "A pulsing button and a blue glowing cell suggest the game's own plan.",
            "Every battle costs one energy; energy comes back by itself over time, up to your level plus five.\n\n" +
            "Battles pay experience and rank points (CP), and a win pays gold. Leaving a battle that is still running costs 25 CP.",
        ];
        // Page i goes into panel i, so there must be a tab for each page. A fifth text without a
        // fifth tab name would look for a panel that does not exist.
        for (var i = 0; i < pages.Length; i++)
        {
            // The plan is five points: a size smaller keeps them all on the page.
            var text = Look.Label(info.panels[i], "Text", pages[i], i == 1 ? Look.Small : Look.Body, Look.Ink, TextAlign.TopLeft);
            text.Wrap = true;
            text.Fill(HowToPlay.PageInset);
        }

        return panel;
    }

    /// <summary>
    /// Nothing here opens the panel: it is returned and handed to the RateRemind component. Both
    /// answers close it, and "Rate now" first calls the settings' RateButton, so the two places
    /// share one action.
    /// </summary>
    private static MenuPanel BuildRateRemind(UiParent parent, Settings settings)
    {
        var panel = MenuPanel.Build(parent, "RatePanel", RateAsk.Card, "Enjoying Tarnholm?");
        var card = panel.Card;
        var stars = Look.Row(card, "Stars", new Vector2(0.5f, 0.5f), new Vector2(0, RateAsk.StarsRise), RateAsk.StarGap);
        for (var i = 0; i < RateAsk.Stars; i++)
        {
            var star = Ui.Image(stars, "Star" + i, Look.Gold, UiIcons.Star);
            // The stars are a picture and not a choice of score, so they take no pointer hits.
            star.RaycastTarget = false;
            star.Rect().Center(new Vector2(RateAsk.Star, RateAsk.Star));
        }

        stars.Arrange();
        var text = Look.Label(card, "Text", "A rating on the game's page helps other players find it.", Look.Body, Look.Ink);
        text.Wrap = true;
        text.Place(new Vector2(0.5f, 0.5f), RateAsk.Text, new Vector2(0, RateAsk.TextRise));
        var answers = Look.Row(card, "Answers", new Vector2(0.5f, 0f), new Vector2(0, RateAsk.AnswersBottom), RateAsk.AnswerGap);
        var later = Look.Button(answers, "Later", "Not now", Look.ButtonStyle.Quiet, size: Look.SmallButtonSize);
        var rate = Look.Button(answers, "Rate", "Rate now", Look.ButtonStyle.Primary, UiIcons.Star, Look.SmallButtonSize);
        // The row is arranged after both buttons have been added, so that the two of them are
        // given their places.
        answers.Arrange();
        later.AddListener(panel.Close);
        rate.AddListener(() =>
        {
            settings.RateButton();
            panel.Close();
        });
        return panel;
    }
}
